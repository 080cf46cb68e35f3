using Engine;
using Fennick.Carousel;
using Fennick.Configs.Chats;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Binds the room chosen by its type's selector to the post list: the chosen room becomes the active room, and its
/// post table (none until its first posts come) is what the list shows.
/// </summary>
public class BaseChatRoomWindow : SceneComponent
{
    public ChatDynamicCarouselDisplay? m_Carousel;
    public ChatRoomEvent? m_ActiveChatRoom;
    public ChatRoomEvent? m_ActiveTypeRoom;

    [NonSerialized] protected ChatRoom? m_Room;
    [NonSerialized] private Action? m_OnTypeRoom;
    [NonSerialized] private Action? m_OnPostsInitialized;

    public ChatRoom? heldRoom => m_Room;

    private Action onPostsInitialized => m_OnPostsInitialized ??= OnPostsInitialized;

    protected sealed override void OnEnable() => OnWindowEnabled();

    protected sealed override void OnDisable() => OnWindowDisabled();

    protected virtual void OnWindowEnabled()
    {
        m_ActiveTypeRoom?.Register(m_OnTypeRoom ??= OnTypeRoomChanged);
        OnTypeRoomChanged();
    }

    protected virtual void OnWindowDisabled()
    {
        if (m_OnTypeRoom is not null)
            m_ActiveTypeRoom?.Unregister(m_OnTypeRoom);
        if (ChatRoom.ValidRoom(m_Room) && m_Room!.posts is null)
            m_Room.onPostsInitialized -= onPostsInitialized;
    }

    protected virtual void InvalidRoom()
    {
    }

    protected virtual void ActiveRoomHasPosts()
    {
    }

    protected virtual void ActiveRoomHasNoPosts()
    {
        // The same room may be shown again before its posts come: one handler per room.
        m_Room!.onPostsInitialized -= onPostsInitialized;
        m_Room.onPostsInitialized += onPostsInitialized;
    }

    protected virtual void PostsInitialized() => m_Room!.onPostsInitialized -= onPostsInitialized;

    protected virtual void BeforeSetActiveRoom(ChatRoom? newRoom)
    {
    }

    /// <summary>Shows a room without writing the active-room channel.</summary>
    public void SetActiveRoom(ChatRoom? room)
    {
        BeforeSetActiveRoom(room);
        // A room left behind before its posts came must not call back into this window later.
        if (m_Room is not null && !ReferenceEquals(m_Room, room))
            m_Room.onPostsInitialized -= onPostsInitialized;
        m_Room = room;
        RecheckPosts();
    }

    private void OnTypeRoomChanged()
    {
        var room = m_ActiveTypeRoom?.value;
        if (m_ActiveChatRoom is not null && !ReferenceEquals(m_ActiveChatRoom.value, room))
            m_ActiveChatRoom.value = room;
        SetActiveRoom(room);
    }

    private void RecheckPosts()
    {
        var room = m_Room;
        if (!ChatRoom.ValidRoom(room))
        {
            InvalidRoom();
        }
        else if (room!.posts is null)
        {
            ActiveRoomHasNoPosts();
        }
        else
        {
            ActiveRoomHasPosts();
            room.posts.ScrollToLast();
        }
        m_Carousel?.SetData(room?.posts);
    }

    private void OnPostsInitialized()
    {
        if (!ChatRoom.ValidRoom(m_Room))
            return;
        PostsInitialized();
        // The list reads the table's scroll position when it is handed the table: the first posts open at the newest.
        m_Room!.posts?.ScrollToLast();
        m_Carousel?.SetData(m_Room.posts);
    }
}
