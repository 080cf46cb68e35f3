using Engine;
using Fennick.Configs.Chats;
using Fennick.Table.Chats;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Opens a private room with a player: the room with that player when there is one, else a local room with its
/// receiver row and an invitation, which the backend's room with that player takes over when it comes.
/// </summary>
public class PendingRoomSelect : SceneComponent
{
    public StringEvent? m_ThisPlayerName;
    public StringEvent? m_PlayerId;
    public StringEvent? m_ReceiverId;
    public ChatRoomList? m_Rooms;
    public ChatData? m_Receivers;
    public ChatRoomEvent? m_PendingRoom;
    public StringEvent? m_SelectedRoomId;
    public SOEvent? m_ClearPending;
    public IntEvent? m_Rank;
    public StringEvent? m_PlayerName;
    public StringEvent? m_CrestId;

    [NonSerialized] private Action? m_OnReceiver;
    [NonSerialized] private Action? m_OnClear;

    protected override void Awake()
    {
        m_ReceiverId?.Register(m_OnReceiver ??= OnReceiverId);
        m_ClearPending?.Register(m_OnClear ??= OnClearPending);
    }

    protected override void OnDestroy()
    {
        if (m_OnReceiver is not null)
            m_ReceiverId?.Unregister(m_OnReceiver);
        if (m_OnClear is not null)
            m_ClearPending?.Unregister(m_OnClear);
    }

    private void OnReceiverId()
    {
        var other = m_ReceiverId?.value;
        if (string.IsNullOrEmpty(other) || m_Rooms is null)
            return;
        var room = m_Rooms.Get(m_Rooms.FindIndexByReceiverId(other));
        if (room is null)
        {
            room = new ChatRoom(EChatRoomTypes.Private, other, other, m_PlayerId?.value, ChatRoom.s_PrivateSystemMessageCount, EChatMemberRoles.Inviter);
            // Written with the JSON writer: a quote or backslash in the name, or an empty crest, keeps the body readable.
            var body = ChatPostBody.WriteHeader(m_Rank?.value ?? 0, m_CrestId?.value, m_PlayerName?.value);
            var row = new ChatRowData(m_Receivers?.count ?? 0, other, body, Now());
            if (m_PendingRoom is not null)
                m_PendingRoom.value = room;
            m_Rooms.Add(room);
            m_Receivers?.Add(row, true, true);
            VarnexPostToChat.SendInvite(other, m_ThisPlayerName?.value);
        }
        if (m_SelectedRoomId is not null)
            m_SelectedRoomId.value = room.id!;
    }

    private void OnClearPending()
    {
        if (m_PendingRoom?.value is not { } room || !ChatRoom.ValidRoom(room))
            return;
        if (m_Receivers?.FindPlayer(room.id) is { } row)
            m_Receivers.Remove(row);
        m_Rooms?.RemoveById(room.id);
        m_PendingRoom.Clear();
    }

    private static long Now() => ChatRoom.Now();
}
