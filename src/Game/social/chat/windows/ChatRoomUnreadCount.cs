using Engine;
using Fennick.Configs.Chats;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>The unread posts of every room of a list, summed; both channels are written only when the sum changes.</summary>
public class ChatRoomUnreadCount : SceneComponent
{
    public BoolEvent? m_HasUnreadMessages;
    public LongEvent? m_TotalCount;
    public ChatRoomList? m_ChatRoomList;

    [NonSerialized] private Action<long>? m_OnCount;
    [NonSerialized] private Action<ChatRoom>? m_OnAdd;
    [NonSerialized] private Action<ChatRoom>? m_OnRemove;

    private Action<long> onCount => m_OnCount ??= _ => Recount();

    protected override void OnEnable()
    {
        if (m_ChatRoomList is null)
            return;
        foreach (var room in m_ChatRoomList.m_Rooms)
            room.onUnreadMessageCountChanged += onCount;
        m_ChatRoomList.onAdd += m_OnAdd ??= Subscribe;
        m_ChatRoomList.onRemove += m_OnRemove ??= Unsubscribe;
        Recount();
    }

    protected override void OnDisable()
    {
        if (m_ChatRoomList is null)
            return;
        foreach (var room in m_ChatRoomList.m_Rooms)
            room.onUnreadMessageCountChanged -= onCount;
        m_ChatRoomList.onAdd -= m_OnAdd;
        m_ChatRoomList.onRemove -= m_OnRemove;
    }

    public void Recount()
    {
        long total = 0;
        if (m_ChatRoomList is not null)
        {
            foreach (var room in m_ChatRoomList.m_Rooms)
                total += room.unreadMessageCount;
        }
        if (m_TotalCount is null || m_TotalCount.value == total)
            return;
        m_TotalCount.value = total;
        if (m_HasUnreadMessages is not null)
            m_HasUnreadMessages.value = total > 0;
    }

    private void Subscribe(ChatRoom room)
    {
        room.onUnreadMessageCountChanged += onCount;
        Recount();
    }

    private void Unsubscribe(ChatRoom room)
    {
        Recount();
        room.onUnreadMessageCountChanged -= onCount;
    }
}
