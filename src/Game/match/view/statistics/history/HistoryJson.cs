/*
 * Parses and writes JSON for the history converters, which store one level's text as a string
 * inside the next, so nested levels pass through Parse and Write again. The Try readers then pick
 * single values out of the parsed tokens. A missing or wrongly typed value makes them return false
 * with a default, while malformed text throws a JsonException that the caller has to handle.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fennick.Table.BattleHistory;

/// <summary>The shared reading and writing steps of the three history levels, each nested level stored as a JSON text.</summary>
internal static class HistoryJson
{
    /// <summary>Outside text: no date guessing, so every string stays the text it was.</summary>
    public static JToken? Parse(string? text)
    {
        // Null or empty text gives null, but text of blanks alone reaches ReadFrom and throws.
        if (string.IsNullOrEmpty(text))
            return null;
        using var reader = new JsonTextReader(new StringReader(text))
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
            Culture = CultureInfo.InvariantCulture,
        };
        var token = JToken.ReadFrom(reader);
        // Anything after the value makes the text something else.
        if (reader.Read() && reader.TokenType != JsonToken.Comment)
            throw new JsonReaderException("text after the JSON value");
        return token;
    }

    public static string Write(Action<JsonWriter> write)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        // Disposing the writer before the text is read flushes it; ToString still works on the
        // closed StringWriter.
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.None, Culture = CultureInfo.InvariantCulture })
            write(writer);
        return text.ToString();
    }

    public static bool TryInt(JToken? token, out int value)
    {
        value = 0;
        if (token is not JValue { Type: JTokenType.Integer } number)
            return false;
        // Json.NET holds integers as long, or as BigInteger beyond that, so 2147483648 fails the
        // range check and larger numbers fail the pattern instead of wrapping in the cast.
        if (number.Value is long l && l >= int.MinValue && l <= int.MaxValue)
        {
            value = (int)l;
            return true;
        }
        return false;
    }

    public static bool TryLong(JToken? token, out long value)
    {
        value = 0;
        if (token is JValue { Type: JTokenType.Integer, Value: long l })
        {
            value = l;
            return true;
        }
        return false;
    }

    public static bool TryBool(JToken? token, out bool value)
    {
        value = false;
        if (token is JValue { Type: JTokenType.Boolean, Value: bool b })
        {
            value = b;
            return true;
        }
        return false;
    }

    public static bool TryString(JToken? token, out string value)
    {
        value = string.Empty;
        if (token is JValue { Type: JTokenType.String, Value: string s })
        {
            value = s;
            return true;
        }
        return false;
    }
}
