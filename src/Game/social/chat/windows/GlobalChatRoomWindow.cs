using Fennick.Configs.Chats;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The global rooms' window: it watches the room it shows, drops the posts of a room it replaces (fetched afresh next
/// time), and when closed hands its room to the delayed stop so a quick return keeps the watch.
/// </summary>
public class GlobalChatRoomWindow : BaseChatRoomWindow
{
    public ChatRoomEvent? m_RoomToStopWatch;

    protected override void BeforeSetActiveRoom(ChatRoom? newRoom)
    {
        if (ChatRoom.ValidRoom(m_Room) && !ReferenceEquals(m_Room, newRoom))
            StopAndClear(m_Room!);
        m_RoomToStopWatch?.Clear();
        if (ChatRoom.ValidRoom(newRoom))
            newRoom!.WatchRoom(true);
    }

    protected override void OnWindowEnabled()
    {
        base.OnWindowEnabled();
        if (ChatRoom.ValidRoom(m_Room))
            m_Room!.WatchRoom(true);
        m_RoomToStopWatch?.Clear();
    }

    protected override void OnWindowDisabled()
    {
        base.OnWindowDisabled();
        if (m_RoomToStopWatch is not null)
            m_RoomToStopWatch.value = m_Room;
    }

    protected override void OnDestroy()
    {
        if (ChatRoom.ValidRoom(m_Room))
            StopAndClear(m_Room!);
    }

    private static void StopAndClear(ChatRoom room)
    {
        room.StopWatchingRoom();
        if (room.posts is not null)
            room.ClearPosts();
    }
}
