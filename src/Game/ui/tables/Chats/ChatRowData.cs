using System.Globalization;
using Engine;
using Fennick.Events;
using Fennick.VarnexData;
using Newtonsoft.Json;

namespace Fennick.Table.Chats;

/// <summary>
/// One chat post (or, in the receiver table, one private room). Each shown value is an observable of its own, so an
/// echo or an edit changes only the fields it sets. Its JSON form is the cached row of <see cref="ChatPostDataConverter"/>.
/// </summary>
[Serializable]
[JsonConverter(typeof(ChatPostDataConverter))]
public class ChatRowData : MessageRowData, IPosterRow
{
    public StringEvent m_PlayerId = new();
    public StringEvent m_Nick = new();
    public StringEvent m_CrestId = new();
    public StringEvent m_ReceiverId = new();
    public IntEvent m_Level = new();
    public LongEvent m_Timestamp = new();
    public StringEvent m_ReplyNick = new();
    public IntEvent m_Type = new();

    // An own post the backend refused; never stored.
    [NonSerialized] public BoolEvent m_Failed = new();

    public ChatRowData()
    {
    }

    public ChatRowData(int id) : base(id)
    {
    }

    /// <summary>A post from its author, body text and time (ms since the Unix epoch); a body that cannot be read is logged and leaves the post fields empty.</summary>
    public ChatRowData(int id, string? playerId, string? data, long timestamp) : base(id)
    {
        m_PlayerId.value = playerId!;
        m_Timestamp.value = timestamp;
        ParseData(data);
    }

    public StringEvent posterId => m_PlayerId;

    public void ChangeRowId(int id) => m_RowId = id;

    /// <summary>
    /// Reads a post body (a JSON array: level, crest, nick, then optionally message, reply nick, type). The first three
    /// are required; a body without them, or not an array, is logged and changes nothing. Absent optional elements leave
    /// their fields as they were.
    /// </summary>
    public bool ParseData(string? data)
    {
        if (!ChatPostBody.TryRead(data, out var body))
        {
            Log.Error($"{nameof(ChatRowData)}::{nameof(ParseData)} row {m_RowId}: the post body is not an array of at least level, crest and nick; the post is shown without them");
            return false;
        }
        m_Level.value = body.Level;
        m_CrestId.value = body.Crest;
        m_Nick.value = body.Nick;
        if (body.Count > (int)EChatPostIndex.Type)
        {
            m_Type.value = body.Type;
        }
        if (body.Count > (int)EChatPostIndex.Message)
        {
            m_Message.value = body.Message!;
        }
        if (body.Count > (int)EChatPostIndex.ReplyNick)
        {
            m_ReplyNick.value = body.ReplyNick!;
        }
        return true;
    }

    /// <summary>The six-element body: level, crest (a number when it reads as one, else the text as read), nick, message, reply nick, type.</summary>
    public string ToData()
        => ChatPostBody.Write(m_Level.value, m_CrestId.value, m_Nick.value, m_Message.value, m_ReplyNick.value, m_Type.value);

    /// <summary>The element at <paramref name="index"/> and true when the array has it.</summary>
    public static bool GetToken(Newtonsoft.Json.Linq.JArray? array, int index, out Newtonsoft.Json.Linq.JToken? token)
    {
        if (array != null && index >= 0 && index < array.Count)
        {
            token = array[index];
            return true;
        }
        token = null;
        return false;
    }

    public override void Unregister()
    {
        base.Unregister();
        m_PlayerId.Clear();
        m_Nick.Clear();
        m_CrestId.Clear();
        m_ReceiverId.Clear();
        m_Level.Clear();
        m_Timestamp.Clear();
        m_ReplyNick.Clear();
        m_Type.Clear();
        m_Failed.Clear();
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"ChatRow {m_RowId} {m_PlayerId.value} {m_Nick.value}");
}
