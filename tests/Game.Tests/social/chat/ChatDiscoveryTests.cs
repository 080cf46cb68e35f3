/*
 * Follows a chat room from the moment its id becomes known until its first posts are shown, and
 * counts what is sent on the way. Ids come from the room list or from discovery events, a batch
 * asks for unknown descriptors, and the answers are registered, watched and given a request for
 * posts in later batches. WorkerPump runs the library on another thread and then drains its
 * callbacks on the test's own, while Batch lets one batch interval pass. The constructor resets
 * the static chat state and wires the components before it activates them, and Dispose clears that
 * state again.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Chats;
using Fennick.Configs.Chats;
using Fennick.Configs.Containers;
using Fennick.Table.Chats;
using Fennick.TestFixtures.Backend;
using Fennick.Utils;
using Fennick.VarnexData;
using Game.Tests.Backend.Commands;
using Newtonsoft.Json.Linq;
using SOEvents;
using Varnex.Plugins.Chat;

namespace Game.Tests.Social.Chat;

/// <summary>
/// Room discovery, registration, watching and the first page of posts over the fake library: the library's events
/// come from a worker thread, batches are stepped frame by frame, every send and flush is counted.
/// </summary>
public sealed class ChatDiscoveryTests : BackendCommandTest
{
    private readonly HeadlessHost m_Host = new();
    private readonly string m_File = Path.Combine(HeadlessHost.testDataPath, $"chat-discovery-{Guid.NewGuid():N}", "settings.json");
    private readonly Varnex.Manager<PlayerDocument> m_Manager;

    private readonly BoolEvent m_PlayerData = ConfigAsset.Create<BoolEvent>("ReceivedPlayerData");
    private readonly StringEvent m_PlayerId = ConfigAsset.Create<StringEvent>("PlayerId");
    private readonly BoolEvent m_ReceivedRooms = ConfigAsset.Create<BoolEvent>("ReceivedChatRoom");
    private readonly ChatData m_Receivers = ChatData.CreateEmpty();
    private readonly IntQueue m_Pending = ConfigAsset.Create<IntQueue>("PendingRooms");
    private readonly StringIntDictionary m_LastMessages = ConfigAsset.Create<StringIntDictionary>("LastMessages");
    /// <summary>
    /// Holds, for each squad room, the row id at which this player's view of its posts begins.
    /// </summary>
    private readonly StringIntDictionary m_SquadStarts = ConfigAsset.Create<StringIntDictionary>("SquadStarts");
    /// <summary>
    /// The position in the array is the room type's number: 0 global, 1 private, 2 squad. Tests
    /// index it by type.
    /// </summary>
    private readonly ChatRoomList[] m_Lists =
        { ConfigAsset.Create<ChatRoomList>("Global"), ConfigAsset.Create<ChatRoomList>("Private"), ConfigAsset.Create<ChatRoomList>("Squad") };

    private readonly ChatRoomHandler m_Handler;
    private readonly ChatRoomCache m_RoomCache;
    private readonly ChatRoomPostCache m_PostCache;

    public ChatDiscoveryTests()
    {
        // Chosen before the caches are created, since they load their stored text on activation.
        StoredSettings.UseFile(m_File);
        VarnexBase.ResetSocialForTests();
        VarnexGetRoomList.ResetRoomListForTests();
        ObserveChats.ResetForTests();
        ChatRoomWatch.ResetForTests();
        m_Manager = NewManager();
        VarnexSend.Setup(m_Manager);
        VarnexGetRoomList.Setup(m_Manager.GetRoomListCommand());
        // The same id as in m_PlayerId below and in the private descriptors, where it tells this
        // player from the other one.
        VarnexGetRoomList.SetPlayerId("p1");
        ObserveChats.Setup(m_Manager);
        m_PlayerId.value = "p1";

        var holder = new SceneObject("Chat");
        // Kept inactive until Wire has run, so no component starts without its events and lists.
        holder.SetActive(false);
        m_RoomCache = holder.AddComponent<ChatRoomCache>();
        m_PostCache = holder.AddComponent<ChatRoomPostCache>();
        holder.AddComponent<ChatDiscoverRooms>();
        holder.AddComponent<ChatRoomPostFetch>();
        m_Handler = holder.AddComponent<ChatRoomHandler>();
        // The 0.5 is the batch interval in seconds, which Batch has to exceed.
        m_Handler.Wire(m_PlayerData, m_PlayerId, m_ReceivedRooms, m_Receivers, m_Pending, m_LastMessages, m_SquadStarts, null, m_Lists, 0.5f);
        holder.SetActive(true);
    }

    public override void Dispose()
    {
        m_Host.Reset();
        ObserveChats.ResetForTests();
        ChatRoomWatch.ResetForTests();
        VarnexBase.ResetSocialForTests();
        VarnexGetRoomList.ResetRoomListForTests();
        base.Dispose();
    }

    /// <summary>
    /// Counts calls to the library's send function. Several commands in one batch should add one
    /// call, so this is counted apart from the sends.
    /// </summary>
    private int Flushes => Fake.CallsTo("Varnex_Session_Send").Count;

    private FakeSend[] SendsOf(string name) => Fake.Sends.Where(s => s.Name == name).ToArray();

    // The library's job on its own thread, then the main thread's drain.
    private void WorkerPump()
    {
        var worker = new Thread(Pump);
        worker.Start();
        // Waiting for the worker ensures that its callbacks are all queued before the drain, which
        // keeps the test free of races.
        worker.Join();
        Async.InvokeActions();
    }

    /// <summary>
    /// Slightly more than one interval of 0.5 s and less than two, so one call stands for one
    /// batch.
    /// </summary>
    private void Batch() => m_Host.StepSeconds(0.6f);

    private void Start()
    {
        // Raising the event asks for the room list, and setting it to true again asks once more,
        // as one test relies on.
        m_PlayerData.value = true;
    }

    private void AnswerList(params string[] ids)
    {
        // Answers the newest request; a call without ids gives an empty list.
        Fake.Answer(SendsOf("RoomList").Last(), FakeAnswer.Success(new JObject { ["rooms"] = new JArray(ids) }.ToString()));
        WorkerPump();
    }

    private void AnswerRooms(string id, string descriptor, string? receiver = null)
    {
        // Takes the newest unanswered request for this id. When two are open, the later one is
        // answered first, and a call with none open throws.
        var send = SendsOf("getrooms").Last(s => !s.Answered && JObject.Parse(s.Payload!)["rid"]!.ToString() == id);
        var record = new JObject { ["room"] = descriptor, ["role"] = 1 };
        // The receiver is left out of the record, not written as null, when the test gives none.
        if (receiver != null)
            record["receiver"] = receiver;
        Fake.Answer(send, FakeAnswer.Success(new JObject { [id] = record }.ToString()));
        WorkerPump();
    }

    private void Discover(string id, bool state)
    {
        Fake.PushRoomDiscovered("p1", id, state);
        WorkerPump();
    }

    [Fact]
    public void AnIdFromTheListAndFromDiscoveryIsAskedForOnceRegisteredWatchedAndEachBatchFlushesOnce()
    {
        Start();
        // The id is reported twice, by discovery and by the list, yet only one request may follow.
        // Both reports wait for the batch, so nothing is sent at first.
        Discover("a", true);
        AnswerList("a");
        Assert.Empty(SendsOf("getrooms"));

        Batch();
        var asked = Assert.Single(SendsOf("getrooms"));
        Assert.Equal("a", JObject.Parse(asked.Payload!)["rid"]!.ToString());
        Assert.Equal(1, Flushes);
        Assert.True(m_ReceivedRooms.value); // the first delivery, empty

        // The descriptor's first number is the room type and, for a global room, the second is its
        // language; "[0,0]" is global and English.
        AnswerRooms("a", "[0,0]");
        Batch();
        var room = Assert.Single(m_Lists[0].m_Rooms);
        Assert.Equal(("a", Fennick.Configs.Language.LanguageSelection.Languages.English), (room.id, room.language));
        Assert.True(ObserveChats.IsWatching("a"));
        Assert.Equal(2, Flushes);
        // The descriptor is cached after registration, so a later run need not ask for it.
        Assert.NotNull(m_RoomCache.GetValue("a"));

        Batch();
        var page = JObject.Parse(Assert.Single(SendsOf("getroomposts")).Payload!);
        // Negative positions count from the end, so -20 to -1 asks for the newest 20 posts.
        Assert.Equal(("a", -20L, -1L, 0L), (page["rid"]!.ToString(), (long)page["start"]!, (long)page["end"]!, (long)page["lim"]!));
        Assert.Equal(3, Flushes);
        Assert.Single(SendsOf("getrooms"));

        // A quiet spell opens no batch.
        Batch();
        Assert.Equal(3, Flushes);

        // The other player's live post, from the worker, reaches the watched room.
        Fake.PushRoomMessage("a", 0, "p2", 1000, "[2,0,\"Owl\",\"hi\",\"\",0]", false);
        WorkerPump();
        // The body's fourth field is the message, and it must reach the room object that sits in
        // the list.
        Assert.Equal("hi", Assert.Single(room.posts!.data!).m_Message.value);
    }

    [Fact]
    public void ARoomListedAgainWhileItsDescriptorIsOnItsWayIsRegisteredOnceAndItsPostsReachTheRoomShown()
    {
        // Every player document asks for the room list again: the second list comes while the first request is out.
        Start();
        AnswerList("a");
        Batch();
        // The first descriptor request is still open and the room is not registered, so the second
        // list leads to another request for the same id.
        Start();
        AnswerList("a");
        Batch();
        AnswerRooms("a", "[0,0]");
        Batch();
        // Answers the remaining request after the room has been registered, which must not create
        // a second room.
        AnswerRooms("a", "[0,0]");
        Batch();

        var room = Assert.Single(m_Lists[0].m_Rooms);
        Fake.PushRoomMessage("a", 0, "p2", 1000, "[2,0,\"Owl\",\"hi\",\"\",0]", false);
        WorkerPump();
        // If the second answer had replaced the room or its watch, this post would reach an object
        // that the list does not hold.
        Assert.Equal("hi", Assert.Single(room.posts!.data!).m_Message.value);
    }

    [Fact]
    public void ACachedDescriptorIsRegisteredWithTheNextBatchWithoutARequest()
    {
        // Seeded before the list arrives, so the descriptor is already known and only the
        // registration is left to do.
        m_RoomCache.SetValue("c", new VarnexGetRooms.RoomData { room = "[2,0,\"s1\"]", role = EChatMemberRoles.None });
        Start();
        AnswerList("c");
        Batch();

        Assert.Empty(SendsOf("getrooms"));
        Assert.Equal("s1", Assert.Single(m_Lists[2].m_Rooms).receiverId);
    }

    [Fact]
    public void RoomsReportedGoneBeforeTheSendOrBeforeTheirAnswerAreNeverRegistered()
    {
        Start();
        AnswerList();
        Discover("q", true);
        // Found and gone within one batch cancel out, so no descriptor is asked for.
        Discover("q", false);
        Batch();
        Assert.Empty(SendsOf("getrooms"));
        Assert.True(m_ReceivedRooms.value); // a batch that cancelled out still delivers

        Discover("late", true);
        Batch();
        Assert.Single(SendsOf("getrooms"));
        // Here the request is already out when the room goes, so its answer has to be ignored on
        // arrival.
        Discover("late", false);
        AnswerRooms("late", "[0,1]");
        Batch();

        Assert.Empty(m_Lists[0].m_Rooms);
        Assert.False(ObserveChats.IsWatching("late"));
    }

    [Fact]
    public void ARegisteredRoomReportedGoneLeavesItsListItsReceiverRowAndItsSquadStart()
    {
        Start();
        AnswerList("pr", "sq");
        Batch();
        AnswerRooms("pr", "[1,0,\"p1\",\"x\"]", "[3,\"crest\",\"Fox\"]");
        AnswerRooms("sq", "[2,0,\"s1\"]");
        Batch();
        // The first batch registers the rooms and this one sends the squad room's length request,
        // which is answered next.
        Batch();
        Fake.Answer(SendsOf("getroomlength").Single(), FakeAnswer.Success("{\"id\":\"sq\",\"length\":4,\"left\":4}"));
        WorkerPump();
        // A squad room seen for the first time starts at its last post: a length of 4 gives row id
        // 3.
        Assert.Equal(3, m_SquadStarts.Get("sq"));
        var row = Assert.Single(m_Receivers.data!);
        // In a receiver row the player id field holds the room's id, and the receiver id field
        // holds the other player's.
        Assert.Equal(("pr", "x", "Fox"), (row.m_PlayerId.value, row.m_ReceiverId.value, row.m_Nick.value));

        Discover("pr", false);
        // No batch follows: a registered room is removed as soon as the event is drained.
        Discover("sq", false);

        Assert.Empty(m_Lists[1].m_Rooms);
        Assert.Empty(m_Lists[2].m_Rooms);
        Assert.Empty(m_Receivers.data!);
        Assert.False(m_SquadStarts.dictionary.ContainsKey("sq"));
    }

    /// <summary>
    /// Each case gives a descriptor, a receiver record, the expected list index and the expected
    /// receiver id, with -1 for no room. Languages 0 to 5 are accepted and 6 is not. A private room
    /// needs a receiver record and two player ids, and its receiver is whichever of them is not
    /// "p1".
    /// </summary>
    public static TheoryData<string, string?, int, string?> Descriptors => new()
    {
        { "[0,0]", null, 0, "" },
        { "[0,5]", null, 0, "" },
        { "[0,6]", null, -1, null },
        { "[1,0,\"p1\",\"x\"]", "[1,\"\",\"X\"]", 1, "x" },
        { "[1,0,\"x\",\"p1\"]", "[1,\"\",\"X\"]", 1, "x" },
        { "[1,0,\"x\",\"p1\"]", null, -1, null },
        { "[2,0,\"s1\"]", null, 2, "s1" },
        { "[7,0]", null, -1, null },
        { "[]", null, -1, null },
        { "{\"type\":0}", null, -1, null },
        { "not json", null, -1, null },
        { "[1,0]", "[1,\"\",\"X\"]", -1, null },
    };

    [Theory]
    [MemberData(nameof(Descriptors))]
    public void EachDescriptorGivesARoomOfItsTypeOrNone(string descriptor, string? receiver, int list, string? receiverId)
    {
        var room = m_Handler.RegisterChatRoom("r", new VarnexGetRooms.RoomData { room = descriptor, receiver = receiver });

        // Finds the list by looking for the returned object itself, so a room that was returned
        // but not added gives -1 as well.
        Assert.Equal(list, room == null ? -1 : System.Array.FindIndex(m_Lists, l => l.m_Rooms.Contains(room)));
        if (room != null)
            Assert.Equal(receiverId, room.receiverId);
    }

    [Fact]
    public void ALocalRoomIsAdoptedByItsPlayerEvenWhenItsQueuedPositionWentStale()
    {
        var gone = new ChatRoom(EChatRoomTypes.Private, "y", "y", "p1", 3, EChatMemberRoles.Inviter);
        var local = new ChatRoom(EChatRoomTypes.Private, "x", "x", "p1", 3, EChatMemberRoles.Inviter);
        m_Lists[1].Add(gone);
        m_Lists[1].Add(local);
        // Position 1 is right for the room "x" now, but removing "y" moves it to 0 and leaves the
        // queue pointing past the end. The room then has to be found by its player.
        m_Pending.Enqueue(1);
        m_Lists[1].RemoveById("y");
        m_Receivers.Add(new ChatRowData(0, "x", "[1,\"\",\"X\"]", 5), true, true);

        var room = m_Handler.RegisterChatRoom("r9", new VarnexGetRooms.RoomData { room = "[1,0,\"p1\",\"x\"]", receiver = "[4,\"c\",\"Xena\"]" });

        // The local object is kept and only its id changes, so anything that holds the room stays
        // valid.
        Assert.Same(local, room);
        Assert.Equal("r9", local.id);
        Assert.Single(m_Lists[1].m_Rooms);
        // The stale position is consumed too, or it would later be matched with some other room.
        Assert.Equal(0, m_Pending.count);
        var row = Assert.Single(m_Receivers.data!);
        // The existing row takes over the new room id, name and level; no second row is added.
        Assert.Equal(("r9", "x", "Xena", 4), (row.m_PlayerId.value, row.m_ReceiverId.value, row.m_Nick.value, row.m_Level.value));
    }

    [Fact]
    public void TheWatchSubscriptionLivesWhileARoomIsWatchedAndKeepsTheFirstCallback()
    {
        var heard = new List<string>();
        ObserveChats.WatchRoom("a", (i, m) => heard.Add("first " + m.content), false);
        // A second watch on the same room is ignored, so a post is heard once and by the first
        // callback.
        ObserveChats.WatchRoom("a", (i, m) => heard.Add("second " + m.content), false);
        Fake.PushRoomMessage("a", 0, "p2", 1, "one", false);
        WorkerPump();
        Assert.Equal(new[] { "first one" }, heard);

        // This was the only watched room, so the shared subscription ends with it and the next
        // post goes unheard.
        ObserveChats.StopWatchingRoom("a");
        Assert.False(ObserveChats.hasWatchSubscription);
        Fake.PushRoomMessage("a", 1, "p2", 1, "two", false);
        WorkerPump();
        Assert.Single(heard);

        ObserveChats.WatchRoom("b", (i, m) => heard.Add("b " + m.content), false);
        Assert.True(ObserveChats.hasWatchSubscription);
        // One creation came with the first watch and one with room "b"; the repeated watch on "a"
        // made none.
        Assert.Equal(2, Fake.CallsTo("Varnex_Plugins_Chat_Subscriptions_WatchRoom_Create").Count);

        var discovered = new List<string?>();
        ObserveChats.DiscoverRooms((id, state) => discovered.Add("first " + id));
        // Discovery follows the same rule as watching: the first callback stays.
        ObserveChats.DiscoverRooms((id, state) => discovered.Add("second " + id));
        Discover("d", true);
        Assert.Equal(new[] { "first d" }, discovered);
    }

    // Post fetching: the room, an optional cache entry, the backend's length, an optional stored squad start.
    public static TheoryData<string, int, long?, long, int?, string[]> Fetches => new()
    {
        { "a global room without a cache entry", 0, null, 7, null, new[] { "posts -20 -1 0" } },
        { "a private room whose cached length is current", 1, 120, 120, null, new[] { "length" } },
        { "a private room that grew", 1, 120, 121, null, new[] { "length", "posts -50 -1 0" } },
        { "a squad room first seen with 35 posts", 2, null, 35, null, new[] { "length", "posts -50 -1 34" } },
        { "a squad room first seen empty", 2, null, 0, null, new[] { "length", "posts -50 -1 none" } },
        { "a squad room with a start", 2, null, 9, 5, new[] { "posts -50 -1 5" } },
        { "a squad room with a cache entry that grew", 2, 10, 12, 5, new[] { "length", "posts -50 -1 0" } },
    };

    [Theory]
    [MemberData(nameof(Fetches))]
    public void TheFirstPageComesFromTheCacheOrTheBackend(string name, int type, long? cachedLength, long length, int? start, string[] expected)
    {
        // The name only labels the case in the test report.
        _ = name;
        var room = type == 0
            ? new ChatRoom("r", Fennick.Configs.Language.LanguageSelection.Languages.English, "p1", 2, null)
            : new ChatRoom((EChatRoomTypes)type, "r", "x", "p1", 3, EChatMemberRoles.None);
        m_Lists[type].Add(room);
        if (cachedLength is { } cached)
            m_PostCache.SetValue("r", new ChatRoomPostCache.ChatRoomStrippedData
            {
                roomLenght = cached,
                posts = new List<ChatRowData?> { new ChatRowData((int)cached - 1, "p2", "[2,0,\"Owl\",\"cached\",\"\",0]", 5) },
            });
        if (start is { } s)
            m_SquadStarts.Set("r", s);

        // Called directly, so only the fetch is under test and no discovery or registration adds
        // sends of its own.
        m_Handler.postFetch!.FetchLastPostForRoom("r");
        Batch();
        // Cases that go straight to the posts have no length request, and the loop then does
        // nothing.
        foreach (var send in SendsOf("getroomlength"))
            Fake.Answer(send, FakeAnswer.Success($"{{\"id\":\"r\",\"length\":{length},\"left\":{length}}}"));
        WorkerPump();
        // A request for posts that depends on the length goes out only with the batch after the
        // answer.
        Batch();

        var sent = Fake.Sends.Select(s => s.Name == "getroomlength" ? "length" : Describe(JObject.Parse(s.Payload!))).ToArray();
        Assert.Equal(expected, sent);
        // The start is the length minus one: 35 posts give 34, and an empty room gives -1, in
        // which case the request carries no limit.
        if (type == 2 && start is null)
            Assert.Equal(length - 1, m_SquadStarts.Get("r"));
        // When the length alone was asked for, the cache was current: its post is shown and the
        // room counts as loaded without a request for posts.
        if (expected is ["length"])
        {
            Assert.True(room.receivedInitialPosts.value);
            Assert.Equal("cached", Assert.Single(room.posts!.data!).m_Message.value);
        }
    }

    /// <summary>
    /// Shortens a request to the form used in the expected lists; a missing limit becomes "none",
    /// which differs from a limit of 0.
    /// </summary>
    private static string Describe(JObject page)
        => $"posts {page["start"]} {page["end"]} {page["lim"]?.ToString() ?? "none"}";

    [Fact]
    public void ALivePostDuringTheBatchWaitStillGetsTheHistoryBeforeItAndIsShownOnce()
    {
        var room = new ChatRoom("r", Fennick.Configs.Language.LanguageSelection.Languages.English, "p1", 2, null);
        m_Lists[0].Add(room);
        m_Handler.postFetch!.FetchLastPostForRoom("r");
        // Arrives after the fetch was asked for and before its batch. Having a post already must
        // not make the room look loaded.
        room.OnMessageReceived(30, new Message(new PlayerId("p2"), 1000, "[2,0,\"Owl\",\"live\",\"\",0]", false));
        Batch();

        var request = JObject.Parse(Assert.Single(SendsOf("getroomposts")).Payload!);
        Assert.Equal((-20L, -1L), ((long)request["start"]!, (long)request["end"]!));

        var posts = new JArray();
        // The page holds rows 11 to 30, and row 30 is the live post already shown.
        for (int i = 11; i <= 30; i++)
            posts.Add(new JObject { ["id"] = i, ["pid"] = "p2", ["time"] = i, ["data"] = "[2,0,\"Owl\",\"m" + i + "\",\"\",0]" });
        Fake.Answer(SendsOf("getroomposts")[0], FakeAnswer.Success(new JObject { ["id"] = "r", ["length"] = 31, ["left"] = 31, ["posts"] = posts }.ToString()));
        WorkerPump();

        // Twenty rows with 30 among them once: the page was merged by row id and not simply
        // appended, which would have given 21.
        Assert.Equal(Enumerable.Range(11, 20), room.posts!.data!.Select(r => r.m_RowId).Order());
    }
}
