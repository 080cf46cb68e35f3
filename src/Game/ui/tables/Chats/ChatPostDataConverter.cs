using Engine;
using Newtonsoft.Json;

namespace Fennick.Table.Chats;

/// <summary>
/// The cached row: {"id", "pid", "time", "data"} in that order, "data" the six-element body. A value that is not an
/// object, or an object without "id", reads as no row.
/// </summary>
public class ChatPostDataConverter : JsonConverter
{
    public const string s_Id = "id";
    public const string s_PlayerId = "pid";
    public const string s_Time = "time";
    public const string s_Data = "data";

    public override bool CanConvert(Type objectType) => objectType == typeof(ChatRowData);

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is not ChatRowData row)
        {
            writer.WriteNull();
            return;
        }
        writer.WriteStartObject();
        writer.WritePropertyName(s_Id);
        writer.WriteValue(row.m_RowId);
        writer.WritePropertyName(s_PlayerId);
        writer.WriteValue(row.m_PlayerId.value);
        writer.WritePropertyName(s_Time);
        writer.WriteValue(row.m_Timestamp.value);
        writer.WritePropertyName(s_Data);
        writer.WriteValue(row.ToData());
        writer.WriteEndObject();
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) => Read(reader);

    /// <summary>Reads one cached row at the reader's token and leaves the reader on its last token.</summary>
    public static ChatRowData? Read(JsonReader reader)
    {
        if (reader.TokenType != JsonToken.StartObject)
        {
            reader.Skip();
            return null;
        }
        int? id = null;
        string? playerId = null, data = null;
        long? time = null;
        foreach (var key in Properties(reader))
        {
            switch (key)
            {
                case s_Id:
                    id = Number(reader) is long n && n is >= int.MinValue and <= int.MaxValue ? (int)n : null;
                    break;
                case s_PlayerId:
                    playerId = reader.TokenType == JsonToken.String ? (string?)reader.Value : null;
                    break;
                case s_Time:
                    time = Number(reader);
                    break;
                case s_Data:
                    data = reader.TokenType == JsonToken.String ? (string?)reader.Value : null;
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }
        if (id is not { } rowId)
        {
            Log.Warning($"{nameof(ChatPostDataConverter)}::{nameof(Read)} a cached row without a readable \"id\" is left out");
            return null;
        }
        var row = new ChatRowData(rowId);
        row.m_Order.value = rowId;
        if (playerId != null)
        {
            row.m_PlayerId.value = playerId;
        }
        if (time is { } t)
        {
            row.m_Timestamp.value = t;
        }
        if (data != null)
        {
            row.ParseData(data);
        }
        return row;
    }

    /// <summary>
    /// The member names of the object at the reader's start token, each with the reader on its value; the caller reads
    /// or skips the value. The reader ends on the object's end.
    /// </summary>
    internal static IEnumerable<string> Properties(JsonReader reader)
    {
        int depth = reader.Depth;
        while (reader.Read() && !(reader.TokenType == JsonToken.EndObject && reader.Depth == depth))
        {
            if (reader.TokenType != JsonToken.PropertyName)
                continue;
            var key = (string)reader.Value!;
            reader.Read();
            yield return key;
        }
    }

    private static long? Number(JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonToken.Integer when reader.Value is long n:
                return n;
            case JsonToken.Float when reader.Value is double d && System.Math.Floor(d) == d && d is >= long.MinValue and <= long.MaxValue:
                return (long)d;
            default:
                reader.Skip();
                return null;
        }
    }
}
