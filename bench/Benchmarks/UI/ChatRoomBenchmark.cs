using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Fennick.Chats;
using Fennick.Configs.Chats;
using Fennick.Table.Chats;
using Fennick.TestFixtures.Chat;
using Fennick.VarnexData;
using Varnex.Plugins.Chat;
using Languages = Fennick.Configs.Language.LanguageSelection.Languages;

namespace Benchmarks.UI;

internal static class ChatRooms
{
    public static string Body(string message) => "[12,3,\"Fox\",\"" + message + "\",\"\",0]";

    /// <summary>A received page of <paramref name="count"/> posts from <paramref name="first"/>, by the authors <paramref name="author"/> names.</summary>
    public static ChatRoom Page(int first, int count, Func<int, string>? author = null)
    {
        var rows = new List<ChatRowData>(count);
        for (int i = 0; i < count; i++)
        {
            rows.Add(new ChatRowData(first + i, author?.Invoke(i) ?? "p" + (i % 7), Body("post number " + (first + i)), 1_767_225_600_000 + first + i));
        }
        var page = new ChatRoom { roomLength = first + count, entriesLeft = first + count, posts = ChatData.CreateEmpty() };
        page.posts.SetData(rows);
        return page;
    }

    public static ChatRoom Room(int rows, int first = 0)
    {
        var room = new ChatRoom("global-en", Languages.English, "me", ChatRoom.s_GlobalSystemMessageCount, null);
        room.InsertLatestPostHistory(Page(first, rows));
        return room;
    }
}

/// <summary>
/// A live post into rooms of 100, 1,000 and 10,000 rows (the same 10,000-row room the chat screen scrolls): the post
/// is taken off again so every operation meets the same room. Time and bytes per post stay flat across the sizes:
/// the same-id check is an index look-up and the unread count moves by one.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class ChatLiveMessageBenchmark
{
    [Params(100, 1_000, 10_000)]
    public int Rows;

    private HeadlessHost m_Host = null!;
    private ChatRoom m_Room = null!;
    private Message m_Message;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        m_Room = ChatRooms.Room(Rows);
        m_Message = new Message(new PlayerId("p2"), 1_767_225_700_000, ChatRooms.Body("a live post"), false);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Reset();

    [Benchmark]
    public long ReceiveOnePost()
    {
        m_Room.OnMessageReceived((uint)Rows, m_Message);
        m_Room.posts!.RemoveAt(Rows);
        return m_Room.unreadMessageCount;
    }
}

/// <summary>
/// A page of 50 older posts into a room of 1,000 shown by a list with 20 bound row views, and the removal of 300 rows
/// of 50 muted authors from 1,000. Each operation meets a fresh room.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
[InvocationCount(16, 1)]
public class ChatPageBenchmark
{
    private HeadlessHost m_Host = null!;
    private ChatRoom m_Room = null!;
    private ChatRoom m_Page = null!;
    private Fennick.Carousel.ChatDynamicCarouselDisplay m_List = null!;
    private HashSet<string> m_Muted = null!;
    private ChatData m_MutedTable = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        m_Muted = Enumerable.Range(0, 50).Select(i => "muted" + i).ToHashSet(StringComparer.Ordinal);
        IterationSetup();
        int ranges = 0, unread = 0;
        m_Room.posts!.m_OnInsertRange += (_, _) => ranges++;
        m_Room.onUnreadMessageCountChanged += _ => unread++;
        InsertOlderPage();
        Console.WriteLine($"// a page of 50 into 1,000 rows with {m_List.itemCount} row views: {ranges} insert notification(s), {unread} unread-count notification(s)");
        IterationSetup();
        Console.WriteLine($"// muted removal: {RemoveMuted()} rows of {m_Muted.Count} muted authors removed from 1,000");
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Reset();

    [IterationSetup]
    public void IterationSetup()
    {
        m_Host.Reset();
        m_Room = ChatRooms.Room(1000, first: 50);
        m_Page = ChatRooms.Page(0, 50);
        m_List = ChatListScene.BuildChat(m_Room.posts!, height: 600f);
        m_Host.StepFrames(4);
        // three rows in ten by one of 50 muted authors: 300 of 1,000
        m_MutedTable = ChatRooms.Page(0, 1000, i => i % 10 < 3 ? "muted" + (i / 10 % 50) : "p" + (i % 7)).posts!;
    }

    [Benchmark]
    public long InsertOlderPage()
    {
        m_Room.InsertLatestPostHistory(m_Page);
        return m_Room.posts!.count;
    }

    [Benchmark]
    public int RemoveMuted()
    {
        int before = m_MutedTable.count;
        m_MutedTable.RemoveMutedMessages(m_Muted);
        return before - m_MutedTable.count;
    }
}

/// <summary>The post cache of 200 rooms of 30 posts saved into the stored-settings file (20 posts a room kept); one room changes before each save.</summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class ChatCacheSaveBenchmark
{
    private HeadlessHost m_Host = null!;
    private ChatRoomPostCache m_Cache = null!;
    private ChatRoom m_Changing = null!;
    private string m_File = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        m_File = Path.Combine(Path.GetTempPath(), $"fennick-bench-chat-{Environment.ProcessId}", "settings.json");
        StoredSettings.UseFile(m_File);
        var list = ConfigAsset.Create<ChatRoomList>();
        for (int r = 0; r < 200; r++)
        {
            var room = new ChatRoom(EChatRoomTypes.Private, "room" + r, "p" + r, "me", ChatRoom.s_PrivateSystemMessageCount, EChatMemberRoles.Private);
            room.InsertLatestPostHistory(ChatRooms.Page(0, 30));
            list.Add(room);
        }
        m_Changing = list[0]!;
        var holder = new SceneObject("ChatStart");
        holder.SetActive(false);
        m_Cache = holder.AddComponent<ChatRoomPostCache>();
        m_Cache.Setup(new[] { list });
        holder.SetActive(true);
        SaveChangedCache();
        Console.WriteLine($"// 200 rooms: {StoredSettings.GetString(m_Cache.m_Key).Length:N0} characters stored, settings file {new FileInfo(m_File).Length:N0} bytes");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Reset();
        Directory.Delete(Path.GetDirectoryName(m_File)!, true);
    }

    [Benchmark]
    public int SaveChangedCache()
    {
        m_Changing.roomLength++;
        m_Cache.SaveCache();
        return m_Cache.writes;
    }
}
