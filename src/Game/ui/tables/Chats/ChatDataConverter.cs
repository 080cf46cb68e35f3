using Engine;
using Newtonsoft.Json;

namespace Fennick.Table.Chats;

/// <summary>
/// Reads a post table: an array of at least one cached row gives a new table of the rows that read (in array order),
/// an empty array gives no table, any other value an empty one. Tables are never written as JSON.
/// </summary>
public class ChatDataConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => objectType == typeof(ChatData);

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
        => throw new NotImplementedException($"{nameof(ChatData)} is not written as JSON");

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) => Read(reader);

    public static ChatData? Read(JsonReader reader)
    {
        if (reader.TokenType != JsonToken.StartArray)
        {
            reader.Skip();
            return ChatData.CreateEmpty();
        }
        var rows = new List<ChatRowData>();
        bool any = false;
        while (reader.Read() && reader.TokenType != JsonToken.EndArray)
        {
            any = true;
            if (ChatPostDataConverter.Read(reader) is { } row)
            {
                rows.Add(row);
            }
        }
        if (!any)
        {
            return null;
        }
        var table = ChatData.CreateEmpty();
        table.SetData(rows);
        return table;
    }
}
