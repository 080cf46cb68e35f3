using System.Globalization;
using Fennick.Configs.Containers;
using Fennick.Events;
using Fennick.Table.Chats;
using Fennick.VarnexData;
using Newtonsoft.Json;
using Varnex.Plugins.Chat;
using Languages = Fennick.Configs.Language.LanguageSelection.Languages;

namespace Fennick.Configs.Chats;

/// <summary>
/// The client's live copy of one chat room: its posts, the player's own posts still on their way (negative row ids,
/// kept at the end of the table), the read position and the unread count. Main thread only, except that a room read
/// from a command answer is built on the backend thread before anyone else sees it.
/// </summary>
[JsonConverter(typeof(ChatRoomConverter))]
public class ChatRoom
{
    public static readonly int s_SquadSystemMessageCount = 2;
    public static readonly int s_PrivateSystemMessageCount = 3;
    public static readonly int s_GlobalSystemMessageCount = 2;

    private readonly BoolEvent m_ReceivedInitialPosts = new();
    private readonly BoolEvent m_HasMessages = new();
    private bool m_IsWatched;
    private bool m_CatchUpDue;
    private long m_LastReadMessage;
    private int m_PendingMessages;
    private int m_PendingMessageId;
    private StringContainer? m_MutedPlayers;
    private long m_UnreadMessageCount;
    private Action<uint, Message>? m_OnMessage;

    // The muted ids as a set, rebuilt when the container hands out another array.
    private string[]? m_MutedSource;
    private HashSet<string>? m_MutedSet;

    public long entriesLeft { get; set; }

    public long roomLength { get; set; }

    public BoolEvent receivedInitialPosts => m_ReceivedInitialPosts;

    public BoolEvent hasMessages => m_HasMessages;

    public EChatMemberRoles role { get; set; }

    public EChatRoomTypes roomType { get; set; }

    public long unreadMessageCount
    {
        get => m_UnreadMessageCount;
        set => m_UnreadMessageCount = value;
    }

    public string? id { get; set; }

    public string? receiverId { get; set; }

    public string? playerId { get; set; }

    public bool fake { get; set; }

    public Languages language { get; set; } = Languages.Count;

    public ChatData? posts { get; set; }

    public event Action? roleChange;
    public event Action? onPostsInitialized;
    public event Action? onNoDataReceived;
    public event Action<long>? onUnreadMessageCountChanged;

    public ChatRoom()
    {
    }

    /// <summary>A private or squad room.</summary>
    public ChatRoom(EChatRoomTypes roomType, string? id, string? receiverId, string? playerId, int systemMessageCount, EChatMemberRoles role)
    {
        this.roomType = roomType;
        this.id = id;
        this.receiverId = receiverId;
        this.playerId = playerId;
        this.role = role;
        m_LastReadMessage = systemMessageCount - 1;
        RecalculateUnreadMessages();
        RecheckIfHasMessages();
    }

    /// <summary>A global room of one language.</summary>
    public ChatRoom(string? id, Languages language, string? playerId, int systemMessageCount, StringContainer? mutedPlayers)
    {
        roomType = EChatRoomTypes.Global;
        this.id = id;
        this.language = language;
        this.playerId = playerId;
        receiverId = string.Empty;
        m_MutedPlayers = mutedPlayers;
        m_LastReadMessage = systemMessageCount - 1;
        RecalculateUnreadMessages();
        RecheckIfHasMessages();
    }

    public long lastReadMessage
    {
        get => m_LastReadMessage;
        set
        {
            m_LastReadMessage = value;
            RecalculateUnreadMessages();
        }
    }

    /// <summary>A received room's read position, as the answer holds it (no recount: nothing is listed yet).</summary>
    internal void ReadLastReadMessage(long value) => m_LastReadMessage = value;

    public bool isWatched => m_IsWatched;

    public int pendingMessages => m_PendingMessages;

    public string[]? mutedPlayers => m_MutedPlayers?.data;

    public static bool ValidRoom(ChatRoom? room) => room != null && !string.IsNullOrEmpty(room.id);

    /// <summary>Shows an own post at once; <paramref name="time"/> is ms since the Unix epoch, the backend clock's now when not given.</summary>
    public ChatRowData AddPending(string? data) => AddPending(data, Now());

    public ChatRowData AddPending(string? data, long time)
    {
        int n = m_PendingMessageId;
        m_PendingMessages++;
        m_PendingMessageId++;
        var row = new ChatRowData(~n, playerId, data, time);
        AddRow(row);
        return row;
    }

    /// <summary>
    /// A refused own post waits no more: it shows as failed and moves in front of the posts still pending, so the
    /// next echo takes the place of a post that is really on its way. False when the row no longer waits.
    /// </summary>
    public bool FailPending(ChatRowData row)
    {
        if (posts?.data is not { } rows || m_PendingMessages <= 0)
            return false;
        FitPendingToTable(rows);
        int first = rows.Count - m_PendingMessages;
        int at = posts.IndexOf(row);
        if (at < first || at < 0)
            return false;
        if (at != first)
        {
            posts.RemoveAt(at);
            posts.Insert(first, row, false);
        }
        m_PendingMessages--;
        row.m_Failed.value = true;
        return true;
    }

    /// <summary>One watched message. Posts of others that arrive while own posts are pending go in front of them; an own post takes the oldest pending row's place.</summary>
    public void OnMessageReceived(uint index, Message message)
    {
        var row = new ChatRowData(unchecked((int)index), message.author.player, message.content, Timestamp(message.time));
        ReceivePost(index, row);
    }

    /// <summary>
    /// The answer to the catch-up asked when the watch started: posts the watch brought meanwhile are skipped, the
    /// others go in index order among the backend's rows; the read position stays.
    /// </summary>
    public void InsertNewerPosts(ChatRoom? receivedRoom)
    {
        if (receivedRoom?.posts?.data is not { } received)
            return;
        foreach (var row in received.Where(r => r.m_RowId >= 0).OrderBy(r => r.m_RowId).ToList())
        {
            if (posts?.Find(row.m_RowId) is not null)
                continue;
            int later = FirstLaterPostPosition(row.m_RowId);
            if (later < 0)
                ReceivePost((uint)row.m_RowId, row);
            else
                InsertPost((uint)row.m_RowId, later, row);
        }
    }

    private void ReceivePost(uint index, ChatRowData row)
    {
        int rowId = unchecked((int)index);
        if (m_PendingMessages > 0 && posts?.data is { } rows)
        {
            FitPendingToTable(rows);
            if (m_PendingMessages > 0)
            {
                int q = rows.Count - m_PendingMessages;
                if (!IsPlayer(row.m_PlayerId.value))
                {
                    InsertPost(index, q, row);
                    return;
                }
                posts.ChangeRowId(rows[q], rowId);
                m_PendingMessages--;
            }
        }
        AddPost(index, row);
    }

    public void AddPost(uint index, ChatRowData post)
    {
        if (IsMuted(post.m_PlayerId.value))
            return;
        roomLength = (long)index + 1;
        int? change = UnreadChange(post);
        AddRow(post);
        ApplyUnreadChange(change);
        RecheckIfHasMessages();
    }

    public void InsertPost(uint index, int position, ChatRowData post)
    {
        if (IsMuted(post.m_PlayerId.value))
            return;
        roomLength = System.Math.Max(roomLength, (long)index + 1);
        if (posts is null)
        {
            AddRow(post);
            RecalculateUnreadMessages();
            RecheckIfHasMessages();
            return;
        }
        // Before the pending rows only: any other place may lie in front of the read row.
        int? change = position == posts.count - m_PendingMessages ? UnreadChange(post) : null;
        posts.Insert(System.Math.Clamp(position, 0, posts.count), post, false);
        ApplyUnreadChange(change);
        RecheckIfHasMessages();
    }

    /// <summary>
    /// A history answer: its rows go in front of the loaded ones, leaving out muted authors and rows already loaded
    /// (a live post that came before the page); a room without posts adopts the received table.
    /// </summary>
    public void InsertLatestPostHistory(ChatRoom? receivedRoom)
    {
        if (!m_ReceivedInitialPosts.value)
            m_ReceivedInitialPosts.value = true;
        if (receivedRoom?.posts?.data is not { } received)
        {
            onNoDataReceived?.Invoke();
            return;
        }
        receivedRoom.posts.RemoveMutedMessages(m_MutedPlayers is null ? null : MutedSet());
        if (posts is null)
        {
            posts = receivedRoom.posts;
            roomLength = receivedRoom.roomLength;
            onPostsInitialized?.Invoke();
            posts.ScrollToLast();
        }
        else
        {
            var fresh = new List<ChatRowData>(received.Count);
            for (int i = 0; i < received.Count; i++)
            {
                if (posts.Find(received[i].m_RowId) is null)
                    fresh.Add(received[i]);
            }
            if (fresh.Count > 0)
                posts.InsertRange(0, fresh);
        }
        entriesLeft = receivedRoom.entriesLeft;
        RecalculateUnreadMessages();
        RecheckIfHasMessages();
        if (m_CatchUpDue && m_IsWatched)
            CatchUp();
    }

    /// <summary>Moves the read position forward to the stored one for this room (0 when none); never back.</summary>
    public void UpdateLastReadMessageIndex(StringIntDictionary? dictionary)
    {
        long stored = id != null && dictionary?.dictionary.TryGetValue(id, out int value) == true ? value : 0;
        m_LastReadMessage = unchecked((int)System.Math.Max(m_LastReadMessage, stored));
        RecalculateUnreadMessages();
    }

    public void ChangeRole(EChatMemberRoles newRole)
    {
        role = newRole;
        roleChange?.Invoke();
    }

    /// <summary>Starts this room's watch; the flag changes nothing.</summary>
    public void WatchRoom(bool forced)
    {
        if (m_IsWatched || id is null)
            return;
        m_IsWatched = true;
        ChatRoomWatch.Subscribe(id, m_OnMessage ??= OnMessageReceived);
        // The watch brings posts written from now on only: what came after the newest fetched post is asked for,
        // now when the room holds fetched posts, else after the history answer that fills it.
        m_CatchUpDue = true;
        if (m_ReceivedInitialPosts.value && NewestPostId() >= 0)
            CatchUp();
    }

    public void StopWatchingRoom()
    {
        if (!m_IsWatched)
            return;
        m_IsWatched = false;
        m_CatchUpDue = false;
        if (id != null)
            ChatRoomWatch.Unsubscribe(id);
    }

    /// <summary>Empties the post table (which must exist) and forgets the room's length.</summary>
    public void ClearPosts()
    {
        ArgumentNullException.ThrowIfNull(posts);
        posts.Clear();
        entriesLeft = 0;
        roomLength = 0;
        RecalculateUnreadMessages();
        RecheckIfHasMessages();
    }

    /// <summary>The newest <paramref name="count"/> rows as a new list when there are more, else the table's own list.</summary>
    public List<ChatRowData>? GetPostsCopyFromBack(int count)
    {
        var rows = posts?.data;
        if (rows is null || rows.Count <= count)
            return rows;
        return rows.GetRange(rows.Count - count, count);
    }

    public bool IsMuted(string? player) => player != null && m_MutedPlayers != null && MutedSet().Contains(player);

    public bool IsThisRoomId(string? roomId) => string.Equals(roomId, receiverId, StringComparison.Ordinal) || string.Equals(roomId, playerId, StringComparison.Ordinal);

    /// <summary>Counts posts of others after the read row; all of them when the read row is not loaded.</summary>
    public void RecalculateUnreadMessages()
    {
        long count = 0;
        if (posts?.data is { } rows)
        {
            int start = PositionOfRow(rows, m_LastReadMessage) + 1;
            for (int i = start; i < rows.Count; i++)
            {
                if (!IsPlayer(rows[i].m_PlayerId.value))
                    count++;
            }
        }
        SetUnread(count);
    }

    public void RecheckIfHasMessages()
    {
        bool wanted = posts != null && posts.count > 0;
        if (m_HasMessages.value != wanted)
            m_HasMessages.value = wanted;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"ChatRoom {id} {roomType} length {roomLength} unread {m_UnreadMessageCount}");

    // ----- steps

    private void AddRow(ChatRowData row)
    {
        if (posts is not null)
        {
            posts.Add(row, false, false);
            return;
        }
        posts = ChatData.CreateEmpty();
        posts.Add(row, false, false);
        onPostsInitialized?.Invoke();
    }

    // What one post does to the unread count, found before it is added: a new row after every loaded one (or just
    // before the pending ones) adds itself; a row that updates a loaded one changes nothing while its author stays on
    // the same side. Anything else (the read row itself, no table yet) recounts: none.
    private int? UnreadChange(ChatRowData post)
    {
        if (posts is null || m_LastReadMessage < 0 || post.m_RowId == m_LastReadMessage)
            return null;
        bool other = !IsPlayer(post.m_PlayerId.value);
        if (posts.Find(post.m_RowId) is not { } existing)
            return other ? 1 : 0;
        return other == !IsPlayer(existing.m_PlayerId.value) ? 0 : null;
    }

    private void ApplyUnreadChange(int? change)
    {
        if (change is { } delta)
            SetUnread(m_UnreadMessageCount + delta);
        else
            RecalculateUnreadMessages();
    }

    private void SetUnread(long count)
    {
        if (count == m_UnreadMessageCount)
            return;
        m_UnreadMessageCount = count;
        onUnreadMessageCountChanged?.Invoke(count);
    }

    // Rows from the backend stand in index order in front of the pending rows: a binary search finds the read row,
    // checked against the row the index holds; a table in another order is walked.
    private int PositionOfRow(List<ChatRowData> rows, long rowId)
    {
        if (rowId is < int.MinValue or > int.MaxValue || posts?.Find((int)rowId) is not { } row)
            return -1;
        int low = 0, high = System.Math.Max(rows.Count - m_PendingMessages, 0) - 1;
        while (low <= high)
        {
            int mid = low + ((high - low) >> 1);
            int at = rows[mid].m_RowId;
            if (at == rowId)
            {
                if (ReferenceEquals(rows[mid], row))
                    return mid;
                break;
            }
            if (at < rowId)
                low = mid + 1;
            else
                high = mid - 1;
        }
        return rows.IndexOf(row);
    }

    private void CatchUp()
    {
        m_CatchUpDue = false;
        ChatRoomWatch.onCatchUp?.Invoke(this, NewestPostId() + 1);
    }

    // The newest backend row held (own posts still pending have negative ids); -1 when none.
    private long NewestPostId()
    {
        long newest = -1;
        if (posts?.data is { } rows)
        {
            foreach (var row in rows)
                newest = System.Math.Max(newest, row.m_RowId);
        }
        return newest;
    }

    // Where a row goes when the table already holds a newer backend row: in front of the first one; -1 when none.
    private int FirstLaterPostPosition(int rowId)
    {
        if (posts?.data is not { } rows)
            return -1;
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].m_RowId > rowId)
                return i;
        }
        return -1;
    }

    // A table emptied from outside while own posts were pending holds fewer pending rows than counted: only the
    // trailing rows with pending ids still wait for their echo.
    private void FitPendingToTable(List<ChatRowData> rows)
    {
        if (m_PendingMessages <= rows.Count && rows[rows.Count - m_PendingMessages].m_RowId < 0)
            return;
        int trailing = 0;
        for (int i = rows.Count - 1; i >= 0 && rows[i].m_RowId < 0; i--)
            trailing++;
        m_PendingMessages = System.Math.Min(trailing, m_PendingMessages);
    }

    private HashSet<string> MutedSet()
    {
        var source = m_MutedPlayers?.data ?? System.Array.Empty<string>();
        if (m_MutedSet is null || !ReferenceEquals(source, m_MutedSource))
        {
            m_MutedSet = new HashSet<string>(source.Where(s => s != null), StringComparer.Ordinal);
            m_MutedSource = source;
        }
        return m_MutedSet;
    }

    private bool IsPlayer(string? author) => string.Equals(author, playerId, StringComparison.Ordinal);

    private static long Timestamp(double time) => double.IsFinite(time) ? (long)time : 0L;

    public static long Now() => Fennick.Utils.Time.HasClockSource ? Fennick.Utils.Time.GetCurrentTimeMillis() : DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
