using Engine;
using Fennick.Backend;
using Fennick.Configs.Chats;
using Fennick.Configs.Containers;
using Fennick.Table.Chats;
using Fennick.TestFixtures.Backend;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using Game.Tests.Backend.Commands;
using Newtonsoft.Json.Linq;
using SOEvents;
using static Game.Tests.Social.Chat.ChatWindowTests;

namespace Game.Tests.Social.Chat;

/// <summary>Sending posts with the pending row, replies, the tab's character limit and history paging, over the fake library.</summary>
public sealed class ChatSendAndHistoryTests : BackendCommandTest
{
    private readonly HeadlessHost m_Host = new();
    private readonly ChatRoomEvent m_Room = ConfigAsset.Create<ChatRoomEvent>("SendRoom");
    private readonly StringEvent m_Message = ConfigAsset.Create<StringEvent>("Message");
    private readonly StringEvent m_Reply = ConfigAsset.Create<StringEvent>("Reply");
    private readonly SOEvent m_Send = ConfigAsset.Create<SOEvent>("Send");
    private readonly IntEvent m_Rank = ConfigAsset.Create<IntEvent>("Rank");
    private readonly StringEvent m_Name = ConfigAsset.Create<StringEvent>("Name");
    private readonly StringEvent m_Crest = ConfigAsset.Create<StringEvent>("Crest");

    public ChatSendAndHistoryTests()
    {
        VarnexBase.ResetSocialForTests();
        NewManager();
        (m_Rank.value, m_Crest.value, m_Name.value) = (12, "3", "Fox");
    }

    public override void Dispose()
    {
        m_Host.Reset();
        VarnexBase.ResetSocialForTests();
        base.Dispose();
    }

    private ChatRoomMessageSend Sender() => Add<ChatRoomMessageSend>(s =>
    {
        (s.m_RequestedChatRoom, s.m_Message, s.m_Reply, s.m_Send) = (m_Room, m_Message, m_Reply, m_Send);
        (s.m_Rank, s.m_PlayerName, s.m_CrestId) = (m_Rank, m_Name, m_Crest);
    });

    // ----- sending

    [Theory]
    [InlineData(12, "3", "Fox", "hi", "", "[\"12\",\"3\",\"Fox\",\"hi\",\"\"]")]
    [InlineData(1, "", "Fo\"x\\", "a \"b\"", "@Owl ", "[\"1\",\"\",\"Fo\\\"x\\\\\",\"a \\\"b\\\"\",\"@Owl \"]")]
    public void TheBodyIsFiveJsonStringsWithoutSpaces(int level, string crest, string name, string message, string reply, string expected)
    {
        string body = ChatRoomMessageSend.Body(level, crest, name, message, reply);
        Assert.Equal(expected, body);
        var row = new ChatRowData(0, "me", body, 0);
        Assert.Equal((level, name, message, reply), (row.m_Level.value, row.m_Nick.value, row.m_Message.value, row.m_ReplyNick.value));
    }

    [Fact]
    public void SendingShowsThePendingPostScrollsToTheNewestAndPostsToTheRoom()
    {
        var room = Global("g1");
        Post(room, 2, "p2");
        float? scrolled = null;
        room.posts!.m_OnScrollProgress = p => scrolled = p;
        m_Room.value = room;
        Sender();
        m_Message.value = "hi";

        m_Send.Raise();

        var pending = room.posts.data![^1];
        Assert.Equal(("me", "hi", "Fox", 12, 1), (pending.m_PlayerId.value, pending.m_Message.value, pending.m_Nick.value, pending.m_Level.value, room.pendingMessages));
        Assert.True(pending.m_RowId < 0);
        Assert.Equal(1f, scrolled);
        var send = Assert.Single(Fake.Sends);
        var payload = JObject.Parse(send.Payload!);
        Assert.Equal(("posttochat", "g1", "hi", 0), (send.Name, (string?)payload["rid"], (string?)payload["msg"], (int)payload["type"]!));
        Assert.Null(payload["rpl"]);
    }

    public static TheoryData<string, string?> NothingRows => new()
    {
        { "no room", "hi" },
        { "empty id", "hi" },
        { "room", "" },
        { "room", null },
    };

    [Theory]
    [MemberData(nameof(NothingRows))]
    public void AnEmptyMessageNoRoomOrARoomWithoutIdSendsNothing(string roomCase, string? message)
    {
        var room = roomCase switch { "no room" => null, "empty id" => Global(""), _ => Global("g1") };
        m_Room.value = room;
        Sender();
        m_Message.value = message!;

        m_Send.Raise();

        Assert.Empty(Fake.Sends);
        Assert.Null(room?.posts);
    }

    [Fact]
    public void ARefusedPostIsMarkedFailedAndTheNextEchoReplacesThePostStillOnItsWay()
    {
        var room = Global("g1");
        m_Room.value = room;
        Sender();
        m_Message.value = "first";
        m_Send.Raise();
        m_Message.value = "second";
        m_Send.Raise();
        var (first, second) = (room.posts!.data![0], room.posts.data[1]);

        Fake.Answer(Fake.Sends[0], FakeAnswer.Failure(1003));
        Answer();

        Assert.True(first.m_Failed.value);
        Assert.False(second.m_Failed.value);
        Assert.Equal(1, room.pendingMessages);
        room.OnMessageReceived(7, new Varnex.Plugins.Chat.Message { author = new() { player = "me" }, content = Body("Fox", "second") });
        Assert.Equal(new[] { first, second }, room.posts.data);
        Assert.Equal((7, 0), (second.m_RowId, room.pendingMessages));
        Assert.True(first.m_RowId < 0);
    }

    [Fact]
    public void AFailedPostAlreadyInFrontOfThePendingOnesStaysWhereItIs()
    {
        var room = Global("g1");
        var failed = room.AddPending(Body("Fox", "a"), 1);
        var waiting = room.AddPending(Body("Fox", "b"), 2);
        Assert.True(room.FailPending(failed));
        Assert.False(room.FailPending(failed));
        Assert.True(room.FailPending(waiting));
        Assert.Equal(new[] { failed, waiting }, room.posts!.data);
        Assert.Equal(0, room.pendingMessages);
    }

    // ----- reply, limit

    [Fact]
    public void AReplyShowsItsMarkerAndClearingTheMessageClearsIt()
    {
        var name = ConfigAsset.Create<StringEvent>("OpenedName");
        var reply = Add<ChatReply>(r => (r.m_OpenedMoreInfoPlayerName, r.m_ReplyMessage) = (name, m_Reply));
        var visible = Add<ChatReplyVisible>(v => (v.m_ChatMessage, v.m_Reply) = (m_Message, m_Reply));
        Assert.False(visible.sceneObject.activeSelf);

        name.value = "Owl";
        reply.Reply();
        m_Message.value = "hello";

        Assert.Equal(("@Owl ", true), (m_Reply.value, visible.sceneObject.activeSelf));
        m_Message.value = "";
        Assert.Equal(("", false), (m_Reply.value, visible.sceneObject.activeSelf));
    }

    [Fact]
    public void TheLimitFollowsTheChatTabAndAnyOtherChoiceLeavesIt()
    {
        var limit = ConfigAsset.Create<IntEvent>("Limit");
        var tab = ConfigAsset.Create<CustomConfigAssetEvent>("Tab");
        var global = ConfigAsset.Create<Fennick.Configs.ChatTabType>("GlobalTab");
        global.m_CharacterLimit = 120;
        tab.value = global;
        Add<ChatRoomMessageLimit>(l => (l.m_Limit, l.m_SelectedTab) = (limit, tab));
        Assert.Equal(120, limit.value);

        tab.value = ConfigAsset.Create<Fennick.Configs.CustomConfigAsset>("NotATab");
        Assert.Equal(120, limit.value);
    }

    // ----- history

    private readonly IntEvent m_HistoryIndex = ConfigAsset.Create<IntEvent>("HistoryIndex");
    private readonly BoolEvent m_Waiting = ConfigAsset.Create<BoolEvent>("WaitingForHistory");

    private ChatRoomHistory History(int limit, StringIntDictionary? roomLimits = null) => Add<ChatRoomHistory>(h =>
    {
        (h.m_ActiveRoom, h.m_RoomHistoryIndex, h.m_WaitingForHistory) = (m_Room, m_HistoryIndex, m_Waiting);
        (h.m_MessageLimit, h.m_HistorySize, h.m_ChatRoomsLimits) = (limit, 50, roomLimits);
    });

    private List<(string room, long start, long end)> Pages() => Fake.Sends.Where(s => s.Name == "getroomposts")
        .Select(s => JObject.Parse(s.Payload!)).Select(p => ((string)p["rid"]!, (long)p["start"]!, (long)p["end"]!)).ToList();

    public static TheoryData<int, string, string> PagingRows => new()
    {
        // message limit, "room:index" raised in turn, the pages sent ("room:start-end")
        { 0, "a:120", "a:69-119" },
        { 0, "a:30", "a:0-29" },
        { 0, "a:120,a:70", "a:69-119,a:19-69" },
        // The budget counts what was asked for: 50, 50 and the last 20; then nothing is left to ask for.
        { 120, "a:300,a:250,a:200,a:150", "a:249-299,a:199-249,a:179-199" },
        { 0, "a:120,a:120", "a:69-119" },
        // Another room keeps its own state: the same index is a first request there.
        { 0, "a:120,b:120", "a:69-119,b:69-119" },
        { 50, "a:120,a:70,b:120", "a:69-119,b:69-119" },
    };

    [Theory]
    [MemberData(nameof(PagingRows))]
    public void HistoryPagesFollowTheBudgetAndEachRoomsOwnState(int limit, string raises, string expected)
    {
        var rooms = new Dictionary<string, ChatRoom> { ["a"] = Global("a"), ["b"] = Global("b") };
        m_Room.value = rooms["a"];
        History(limit);
        foreach (var raise in raises.Split(','))
        {
            var parts = raise.Split(':');
            if (!ReferenceEquals(m_Room.value, rooms[parts[0]]))
                m_Room.value = rooms[parts[0]];
            m_HistoryIndex.value = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        }

        var pages = Pages().Select(p => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{p.room}:{p.start}-{p.end}"));
        Assert.Equal(expected, string.Join(",", pages));
    }

    [Fact]
    public void TheRoomLimitRidesAlongAndTheWaitingFlagFallsOnAnEmptyAnswerAndOnFailure()
    {
        var limits = ConfigAsset.Create<StringIntDictionary>("RoomLimits");
        limits.Set("a", 40);
        var room = Global("a");
        m_Room.value = room;
        History(0, limits);

        m_HistoryIndex.value = 120;
        Assert.True(m_Waiting.value);
        Assert.Equal(40, (long)JObject.Parse(Fake.Sends[^1].Payload!)["lim"]!);
        room.InsertLatestPostHistory(new ChatRoom { id = "a" });
        Assert.False(m_Waiting.value);

        m_HistoryIndex.value = 70;
        Fake.Answer(Fake.Sends[^1], FakeAnswer.Failure(1003));
        Answer();
        Assert.False(m_Waiting.value);
        // A failed page is asked for again on the next scroll to the top.
        m_HistoryIndex.value = 70;
        Assert.Equal(3, Pages().Count);
    }
}
