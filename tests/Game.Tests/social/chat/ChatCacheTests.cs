/*
 * Saves chat room descriptors and posts to a real settings file and loads them again as a later
 * run of the game would. Calling StoredSettings.UseFile again on the same path stands for a
 * restart, after which a newly made cache holds only what was written. Make creates a cache on an
 * inactive holder, so its setup comes before activation, when the stored text is loaded. Saving is
 * triggered by loss of focus, by shutdown or by a direct call, and the writes counter tells a real
 * write from a skipped one.
 */
using Engine;
using Fennick;
using Fennick.Chats;
using Fennick.Configs.Chats;
using Fennick.Table.Chats;
using Fennick.VarnexData;
using Languages = Fennick.Configs.Language.LanguageSelection.Languages;

namespace Game.Tests.Social.Chat;

/// <summary>The descriptor and post caches through a real stored-settings file, across simulated runs.</summary>
public sealed class ChatCacheTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// The new GUID gives each test its own folder, so stored text cannot pass from one test to
    /// another.
    /// </summary>
    private readonly string m_File = Path.Combine(HeadlessHost.testDataPath, $"chat-cache-{Guid.NewGuid():N}", "settings.json");

    public ChatCacheTests() => StoredSettings.UseFile(m_File);

    public void Dispose()
    {
        m_Host.Reset();
        // The folder may not exist if a test stored nothing, and deleting a missing folder would
        // throw.
        if (Directory.Exists(Path.GetDirectoryName(m_File)))
            Directory.Delete(Path.GetDirectoryName(m_File)!, true);
    }

    private static TCache Make<TCache>(Action<TCache>? setup = null) where TCache : SceneComponent
    {
        var holder = new SceneObject("ChatStart");
        holder.SetActive(false);
        var cache = holder.AddComponent<TCache>();
        setup?.Invoke(cache);
        holder.SetActive(true);
        return cache;
    }

    /// <summary>
    /// Fills the room as if the backend had sent its history, with row ids from 0 to rows - 1 and
    /// messages "m0", "m1" and so on. Pending posts are added after that and are not part of the
    /// history.
    /// </summary>
    private static ChatRoom RoomWith(string id, int rows, int pending = 0)
    {
        var room = new ChatRoom(EChatRoomTypes.Private, id, "p2", "me", 3, EChatMemberRoles.Private);
        var received = new ChatRoom { roomLength = rows, posts = ChatData.CreateEmpty() };
        received.posts.SetData(Enumerable.Range(0, rows).Select(i => new ChatRowData(i, "p2", "[1,\"x\",\"N\",\"m" + i + "\",\"\",0]", i)).ToList());
        room.InsertLatestPostHistory(received);
        for (int i = 0; i < pending; i++)
            room.AddPending("[1,2,\"Me\",\"pending\",\"\",0]", 100 + i);
        return room;
    }

    private static ChatRoomList List(params ChatRoom[] rooms)
    {
        var list = ConfigAsset.Create<ChatRoomList>();
        foreach (var room in rooms)
            list.Add(room);
        return list;
    }

    [Fact]
    public void ThePostCacheKeepsTheNewestRowsOfEachRoomWithoutPendingOnesAcrossARun()
    {
        // The room "g" has no posts, so it must not get an entry.
        var lists = new[] { List(new ChatRoom("g", Languages.English, "me", 2, null)), List(RoomWith("big", 35), RoomWith("small", 12, pending: 2)), List() };
        var first = Make<ChatRoomPostCache>(c => c.Setup(lists));
        m_Host.NotifyFocus(false);
        Assert.Equal(1, first.writes);

        StoredSettings.UseFile(m_File);
        // Made without Setup, so the entries can come only from the file.
        var second = Make<ChatRoomPostCache>();

        Assert.Equal(new[] { "big", "small" }, second.keys.Order());
        var big = second.GetValue("big")!;
        // The full length of 35 is stored although only the newest 20 rows are, 15 to 34. A room
        // with 12 rows keeps them all, without its two pending ones.
        Assert.Equal(35L, big.roomLenght);
        Assert.Equal(Enumerable.Range(15, 20), big.posts!.Select(r => r!.m_RowId));
        Assert.Equal("x", big.posts![0]!.m_CrestId.value);
        var small = second.GetValue("small")!;
        Assert.Equal(Enumerable.Range(0, 12), small.posts!.Select(r => r!.m_RowId));
        Assert.Equal("m11", small.posts![^1]!.m_Message.value);
    }

    [Fact]
    public void ARoomWithoutPostsAtTheNextSaveLosesItsEntryAndAnUnchangedCacheIsNotWrittenAgain()
    {
        var room = RoomWith("r", 3);
        var lists = new[] { List(room) };
        var cache = Make<ChatRoomPostCache>(c => c.Setup(lists));
        cache.SaveCache();
        // Nothing has changed since the first save, so this one must not write.
        cache.SaveCache();
        Assert.Equal(1, cache.writes);

        lists[0].RemoveById("r");
        // Shutdown saves too, and the removed room makes the content differ, which gives the
        // second write.
        m_Host.Shutdown();

        Assert.Equal(2, cache.writes);
        Assert.Equal(0, cache.count);
        StoredSettings.UseFile(m_File);
        // An emptied cache is stored as an empty object, which replaces the old entry in the file.
        Assert.Equal("{}", StoredSettings.GetString("ChatRoomPostCache::Rooms"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"r\":{\"roomLenght\":\"many\"}}")]
    public void StoredTextThatIsAbsentEmptyOrUnreadableLeavesTheCacheEmpty(string? stored)
    {
        if (stored != null)
            StoredSettings.SetString("ChatRoomPostCache::Rooms", stored);
        using var log = Log.Capture();

        var cache = Make<ChatRoomPostCache>();

        Assert.Equal(0, cache.count);
        // Absent or empty text is a normal first run and logs nothing. The other three cases log
        // one error each, including valid JSON of the wrong shape, and none of them throws.
        Assert.Equal(stored is null or "" ? 0 : 1, log.Errors.Count());
    }

    [Fact]
    public void AfterTenRunsInWhichRoomsComeAndGoTheDescriptorCacheHoldsOnlyThePlayersRooms()
    {
        // The fixed seed makes the rooms of each run the same every time the test is run.
        var random = new Random(3);
        string[] reported = System.Array.Empty<string>();
        for (int run = 0; run < 10; run++)
        {
            StoredSettings.UseFile(m_File);
            var cache = Make<ChatRoomCache>();
            // Checks the previous run's result: whatever was loaded must be among the rooms
            // reported then. In the first run that list is empty, so the cache must be empty too.
            Assert.All(cache.keys, key => Assert.Contains(key, reported));
            reported = Enumerable.Range(0, 30).Where(_ => random.Next(3) == 0).Select(i => "room" + i).ToArray();
            foreach (var id in reported.Where(id => !cache.Contains(id)))
                cache.SetValue(id, new VarnexGetRooms.RoomData { room = "[1,0,\"me\",\"" + id + "\"]", receiver = null, role = EChatMemberRoles.Private });
            // Drops the rooms that were not reported this time; without it the cache would grow
            // with each run.
            cache.KeepOnly(reported);
            m_Host.NotifyFocus(false);
            m_Host.NotifyFocus(true);
            SceneObject.Destroy(cache.sceneObject);
            m_Host.Step();
        }

        StoredSettings.UseFile(m_File);
        var last = Make<ChatRoomCache>();
        Assert.Equal(reported.Order(), last.keys.Order());
        Assert.Equal(EChatMemberRoles.Private, last.GetValue(reported[0])!.role);
        // Pins the stored form exactly: an absent receiver is written as null and the role as a
        // number.
        Assert.Contains("\"" + reported[0] + "\":{\"room\":\"[1,0,\\\"me\\\",\\\"" + reported[0] + "\\\"]\",\"receiver\":null,\"role\":1}",
            StoredSettings.GetString("ChatRoomCache::Rooms"), StringComparison.Ordinal);
    }
}
