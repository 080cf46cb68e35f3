using Engine;
using Fennick.Configs.Chats;
using Fennick.Table;
using Fennick.Table.Chats;

namespace Fennick.UI.MainMenu;

/// <summary>Each private room's unread count, shown on the receiver row of that room.</summary>
public class PrivateRoomUnreadCount : SceneComponent
{
    public ChatData? m_Receivers;
    public ChatRoomList? m_ChatRoomList;

    // One setter per bound room, so unbinding removes exactly the handler that was added.
    [NonSerialized] private readonly Dictionary<ChatRoom, Action<long>> m_Bound = new();
    [NonSerialized] private TableData<ChatRowData>.RowChangeDelegate? m_OnRowAdded;
    [NonSerialized] private Action<int, ChatRowData>? m_OnRowRemoving;

    protected override void OnEnable()
    {
        if (m_ChatRoomList is not null)
        {
            foreach (var room in m_ChatRoomList.m_Rooms)
                Bind(room);
        }
        if (m_Receivers is not null)
        {
            m_Receivers.m_OnElementAdd += m_OnRowAdded ??= OnRowAdded;
            m_Receivers.m_OnBeforeRemove += m_OnRowRemoving ??= OnRowRemoving;
        }
    }

    protected override void OnDisable()
    {
        foreach (var (room, setter) in m_Bound)
            room.onUnreadMessageCountChanged -= setter;
        m_Bound.Clear();
        if (m_Receivers is not null)
        {
            m_Receivers.m_OnElementAdd -= m_OnRowAdded;
            m_Receivers.m_OnBeforeRemove -= m_OnRowRemoving;
        }
    }

    private void OnRowAdded(ChatRowData row)
    {
        if (m_ChatRoomList?.Find(row.m_PlayerId.value) is { } room)
            Bind(room);
    }

    private void OnRowRemoving(int index, ChatRowData row)
    {
        if (m_ChatRoomList?.Find(row.m_PlayerId.value) is { } room && m_Bound.Remove(room, out var setter))
            room.onUnreadMessageCountChanged -= setter;
    }

    private void Bind(ChatRoom room)
    {
        if (m_Bound.ContainsKey(room) || m_Receivers?.FindPlayer(room.id) is not { } row)
            return;
        Action<long> setter = row.SetUnreadMessageCount;
        m_Bound.Add(room, setter);
        room.onUnreadMessageCountChanged += setter;
        // The row starts from the room's count, not from whatever it showed before.
        setter(room.unreadMessageCount);
    }
}
