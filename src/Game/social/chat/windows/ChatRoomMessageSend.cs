using System.Globalization;
using Engine;
using Fennick.Configs.Chats;
using Fennick.Table.Chats;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Sends what the player typed to the room on screen: the post shows at once as a pending own post and the backend's
/// echo takes its place; a post the backend refuses is marked failed instead of waiting for ever.
/// </summary>
public class ChatRoomMessageSend : SceneComponent
{
    public ChatRoomEvent? m_RequestedChatRoom;
    public StringEvent? m_Message;
    public StringEvent? m_Reply;
    public SOEvent? m_Send;
    public IntEvent? m_Rank;
    public StringEvent? m_PlayerName;
    public StringEvent? m_CrestId;

    [NonSerialized] private Action? m_OnSend;

    protected override void OnEnable() => m_Send?.Register(m_OnSend ??= SendMessage);

    protected override void OnDisable()
    {
        if (m_OnSend is not null)
            m_Send?.Unregister(m_OnSend);
    }

    public void SendMessage()
    {
        var room = m_RequestedChatRoom?.value;
        var message = m_Message?.value;
        if (!ChatRoom.ValidRoom(room) || string.IsNullOrEmpty(message))
            return;
        var reply = m_Reply?.value ?? string.Empty;
        var body = Body(m_Rank?.value ?? 0, m_CrestId?.value, m_PlayerName?.value, message, reply);
        var row = room!.AddPending(body);
        room.posts?.SetScrollProgress(1f);
        VarnexPostToChat.SendToRoom(room.id, message, reply, EChatPostType.Default, null, () => room.FailPending(row));
    }

    /// <summary>The pending post's body: level, crest, name, message and reply, each a JSON string, on one line.</summary>
    public static string Body(int level, string? crestId, string? name, string? message, string? reply)
        => ChatPostBody.WriteTexts(level.ToString(CultureInfo.InvariantCulture), crestId, name, message, reply);
}
