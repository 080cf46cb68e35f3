/*
 * Sorts the list's private rooms by their posts: no table yet, fewer than two posts, or two and
 * more. Check makes that choice for rooms already listed and for rooms added later; a room without
 * a table moves on through OnPostsArrived, and one with too few posts waits for Recheck. TryLeave
 * decides and writes the room's id to the leave channel. A waiting room has a Watch in one of two
 * lists, and its handlers must come off when it leaves that list.
 */
using Engine;
using Fennick.Configs.Chats;
using Fennick.Table;
using Fennick.Table.Chats;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.Chats;

/// <summary>
/// Leaves a private room that the other side left right after it opened: exactly two posts, the second a leave post,
/// and not on screen. A room is watched only until it has two posts; each room's own notifications check that room.
/// </summary>
public class PrivateRoomAutoLeave : SceneComponent
{
    private const int s_LeaveRoomPostCount = 2;
    private const int s_LeavePostIndex = 1;

    public StringEvent? m_SendLeave;
    public ChatRoomEvent? m_ActiveRoom;
    public ChatRoomList? m_PrivateChats;

    /// <summary>
    /// Keeps the very delegates attached for one room, since -= takes off only a handler equal to
    /// the one added.
    /// </summary>
    private sealed class Watch
    {
        public required ChatRoom Room;
        public TableData<ChatRowData>.RowChangeDelegate? OnRow;
        public Action<int>? OnInsert;
        public Action<int, int>? OnInsertRange;
        public Action? OnPostsInitialized;
        public ChatData? Table;
    }

    [NonSerialized] private readonly List<Watch> m_PendingRooms = new();
    [NonSerialized] private readonly List<Watch> m_RoomsWithoutPosts = new();
    /// <summary>
    /// True while Recheck runs TryLeave, so that a removal raised by the leave does not edit the
    /// lists; Recheck takes its own watch out afterwards.
    /// </summary>
    [NonSerialized] private bool m_Walking;
    [NonSerialized] private Action<ChatRoom>? m_OnAdd;
    [NonSerialized] private Action<ChatRoom>? m_OnRemove;

    public int pendingCount => m_PendingRooms.Count;

    public int withoutPostsCount => m_RoomsWithoutPosts.Count;

    protected override void Awake()
    {
        if (m_PrivateChats is null)
            return;
        // Rooms already in the list raise no onAdd for this component, so they are checked by
        // hand.
        m_PrivateChats.ForEach(Check);
        m_PrivateChats.onAdd += m_OnAdd ??= Check;
        m_PrivateChats.onRemove += m_OnRemove ??= OnRemoved;
    }

    protected override void OnDestroy()
    {
        foreach (var watch in m_PendingRooms)
            StopPosts(watch);
        foreach (var watch in m_RoomsWithoutPosts)
            StopInitialization(watch);
        m_PendingRooms.Clear();
        m_RoomsWithoutPosts.Clear();
        if (m_PrivateChats is not null)
        {
            m_PrivateChats.onAdd -= m_OnAdd;
            m_PrivateChats.onRemove -= m_OnRemove;
        }
    }

    private void Check(ChatRoom room)
    {
        if (room.posts is null)
        {
            var watch = new Watch { Room = room };
            watch.OnPostsInitialized = () => OnPostsArrived(watch);
            room.onPostsInitialized += watch.OnPostsInitialized;
            m_RoomsWithoutPosts.Add(watch);
            return;
        }
        if (room.posts.count < s_LeaveRoomPostCount)
        {
            WatchPosts(new Watch { Room = room });
            return;
        }
        TryLeave(room);
    }

    private void WatchPosts(Watch watch)
    {
        var table = watch.Room.posts!;
        // The table is remembered so that StopPosts detaches from this one, even if room.posts
        // refers to another by then.
        watch.Table = table;
        watch.OnRow ??= _ => Recheck(watch);
        watch.OnInsert ??= _ => Recheck(watch);
        watch.OnInsertRange ??= (_, _) => Recheck(watch);
        table.m_OnElementAdd += watch.OnRow;
        table.m_OnElementUpdate += watch.OnRow;
        table.m_OnInsert += watch.OnInsert;
        table.m_OnInsertRange += watch.OnInsertRange;
        m_PendingRooms.Add(watch);
    }

    private void OnPostsArrived(Watch watch)
    {
        // Taking the watch off the list succeeds only once, so a repeated notification does
        // nothing; while the table is still null the watch stays and keeps waiting.
        if (watch.Room.posts is null || !m_RoomsWithoutPosts.Remove(watch))
            return;
        StopInitialization(watch);
        if (watch.Room.posts.count < s_LeaveRoomPostCount)
            WatchPosts(watch);
        else
            TryLeave(watch.Room);
    }

    // A room that reached two posts has had its one chance: it is left, or it stops being watched.
    private void Recheck(Watch watch)
    {
        if (watch.Room.posts is not { } posts || posts.count < s_LeaveRoomPostCount)
            return;
        m_Walking = true;
        try
        {
            TryLeave(watch.Room);
        }
        finally
        {
            m_Walking = false;
        }
        // The watch ends whatever TryLeave decided: a range insert that takes the room from one
        // post to three fails the exact count of two, and the room is still no longer watched.
        if (m_PendingRooms.Remove(watch))
            StopPosts(watch);
    }

    private bool TryLeave(ChatRoom room)
    {
        // The count pattern also rejects a null table and guarantees that index 1 exists. The room
        // on screen is recognised by reference, not by id.
        if (room.posts is not { count: s_LeaveRoomPostCount } posts || posts[s_LeavePostIndex].m_Type.value != (int)EChatPostType.Leave
            || ReferenceEquals(room, m_ActiveRoom?.value))
            return false;
        if (m_SendLeave is not null)
            m_SendLeave.value = room.id!;
        return true;
    }

    private void OnRemoved(ChatRoom room)
    {
        if (m_Walking)
            return;
        int pending = m_PendingRooms.FindIndex(w => ReferenceEquals(w.Room, room));
        if (pending >= 0)
        {
            StopPosts(m_PendingRooms[pending]);
            m_PendingRooms.RemoveAt(pending);
        }
        int waiting = m_RoomsWithoutPosts.FindIndex(w => ReferenceEquals(w.Room, room));
        if (waiting >= 0)
        {
            StopInitialization(m_RoomsWithoutPosts[waiting]);
            m_RoomsWithoutPosts.RemoveAt(waiting);
        }
    }

    private static void StopPosts(Watch watch)
    {
        if (watch.Table is not { } table)
            return;
        table.m_OnElementAdd -= watch.OnRow;
        table.m_OnElementUpdate -= watch.OnRow;
        table.m_OnInsert -= watch.OnInsert;
        table.m_OnInsertRange -= watch.OnInsertRange;
        // With the table cleared, a second call returns at the guard above.
        watch.Table = null;
    }

    private static void StopInitialization(Watch watch) => watch.Room.onPostsInitialized -= watch.OnPostsInitialized;
}
