using Newtonsoft.Json;

namespace Fennick.VarnexData;

/// <summary>
/// Reads a <see cref="RewardData"/> given either as an object or as a JSON string holding the
/// object's text; writing keeps the plain field mapping.
/// </summary>
public class StringifiedRewardDataConverter : JsonConverter
{
    // Only rewards: the converter must never take over another type's read.
    public override bool CanConvert(Type objectType) => typeof(RewardData).IsAssignableFrom(objectType);

    public override bool CanWrite => false;

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        switch (reader.TokenType)
        {
            case JsonToken.String:
                {
                    string text = (string)reader.Value!;
                    using var inner = new JsonTextReader(new StringReader(text)) { MaxDepth = reader.MaxDepth };
                    // A malformed inner text fails the whole read, as a malformed object would.
                    object? value = serializer.Deserialize(inner, objectType);
                    if (inner.Read())
                    {
                        throw new JsonSerializationException("Additional text after the stringified reward.");
                    }
                    return value;
                }
            case JsonToken.StartObject:
                {
                    object target = existingValue ?? Activator.CreateInstance(objectType)!;
                    serializer.Populate(reader, target);
                    return target;
                }
            default:
                // Whatever else the token holds (including nested arrays) is passed over.
                reader.Skip();
                return null;
        }
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        throw new NotImplementedException("Not implemented");
    }
}
