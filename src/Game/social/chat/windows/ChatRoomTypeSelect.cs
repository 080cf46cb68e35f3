using Engine;
using Fennick.Configs.Chats;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>Chooses the room of one type that its window shows; a removed selected room leaves no room chosen.</summary>
public class ChatRoomTypeSelect : SceneComponent
{
    public ChatRoomList? m_Chats;
    public ChatRoomEvent? m_SelectedRoom;

    [NonSerialized] private Action<ChatRoom>? m_OnRemove;
    [NonSerialized] private Action<ChatRoom>? m_OnAdd;

    protected sealed override void Awake() => OnCreate();

    protected sealed override void OnDestroy() => OnRemoved();

    protected virtual void OnCreate()
    {
        if (m_Chats is not null)
            m_Chats.onRemove += m_OnRemove ??= OnRoomRemoved;
    }

    protected virtual void OnRemoved()
    {
        if (m_Chats is not null && m_OnRemove is not null)
            m_Chats.onRemove -= m_OnRemove;
    }

    protected override void OnEnable()
    {
        if (m_Chats is not null)
            m_Chats.onAdd += m_OnAdd ??= OnRoomAdded;
        SelectChatRoom();
    }

    protected override void OnDisable()
    {
        if (m_Chats is not null && m_OnAdd is not null)
            m_Chats.onAdd -= m_OnAdd;
    }

    protected virtual int GetCurrentChatRoomIndex() => 0;

    public void SelectChatRoom()
    {
        var room = m_Chats?.Get(GetCurrentChatRoomIndex());
        if (m_SelectedRoom is not null && !ReferenceEquals(m_SelectedRoom.value, room))
            m_SelectedRoom.value = room;
    }

    private void OnRoomAdded(ChatRoom _) => SelectChatRoom();

    private void OnRoomRemoved(ChatRoom room)
    {
        if (m_SelectedRoom is not null && ReferenceEquals(m_SelectedRoom.value, room))
            m_SelectedRoom.value = null;
    }
}
