using Engine;
using Fennick.VarnexData;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using SOEvents;
using OfferState = Varnex.Context.Offer.State;

namespace Fennick.Configs.VarnexOffers;

/// <summary>
/// The stored-settings cache form of an offer: "type", "end", "state", "wasShown", "isPrepared".
/// Reading always makes a fresh offer asset; keys that are absent keep its defaults.
/// </summary>
public class VarnexOfferDataDataConverter : JsonConverter
{
    public const string s_Type = "type";
    public const string s_End = "end";
    public const string s_State = "state";
    public const string s_WasShown = "wasShown";
    public const string s_IsPrepared = "isPrepared";

    // Only offers: the converter must never take over another type's read or write.
    public override bool CanConvert(Type objectType) => typeof(VarnexOfferData).IsAssignableFrom(objectType);

    public override bool CanWrite => true;

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is not VarnexOfferData offer)
        {
            writer.WriteNull();
            return;
        }
        writer.WriteStartObject();
        writer.WritePropertyName(s_Type);
        writer.WriteValue((int)offer.type);
        writer.WritePropertyName(s_End);
        writer.WriteValue(offer.endTimestamp != null ? offer.endTimestamp.value : 0L);
        writer.WritePropertyName(s_State);
        writer.WriteValue((int)offer.state);
        writer.WritePropertyName(s_WasShown);
        writer.WriteValue(offer.wasShown);
        writer.WritePropertyName(s_IsPrepared);
        writer.WriteValue(offer.isPrepared);
        writer.WriteEndObject();
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        var offer = ConfigAsset.Create<VarnexOfferData>();
        offer.endTimestamp = ConfigAsset.Create<LongEvent>();
        if (reader.TokenType != JsonToken.StartObject)
        {
            reader.Skip();
            return offer;
        }
        string at = reader.Path;
        JObject data = JObject.Load(reader);
        if (data.TryGetValue(s_Type, out JToken? type))
        {
            offer.ForceSetType((ELiveOpType)ReadValue<int>(type, at));
        }
        if (data.TryGetValue(s_End, out JToken? end))
        {
            offer.SetEndTimestamp(ReadValue<long>(end, at));
        }
        if (data.TryGetValue(s_State, out JToken? state))
        {
            offer.state = (OfferState)ReadValue<int>(state, at);
        }
        if (data.TryGetValue(s_WasShown, out JToken? wasShown))
        {
            offer.wasShown = ReadValue<bool>(wasShown, at);
        }
        if (data.TryGetValue(s_IsPrepared, out JToken? isPrepared))
        {
            offer.ForceSetPrepared(ReadValue<bool>(isPrepared, at));
        }
        return offer;
    }

    // A value of the wrong kind or range fails as the JSON library's own read error, naming the field.
    private static TValue ReadValue<TValue>(JToken token, string objectPath)
    {
        try
        {
            return token.Value<TValue>()!;
        }
        catch (Exception e) when (e is OverflowException or InvalidCastException or FormatException or ArgumentException)
        {
            var line = (IJsonLineInfo)token;
            // The loaded object is a root of its own: its paths start below the reader's.
            string path = objectPath.Length == 0 ? token.Path : objectPath + "." + token.Path;
            string message = $"{nameof(VarnexOfferDataDataConverter)}::{nameof(ReadJson)} cannot read {token.ToString(Formatting.None)} as {typeof(TValue).Name}. Path '{path}', line {line.LineNumber}, position {line.LinePosition}.";
            throw new JsonReaderException(message, path, line.LineNumber, line.LinePosition, e);
        }
    }
}
