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
        JObject data = JObject.Load(reader);
        if (data.TryGetValue(s_Type, out JToken? type))
        {
            offer.ForceSetType((ELiveOpType)type.Value<int>());
        }
        if (data.TryGetValue(s_End, out JToken? end))
        {
            offer.SetEndTimestamp(end.Value<long>());
        }
        if (data.TryGetValue(s_State, out JToken? state))
        {
            offer.state = (OfferState)state.Value<int>();
        }
        if (data.TryGetValue(s_WasShown, out JToken? wasShown))
        {
            offer.wasShown = wasShown.Value<bool>();
        }
        if (data.TryGetValue(s_IsPrepared, out JToken? isPrepared))
        {
            offer.ForceSetPrepared(isPrepared.Value<bool>());
        }
        return offer;
    }
}
