/*
 * Lets int fields of the stat structs accept JSON numbers with a fraction. ReadJson rounds a
 * float, narrows an integer and throws on any other token, null included, so a malformed value
 * stops the read instead of passing as 0. It serves reading only.
 */
using System.Globalization;
using Newtonsoft.Json;

namespace Fennick.VarnexData;

/// <summary>Reads a whole number that the backend may send as a float, rounding halfway values to even.</summary>
public class FloatToIntRoundConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => objectType == typeof(int);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        switch (reader.TokenType)
        {
            case JsonToken.Float:
                double value = Convert.ToDouble(reader.Value, CultureInfo.InvariantCulture);
                // 2.5 gives 2 and 3.5 gives 4. Without checked, NaN or a value outside the int
                // range would become a meaningless number instead of an OverflowException.
                return checked((int)Math.Round(value, MidpointRounding.ToEven));
            case JsonToken.Integer:
                // Integers beyond 64 bits arrive as BigInteger, which Convert cannot narrow.
                if (reader.Value is System.Numerics.BigInteger)
                {
                    throw new OverflowException($"{nameof(FloatToIntRoundConverter)}::{nameof(ReadJson)} {reader.Value} at {reader.Path} is out of range");
                }
                // Throws an OverflowException for a 64-bit value that does not fit an int.
                return Convert.ToInt32(reader.Value, CultureInfo.InvariantCulture);
            default:
                throw new FormatException($"{nameof(FloatToIntRoundConverter)}::{nameof(ReadJson)} expected a number at {reader.Path}, got {reader.TokenType}");
        }
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        throw new NotImplementedException("Not implemented");
    }
}
