/*
 * Queues backend requests for the posts of rooms in two batches, one for room lengths and one for
 * pages of posts, and sends both from SendCommands. FetchLastPostForRoom asks only for the length
 * when the cache holds the room; the answer reaches OnLastPost, and Decide either serves the
 * cached rows or queues a page. An uncached room goes to the fetch method of its type, where a
 * squad room without a recorded start asks for its length too. Until Setup has run, a fetch finds
 * no room and does nothing.
 */
using Fennick.Backend;
using Fennick.Configs.Chats;
using Fennick.Configs.Containers;
using Fennick.Table.Chats;
using Fennick.VarnexData;

namespace Fennick.Chats;

/// <summary>
/// Loads the first page of each registered room: from the post cache when the room has not grown since, otherwise
/// from the backend; squad rooms get the start index of their history the first time they are seen.
/// </summary>
public class ChatRoomPostFetch : ChatRoomBatch
{
    /// <summary>
    /// A queued question for a room's length. The callback sets what the answer leads to:
    /// OnLastPost for a cached room, OnSquadStart for a squad room whose start is not recorded.
    /// </summary>
    public sealed class LastPostCommandData
    {
        public string? m_RoomId;
        public Action<ChatRoom?>? m_Callback;
    }

    public sealed class LatestPostsommandData
    {
        public ChatRoom? m_Room;
        public int m_MessageCount;
        /// <summary>
        /// FetchPosts passes 0 here; FetchSquadPosts and OnSquadStart pass the start index of the
        /// squad room.
        /// </summary>
        public long m_Limit;
    }

    [NonSerialized] private ChatRoomPostCache? m_PostsCache;
    [NonSerialized] private StringIntDictionary? m_ChatRoomLastMessages;
    [NonSerialized] private StringIntDictionary? m_SquadChatRoomMessageStart;
    [NonSerialized] private ChatRoomList?[]? m_Rooms;
    /// <summary>
    /// Posts per first page, indexed like the room lists: 20 for global, 50 for private and 50 for
    /// squad rooms.
    /// </summary>
    [NonSerialized] private int[] m_HistorySizes = { 20, 50, 50 };
    [NonSerialized] private Action<string, ChatRoomList?, int>[] m_RoomFetchPostMethods = Array.Empty<Action<string, ChatRoomList?, int>>();

    private readonly List<LastPostCommandData> m_RoomLengthCommandBatch = new();
    private readonly List<LatestPostsommandData> m_LatestPostsCommandBatch = new();

    public IReadOnlyList<LastPostCommandData> roomLengthBatch => m_RoomLengthCommandBatch;

    public IReadOnlyList<LatestPostsommandData> latestPostsBatch => m_LatestPostsCommandBatch;

    public void Setup(ChatRoomPostCache? postsCache, StringIntDictionary? chatRoomLastMessages, StringIntDictionary? squadRoomMessageStart,
        ChatRoomList?[] rooms, int[]? historySizes)
    {
        ArgumentNullException.ThrowIfNull(rooms);
        // Lists, sizes and fetch methods share one index, and squad rooms are read at index 2, so
        // fewer than three lists cannot work.
        if (rooms.Length < 3)
        {
            throw new ArgumentException("three room lists are required", nameof(rooms));
        }
        m_PostsCache = postsCache;
        m_ChatRoomLastMessages = chatRoomLastMessages;
        m_SquadChatRoomMessageStart = squadRoomMessageStart;
        m_Rooms = rooms;
        // A null or shorter array leaves the sizes already held in place.
        if (historySizes is { Length: >= 3 })
        {
            m_HistorySizes = historySizes;
        }
        // The order must follow EChatRoomTypes, since the index of the list a room was found in
        // picks its method.
        m_RoomFetchPostMethods = new Action<string, ChatRoomList?, int>[] { FetchPosts, FetchPosts, FetchSquadPosts };
    }

    public void FetchLastPostForRoom(string? roomId)
    {
        var (room, type) = GetRoom(roomId);
        if (room == null || roomId == null || m_Rooms == null)
        {
            return;
        }
        // The length alone tells whether the cached posts are still current, so no page is queued
        // until the answer is in.
        if (m_PostsCache != null && m_PostsCache.Contains(roomId))
        {
            m_RoomLengthCommandBatch.Add(new LastPostCommandData { m_RoomId = roomId, m_Callback = OnLastPost });
            BatchCommand();
            return;
        }
        m_RoomFetchPostMethods[type](roomId, m_Rooms[type], m_HistorySizes[type]);
    }

    /// <summary>The first listed room of that id, with the index of its list (0 when there is none).</summary>
    public (ChatRoom? room, int type) GetRoom(string? roomId)
    {
        if (m_Rooms == null)
        {
            return (null, 0);
        }
        for (int t = 0; t < m_Rooms.Length; t++)
        {
            if (m_Rooms[t]?.Find(roomId) is { } room)
            {
                return (room, t);
            }
        }
        // 0 is also the index of the global list, so callers must test the room and not the type.
        return (null, 0);
    }

    /// <summary>
    /// Only an equal length counts: posts saved at length 120 are used while the room still reports
    /// 120, and a report of 121 leads to a page request.
    /// </summary>
    public static bool IsCached(ChatRoom? receivedRoom, ChatRoomPostCache.ChatRoomStrippedData? cachedRoom)
        => receivedRoom != null && cachedRoom != null && cachedRoom.roomLenght == receivedRoom.roomLength;

    private void FetchPosts(string roomId, ChatRoomList? list, int size) => RequestFirstPage(list?.Find(roomId), size, 0);

    private void FetchSquadPosts(string roomId, ChatRoomList? list, int size)
    {
        var room = m_Rooms?[(int)EChatRoomTypes.Squad]?.Find(roomId);
        if (room == null)
        {
            return;
        }
        // A recorded start limits the request right away; without one the length has to be asked
        // first, as the start is worked out from it.
        if (m_SquadChatRoomMessageStart != null && m_SquadChatRoomMessageStart.dictionary.TryGetValue(roomId, out int start))
        {
            RequestFirstPage(room, size, start);
            return;
        }
        m_RoomLengthCommandBatch.Add(new LastPostCommandData { m_RoomId = roomId, m_Callback = OnSquadStart });
        BatchCommand();
    }

    private void RequestFirstPage(ChatRoom? room, int count, long limit)
    {
        if (room == null)
        {
            return;
        }
        room.UpdateLastReadMessageIndex(m_ChatRoomLastMessages);
        m_LatestPostsCommandBatch.Add(new LatestPostsommandData { m_Room = room, m_MessageCount = count, m_Limit = limit });
        BatchCommand();
    }

    /// <summary>
    /// The answer is a separate room object, so the listed room is looked up again by id; it may
    /// have been removed while the request was under way, and then the answer is dropped.
    /// </summary>
    private void OnLastPost(ChatRoom? received)
    {
        if (received?.id is not { } id)
        {
            return;
        }
        var (room, type) = GetRoom(id);
        if (room == null)
        {
            return;
        }
        Decide(room, received, m_PostsCache?.GetValue(id), m_HistorySizes[type], 0);
    }

    private void OnSquadStart(ChatRoom? received)
    {
        if (received?.id is not { } id)
        {
            return;
        }
        // The index of the last post at this moment: a length of 120 gives 119, and an empty room
        // gives -1.
        long start = received.roomLength - 1;
        // Recorded before the room is looked up, so the start is kept even when the room has left
        // the list meanwhile.
        m_SquadChatRoomMessageStart?.Set(id, unchecked((int)start));
        var room = m_Rooms?[(int)EChatRoomTypes.Squad]?.Find(id);
        if (room == null)
        {
            return;
        }
        Decide(room, received, m_PostsCache?.GetValue(id), m_HistorySizes[(int)EChatRoomTypes.Squad], start);
    }

    private void Decide(ChatRoom room, ChatRoom received, ChatRoomPostCache.ChatRoomStrippedData? cached, int size, long limit)
    {
        if (!IsCached(received, cached))
        {
            RequestFirstPage(room, size, limit);
            return;
        }
        // The cached rows are put into the received room, so the listed room takes them in through
        // InsertLatestPostHistory, the same method that handles a page from the backend.
        received.posts ??= ChatData.CreateEmpty();
        // A new list is filled, so SetData is not handed the cache's own list; null rows are
        // skipped on the way.
        var rows = new List<ChatRowData>();
        foreach (var row in cached!.posts ?? new List<ChatRowData?>())
        {
            if (row != null)
            {
                rows.Add(row);
            }
        }
        received.posts.SetData(rows);
        room.UpdateLastReadMessageIndex(m_ChatRoomLastMessages);
        room.InsertLatestPostHistory(received);
    }

    protected override void SendCommands()
    {
        // Both batches are copied and emptied before anything is sent, so a command queued by a
        // callback during the loops waits for the next round instead of changing a list being
        // walked or being cleared unsent.
        var lengths = m_RoomLengthCommandBatch.ToArray();
        var pages = m_LatestPostsCommandBatch.ToArray();
        m_RoomLengthCommandBatch.Clear();
        m_LatestPostsCommandBatch.Clear();
        foreach (var command in lengths)
        {
            VarnexGetRoomLength.Send(command.m_RoomId, command.m_Callback, false);
        }
        foreach (var command in pages)
        {
            if (command.m_Room is not { } room)
            {
                continue;
            }
            VarnexGetRoomPosts.Send(FirstPageRequest(room, command.m_MessageCount, command.m_Limit), room.InsertLatestPostHistory, false);
        }
        VarnexSend.Send();
    }

    /// <summary>
    /// The length and entries left are only known together once a history answer has come: a live post alone sets
    /// the length, and a request from it would land before the first post. Until then the newest page is asked.
    /// </summary>
    public static VarnexGetRoomPosts.PostsRequest FirstPageRequest(ChatRoom room, int count, long limit)
    {
        ArgumentNullException.ThrowIfNull(room);
        // Before the first history answer, a count of 20 with limit 0 becomes a request from -20
        // to -1 with limit 0, which needs no knowledge of the room's length.
        return room.receivedInitialPosts.value
            ? VarnexGetRoomPosts.LatestPostsRequest(room, count, limit)
            : new VarnexGetRoomPosts.PostsRequest(room.id, -count, -1, limit);
    }
}
