/*
 * Turns a chat post body from its JSON array text into typed values and back. TryRead walks the
 * array one token at a time and hands each element to TryInt, TryText or Skip by its position;
 * ChatRowData.ParseData then copies the result into its fields. In the other direction
 * ChatRowData.ToData goes through Write, while WriteHeader and WriteTexts make the shorter and the
 * text-only forms. All state is local to a call, and malformed JSON gives false instead of an
 * exception.
 */
using System.Globalization;
using Fennick.Backend;
using Fennick.VarnexData;
using Newtonsoft.Json;

namespace Fennick.Table.Chats;

/// <summary>
/// The post body as the backend stores it: a JSON array read by position. Read with a streaming reader, since every
/// live post and every row of a page goes through it.
/// </summary>
internal static class ChatPostBody
{
    /// <summary>
    /// Caps Body.Count: an array of eight elements is read in full but reported as six.
    /// </summary>
    private const int Elements = 6;

    /// <summary>
    /// Count tells an absent element from an empty one: for [12, 5, "Ash"] it is 3, Message and
    /// ReplyNick are null and Type is 0, so a caller must check Count before using those three.
    /// </summary>
    internal readonly record struct Body(int Count, int Level, string Crest, string Nick, string? Message, string? ReplyNick, int Type);

    public static bool TryRead(string? data, out Body body)
    {
        body = default;
        if (string.IsNullOrEmpty(data))
        {
            return false;
        }
        try
        {
            // Date parsing is off because a message that looks like a date would otherwise arrive
            // as a Date token, which TryText refuses. Floats must come as double, the type TryInt
            // matches on.
            using var reader = new JsonTextReader(new StringReader(data))
            {
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Double,
                ArrayPool = JsonCharPool.Instance,
                CloseInput = true,
            };
            if (!reader.Read() || reader.TokenType != JsonToken.StartArray)
            {
                return false;
            }
            int count = 0, level = 0, type = 0;
            string? crest = null, nick = null, message = null, reply = null;
            while (reader.Read() && reader.TokenType != JsonToken.EndArray)
            {
                // The position alone decides the expected kind. Each helper must leave the reader
                // on the last token of its element; Skip therefore steps over a whole nested
                // array, so that its end is not taken for the end of the body.
                bool read = count switch
                {
                    0 => TryInt(reader, out level),
                    1 => TryText(reader, out crest),
                    2 => TryText(reader, out nick),
                    3 => TryText(reader, out message),
                    4 => TryText(reader, out reply),
                    5 => TryInt(reader, out type),
                    _ => Skip(reader),
                };
                // One unreadable element refuses the whole body, even in an optional place: an
                // object where the message belongs loses level and nick too.
                if (!read)
                {
                    return false;
                }
                count++;
            }
            // The loop also stops when the text runs out, hence the check for the closing bracket.
            // Three elements guarantee that crest and nick were set, which the null-forgiving
            // operators below rely on.
            if (reader.TokenType != JsonToken.EndArray || count < 3)
            {
                return false;
            }
            body = new Body(System.Math.Min(count, Elements), level, crest!, nick!, message, reply, type);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public static string Write(int level, string? crest, string? nick, string? message, string? replyNick, int type)
        => Write(level, crest, nick, true, message, replyNick, type, Formatting.Indented);

    /// <summary>The three-element body of a receiver row: level, crest, nick, on one line.</summary>
    public static string WriteHeader(int level, string? crest, string? nick)
        => Write(level, crest, nick, false, null, null, 0, Formatting.None);

    /// <summary>A body of texts only, on one line (the client's own pending and system posts); each element is a JSON string.</summary>
    public static string WriteTexts(params ReadOnlySpan<string?> texts)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.None, ArrayPool = JsonCharPool.Instance })
        {
            writer.WriteStartArray();
            foreach (var element in texts)
            {
                writer.WriteValue(element ?? string.Empty);
            }
            writer.WriteEndArray();
        }
        return text.ToString();
    }

    /// <summary>A system post of the player: level, crest, nick, no message, the nick again in the reply place, and the type, all as texts.</summary>
    public static string WriteSystemPost(int level, string? crest, string? nick, EChatPostType type)
        => WriteTexts(level.ToString(CultureInfo.InvariantCulture), crest, nick, string.Empty, nick, ((int)type).ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Without full, the message, reply nick and type arguments are ignored.
    /// </summary>
    private static string Write(int level, string? crest, string? nick, bool full, string? message, string? replyNick, int type, Formatting formatting)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture) { NewLine = BackendJson.NewLine };
        using (var writer = new JsonTextWriter(text) { Formatting = formatting, Indentation = 2, IndentChar = ' ', ArrayPool = JsonCharPool.Instance })
        {
            writer.WriteStartArray();
            writer.WriteValue(level);
            // A crest that reads as a number is written as one (what every reader expects); any other is kept as read.
            if (string.IsNullOrEmpty(crest))
            {
                // A missing crest becomes 0 and so reads back as the text "0", not as empty.
                writer.WriteValue(0);
            }
            else if (long.TryParse(crest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long number))
            {
                writer.WriteValue(number);
            }
            else
            {
                writer.WriteValue(crest);
            }
            writer.WriteValue(nick ?? string.Empty);
            if (full)
            {
                writer.WriteValue(message ?? string.Empty);
                writer.WriteValue(replyNick ?? string.Empty);
                writer.WriteValue(type);
            }
            writer.WriteEndArray();
        }
        return text.ToString();
    }

    /// <summary>
    /// Accepts a whole number in int range in three forms: 3, 3.0 or the text "3", the last being
    /// what WriteSystemPost produces. 3.5, null and numbers out of range give false.
    /// </summary>
    private static bool TryInt(JsonReader reader, out int value)
    {
        value = 0;
        switch (reader.TokenType)
        {
            case JsonToken.Integer when reader.Value is long n && n is >= int.MinValue and <= int.MaxValue:
                value = (int)n;
                return true;
            case JsonToken.Float when reader.Value is double d && System.Math.Floor(d) == d && d is >= int.MinValue and <= int.MaxValue:
                value = (int)d;
                return true;
            case JsonToken.String:
                return int.TryParse((string?)reader.Value, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                    CultureInfo.InvariantCulture, out value);
            default:
                return false;
        }
    }

    /// <summary>
    /// Numbers and booleans become invariant text, so a crest of 5 gives "5"; null gives an empty
    /// string. Objects and arrays are refused.
    /// </summary>
    private static bool TryText(JsonReader reader, out string? value)
    {
        value = null;
        switch (reader.TokenType)
        {
            case JsonToken.String:
                value = (string?)reader.Value ?? string.Empty;
                return true;
            case JsonToken.Integer:
            case JsonToken.Float:
            case JsonToken.Boolean:
                value = Convert.ToString(reader.Value, CultureInfo.InvariantCulture) ?? string.Empty;
                return true;
            case JsonToken.Null:
                value = string.Empty;
                return true;
            default:
                return false;
        }
    }

    private static bool Skip(JsonReader reader)
    {
        reader.Skip();
        return true;
    }
}
