/*
 * Turns the JSON object of one chat room into a fresh ChatRoom in a single forward pass over the
 * reader. ReadJson settles null and non-object input first, then takes the keys one by one from
 * ChatPostDataConverter.Properties and reads each value where the reader stands. Text and Number
 * check the token type before a value reaches the room, and a mismatch ends the whole read with an
 * exception that carries the JSON path.
 */
using Fennick.Table.Chats;
using Fennick.VarnexData;
using Newtonsoft.Json;
using Languages = Fennick.Configs.Language.LanguageSelection.Languages;

namespace Fennick.Configs.Chats;

/// <summary>
/// Reads a room from a command answer by key: "length" and "left" fill the length and the entries left, "posts" the
/// post table (an empty array: none); the other keys are the property names. Rooms are never written as JSON.
/// </summary>
public class ChatRoomConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => objectType == typeof(ChatRoom);

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
        => throw new NotImplementedException($"{nameof(ChatRoom)} is not written as JSON");

    /// <summary>
    /// The existing value is ignored, so a read never merges into a room already held; a key absent
    /// from the JSON leaves what the ChatRoom constructor set.
    /// </summary>
    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null)
            return null;
        if (reader.TokenType != JsonToken.StartObject)
            throw new JsonSerializationException($"{nameof(ChatRoomConverter)}: a room must be a JSON object, not {reader.TokenType}");
        var room = new ChatRoom();
        foreach (var key in ChatPostDataConverter.Properties(reader))
        {
            switch (key)
            {
                case "id":
                    room.id = Text(reader);
                    break;
                case "length":
                    room.roomLength = Number(reader);
                    break;
                case "left":
                    room.entriesLeft = Number(reader);
                    break;
                case "posts":
                    room.posts = ChatDataConverter.Read(reader);
                    break;
                case "role":
                    room.role = (EChatMemberRoles)Number(reader);
                    break;
                case "roomType":
                    room.roomType = (EChatRoomTypes)Number(reader);
                    break;
                case "unreadMessageCount":
                    room.unreadMessageCount = Number(reader);
                    break;
                case "receiverId":
                    room.receiverId = Text(reader);
                    break;
                case "playerId":
                    room.playerId = Text(reader);
                    break;
                case "fake":
                    // Stricter than the text and number keys: a JSON null throws here, where Text
                    // gives null and Number gives 0.
                    room.fake = reader.TokenType == JsonToken.Boolean ? (bool)reader.Value! : throw Unexpected(reader);
                    break;
                case "language":
                    room.language = (Languages)Number(reader);
                    break;
                case "lastReadMessage":
                    room.ReadLastReadMessage(Number(reader));
                    break;
                default:
                    // Skip steps over a nested object or array as a whole, so keys inside an
                    // unknown value are not taken for keys of the room.
                    reader.Skip();
                    break;
            }
        }
        return room;
    }

    private static string? Text(JsonReader reader) => reader.TokenType switch
    {
        JsonToken.String => (string?)reader.Value,
        JsonToken.Null => null,
        _ => throw Unexpected(reader),
    };

    /// <summary>
    /// Only whole numbers pass: 12 gives 12 and null gives 0, while 12.0 or "12" throws. An integer
    /// too large for long arrives as another type, fails the first case and throws too.
    /// </summary>
    private static long Number(JsonReader reader) => reader.TokenType switch
    {
        JsonToken.Integer when reader.Value is long n => n,
        JsonToken.Null => 0,
        _ => throw Unexpected(reader),
    };

    private static JsonSerializationException Unexpected(JsonReader reader)
        => new($"{nameof(ChatRoomConverter)}: unexpected {reader.TokenType} at \"{reader.Path}\"");
}
