/*
 * Checks the chat room commands against a fake library, with no backend behind it. The static
 * command classes are called directly; the fake records what they put on the wire, and a test then
 * answers a chosen send by hand or scripts an answer by wire name beforehand. Tests therefore
 * send, answer, call Answer() to let the callbacks run, and assert last. The command classes keep
 * static state, so the constructor and Dispose reset it around each case, for which xUnit builds a
 * new instance.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Configs.Chats;
using Fennick.TestFixtures.Backend;
using Fennick.VarnexData;
using Game.Tests.Backend.Commands;

namespace Game.Tests.Social.Commands;

/// <summary>
/// The chat room commands over the fake library: the exact payloads, the request formulas of the post pages, and
/// that each answer or failure reaches only the caller of its own send.
/// </summary>
public class ChatCommandTests : BackendCommandTest
{
    /// <summary>
    /// Supplies the command that the static VarnexGetRoomList sends through once the constructor
    /// has passed it to Setup.
    /// </summary>
    private readonly Varnex.Manager<PlayerDocument> m_Manager;

    public ChatCommandTests()
    {
        // The resets run before Setup so they cannot undo it. They also matter for the row that
        // expects the payload null, because other rows leave a player id in static state.
        VarnexBase.ResetSocialForTests();
        VarnexGetRoomList.ResetRoomListForTests();
        m_Manager = NewManager();
        VarnexGetRoomList.Setup(m_Manager.GetRoomListCommand());
    }

    public override void Dispose()
    {
        // Static state outlives this instance, so it is put back here for whichever test runs
        // next, before the base takes down its own fixtures.
        VarnexBase.ResetSocialForTests();
        VarnexGetRoomList.ResetRoomListForTests();
        base.Dispose();
    }

    /// <summary>
    /// Joins with a bare \n on any platform. Payloads are compared as whole strings, so line breaks
    /// and the two-space indent count too.
    /// </summary>
    private static string Lines(params string[] lines) => string.Join("\n", lines);

    private static ChatRoom Room(string id, long length, long left) => new() { id = id, roomLength = length, entriesLeft = left };

    /// <summary>
    /// Send is a delegate so that building the table sends nothing; it runs inside the test, after
    /// the resets. Force is compared with the last argument of the library call.
    /// </summary>
    public sealed record SendRow(Action Send, string Wire, string Payload, bool Force);

    /// <summary>
    /// The key names the theory case and must be unique: with this initializer a repeated key
    /// silently replaces the earlier row, and its case is lost. The rows pin what is left out and
    /// what is written as null: a negative limit drops lim while 0 is sent, a null or empty reply
    /// nick drops rpl, but a null room id still appears as "rid": null.
    /// </summary>
    private static readonly Dictionary<string, SendRow> s_Sends = new()
    {
        ["room list before the player id: JSON null"] = new(() => VarnexGetRoomList.Send(null), "RoomList", "null", true),
        ["room list"] = new(() => { VarnexGetRoomList.SetPlayerId("p1"); VarnexGetRoomList.Send(null); }, "RoomList",
            Lines("{", "  \"player\": \"p1\"", "}"), true),
        ["room list of no player: plain"] = new(() => { VarnexGetRoomList.SetPlayerId(null); VarnexGetRoomList.Send(null); }, "RoomList",
            Lines("{", "  \"player\": null", "}"), true),
        ["room record, batched"] = new(() => VarnexGetRooms.Send(null, "r1", false), "getrooms", Lines("{", "  \"rid\": \"r1\"", "}"), false),
        ["room record, forced"] = new(() => VarnexGetRooms.Send(null, "r1", true), "getrooms", Lines("{", "  \"rid\": \"r1\"", "}"), true),
        ["room length of no room: plain"] = new(() => VarnexGetRoomLength.Send(null, null, false), "getroomlength", Lines("{", "  \"rid\": null", "}"), false),
        ["a page with a limit"] = new(() => VarnexGetRoomPosts.Send(new("r1", -21, -1, 0), null, false), "getroomposts",
            Lines("{", "  \"rid\": \"r1\",", "  \"start\": -21,", "  \"end\": -1,", "  \"lim\": 0", "}"), false),
        ["a negative limit: no lim"] = new(() => VarnexGetRoomPosts.Send(new("r1", 3, 9, -1), null, true), "getroomposts",
            Lines("{", "  \"rid\": \"r1\",", "  \"start\": 3,", "  \"end\": 9", "}"), true),
        ["indexed posts are forced"] = new(() => VarnexGetRoomPosts.FetchIndexedPosts(Room("r1", 0, 0), 5, 9, 2), "getroomposts",
            Lines("{", "  \"rid\": \"r1\",", "  \"start\": 5,", "  \"end\": 9,", "  \"lim\": 2", "}"), true),
        ["the last post"] = new(() => VarnexGetRoomPosts.FetchLastPost("r1", null, false), "getroomposts",
            Lines("{", "  \"rid\": \"r1\",", "  \"start\": -1,", "  \"end\": -1", "}"), false),
        ["a post without a reply nick: no rpl"] = new(() => VarnexPostToChat.SendToRoom("r1", "hi", "", EChatPostType.Default, null), "posttochat",
            Lines("{", "  \"rid\": \"r1\",", "  \"msg\": \"hi\",", "  \"type\": 0", "}"), true),
        ["a reply"] = new(() => VarnexPostToChat.SendToRoom("r1", "yes", "Owl", EChatPostType.Default, null), "posttochat",
            Lines("{", "  \"rid\": \"r1\",", "  \"msg\": \"yes\",", "  \"rpl\": \"Owl\",", "  \"type\": 0", "}"), true),
        ["a post to a new player"] = new(() => VarnexPostToChat.SendToNewPlayer("p2", "hello", null, EChatPostType.Default, null), "posttochat",
            Lines("{", "  \"pid\": \"p2\",", "  \"msg\": \"hello\",", "  \"type\": 0", "}"), true),
        ["an invitation: pid, rpl and type only"] = new(() => VarnexPostToChat.SendInvite("p2", "Me"), "posttochat",
            Lines("{", "  \"pid\": \"p2\",", "  \"rpl\": \"Me\",", "  \"type\": 1", "}"), true),
        ["an acceptance"] = new(() => VarnexPostToChat.SendAcceptInvite("r1", "Me"), "posttochat",
            Lines("{", "  \"rid\": \"r1\",", "  \"rpl\": \"Me\",", "  \"type\": 2", "}"), true),
        ["a refusal"] = new(() => VarnexPostToChat.SendDeclineInvite("r1", "Me"), "posttochat",
            Lines("{", "  \"rid\": \"r1\",", "  \"rpl\": \"Me\",", "  \"type\": 3", "}"), true),
        ["a leave post"] = new(() => VarnexPostToChat.SendLeave("r1", "Me"), "posttochat",
            Lines("{", "  \"rid\": \"r1\",", "  \"rpl\": \"Me\",", "  \"type\": 4", "}"), true),
        ["leave a private room of no id: rid null"] = new(() => VarnexLeavePrivate.Send(null), "leaveprivate", Lines("{", "  \"rid\": null", "}"), true),
        ["mute"] = new(() => VarnexMutePlayer.Send("p2"), "muteplayer", Lines("{", "  \"pid\": \"p2\"", "}"), true),
    };

    /// <summary>
    /// Hands over names instead of rows, because the test runner can serialise a string but not a
    /// delegate, and so can list and run the cases singly.
    /// </summary>
    public static TheoryData<string> SendRows => new(s_Sends.Keys);

    [Theory]
    [MemberData(nameof(SendRows))]
    public void EachChatSendPutsItsPayloadAndForceFlagAndNoneWaits(string name)
    {
        var row = s_Sends[name];

        row.Send();

        // Single also proves that SetPlayerId, which two of the rows call first, sends nothing
        // itself.
        var send = Assert.Single(Fake.Sends);
        Assert.Equal((row.Wire, row.Payload, row.Force), (send.Name, send.Payload, send.Args[^1]));
        // No answer has been given yet, so this shows that the send itself left the flag down.
        Assert.False(Waiting.value);
    }

    /// <summary>
    /// The rows fit end = left - length - 1. With a known length, start = end - count: length 10,
    /// left 25 and count 5 give end 14 and start 9, a span of six posts. With length 0 the span is
    /// exactly count: -20 to -1 for 20.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 20, -20, -1)]
    [InlineData(10, 10, 20, -21, -1)]
    [InlineData(10, 25, 5, 9, 14)]
    public void TheLatestPostsAreAskedFromTheLengthAndTheEntriesLeft(long length, long left, int count, long start, long end)
    {
        // The limit of -1 has to come out as a null lim, which is what keeps the key out of the
        // payload.
        var request = VarnexGetRoomPosts.LatestPostsRequest(Room("r1", length, left), count, -1);

        Assert.Equal(("r1", start, end, (long?)null), (request.rid, request.start, request.end, request.lim));
    }

    [Fact]
    public void OneFailedPageAmongThreeOutstandingForgetsOnlyItsOwnRoom()
    {
        var rooms = new[] { Room("a", 0, 0), Room("b", 0, 0), Room("c", 0, 0) };
        var askAgain = new List<string>();
        // The last argument is the action for a failed page. The loop variable is fresh in each
        // pass, so each action records the id of its own room.
        foreach (var room in rooms)
            VarnexGetRoomPosts.FetchLatestPosts(room, 20, -1, false, () => askAgain.Add(room.id!));
        var sends = Fake.Sends;

        Fake.Answer(sends[0], FakeAnswer.Success(Page("a", 0)));
        // The failure sits between two successes, so a mix-up with either neighbour would show in
        // the flags below.
        Fake.Answer(sends[1], FakeAnswer.Failure(1005));
        Fake.Answer(sends[2], FakeAnswer.Success(Page("c", 4)));
        Answer();

        Assert.Equal(new[] { "b" }, askAgain);
        // The failed room stays marked as not received, while the rooms on both sides of it keep
        // their posts.
        Assert.Equal((true, false, true), (rooms[0].receivedInitialPosts.value, rooms[1].receivedInitialPosts.value, rooms[2].receivedInitialPosts.value));
        Assert.Equal(4, Assert.Single(rooms[2].posts!.data!).m_RowId);
        Assert.Equal("Owl", rooms[2].posts!.data![0].m_Nick.value);
    }

    /// <summary>
    /// Builds a page holding one post whose id is the index; Page("a", 1) has length 2, left 2 and
    /// post id 1, so a row id tells which page arrived. The post's data is JSON text inside a JSON
    /// string, hence the double escaping, and its third element is the nick.
    /// </summary>
    private static string Page(string room, int index)
        => "{\"id\":\"" + room + "\",\"length\":" + (index + 1) + ",\"left\":" + (index + 1) + ",\"posts\":[{\"id\":" + index +
           ",\"pid\":\"p2\",\"time\":5,\"data\":\"[2,0,\\\"Owl\\\",\\\"hi\\\",\\\"\\\",0]\"}]}";

    [Fact]
    public void TwoPagesOfOneRoomEachReachTheirOwnCaller()
    {
        var heard = new List<string>();
        // Both requests are identical, so neither room nor range can tell the answers apart.
        // Matching them up has to rest on the send itself, and the row ids 1 and 2 reveal a swap.
        VarnexGetRoomPosts.FetchLastPost("a", r => heard.Add("first " + r?.posts?.data?[0].m_RowId), false);
        VarnexGetRoomPosts.FetchLastPost("a", r => heard.Add("second " + r?.posts?.data?[0].m_RowId), false);

        Fake.Answer(Fake.Sends[0], FakeAnswer.Success(Page("a", 1)));
        Fake.Answer(Fake.Sends[1], FakeAnswer.Success(Page("a", 2)));
        Answer();

        Assert.Equal(new[] { "first 1", "second 2" }, heard);
    }

    [Fact]
    public void RoomRecordsAndLengthsReachTheirCallersAndARoomThePlayerIsNotInCallsNothing()
    {
        var heard = new List<string>();
        VarnexGetRooms.Send(t => heard.Add("rooms " + string.Join(",", t!.Keys) + " " + t["r1"].role), "r1", false);
        VarnexGetRooms.Send(_ => heard.Add("foreign"), "r9", false);
        VarnexGetRoomLength.Send("r1", r => heard.Add($"length {r?.id} {r?.roomLength} {r?.entriesLeft}"), false);
        var sends = Fake.Sends;
        // Drops codes recorded so far, so that the check at the end sees just those of the
        // answers.
        ErrorCodes.Clear();

        // The rid asked for was r1, yet the answer also holds r2: the caller gets the whole table,
        // and role 2 reads back as Inviter.
        Fake.Answer(sends[0], FakeAnswer.Success("{\"r1\":{\"room\":\"[1,0,\\\"me\\\",\\\"p2\\\"]\",\"receiver\":\"[1,0,\\\"P2\\\"]\",\"role\":2},\"r2\":{\"room\":\"[0,0]\",\"receiver\":null,\"role\":0}}"));
        // A JSON null stands for a room the player is not in; "foreign" must not be heard.
        Fake.Answer(sends[1], FakeAnswer.Success("null"));
        Fake.Answer(sends[2], FakeAnswer.Success("{\"id\":\"r1\",\"length\":3,\"left\":3}"));
        Answer();

        Assert.Equal(new[] { "rooms r1,r2 Inviter", "length r1 3 3" }, heard);
        // Three answers came in, but just two codes of -1 are published.
        Assert.Equal(new[] { -1, -1 }, ErrorCodes);
    }

    [Fact]
    public void RoomListAnswersGoToTheirSendsInOrderAndAFailureEmptiesOnlyItsOwn()
    {
        VarnexGetRoomList.SetPlayerId("p1");
        var heard = new List<string>();
        VarnexGetRoomList.Send(r => heard.Add("first " + string.Join(",", r!)));
        VarnexGetRoomList.Send(r => heard.Add("second " + string.Join(",", r!)));
        VarnexGetRoomList.Send(r => heard.Add("third " + string.Join(",", r!)));
        var sends = Fake.Sends;

        Fake.Answer(sends[0], FakeAnswer.Success("{\"rooms\":[\"g\"]}"));
        // Failing the middle send checks the pairing: the third answer must still find the third
        // callback and not the one of the failed send.
        Fake.Answer(sends[1], FakeAnswer.Failure(1005));
        Fake.Answer(sends[2], FakeAnswer.Success("{\"rooms\":[\"g\",\"p\"]}"));
        Answer();

        Assert.Equal(new[] { "first g", "third g,p" }, heard);
        // Zero shows that the failed send gave up its callback as well, although that callback was
        // never run.
        Assert.Equal(0, VarnexGetRoomList.PendingCallbacks);
    }

    [Fact]
    public void ARefusedRoomListSendTakesBackItsOwnCallbackNotTheOneWaitingBeforeIt()
    {
        var heard = new List<string>();
        VarnexGetRoomList.Send(r => heard.Add("waiting " + string.Join(",", r!)));
        // Set after the first send, so the first is accepted and the second is refused by the
        // library.
        Fake.Returns("Varnex_BaseCommand_SendWithData", false);
        VarnexGetRoomList.Send(_ => heard.Add("refused"));

        // Single shows that the refused send is not among the recorded ones. Its callback was the
        // newest, so removing the oldest instead would lose "waiting g".
        Fake.Answer(Assert.Single(Fake.Sends), FakeAnswer.Success("{\"rooms\":[\"g\"]}"));
        Answer();

        Assert.Equal(new[] { "waiting g" }, heard);
        Assert.Contains(ErrorLines, l => l == "VarnexGetRoomList::Send the library refused the request");
    }

    [Fact]
    public void APostAnswerReachesItsCallerAndLeaveAndMuteRunOnlyTheSharedHandling()
    {
        // Scripts are keyed by wire name and set before sending, so no send has to be answered by
        // hand here.
        Fake.Script("posttochat", FakeAnswer.Success("{\"i\":3,\"rid\":\"r1\"}"));
        Fake.Script("leaveprivate", FakeAnswer.Success("{\"rid\":\"r1\"}"));
        Fake.Script("muteplayer", FakeAnswer.Failure(1005));
        VarnexPostToChat.ChatResponseData? answer = null;
        var fails = new List<string>();
        // Records the command's class name with its drop and rollback flags, which is how the
        // failed mute is seen without a callback of its own.
        VarnexBase.s_SocialFailSpy = (c, drop, rollback) => fails.Add($"{c} {drop} {rollback}");

        VarnexPostToChat.SendToRoom("r1", "hi", null, EChatPostType.Default, a => answer = a);
        VarnexLeavePrivate.Send("r1");
        VarnexMutePlayer.Send("p2");
        Answer();

        Assert.Equal((3, "r1"), (answer!.i, answer.rid));
        Assert.Equal(new[] { "VarnexMutePlayer False False" }, fails);
        // The mute failed with its rollback flag false, so no rollback request may follow.
        Assert.Equal(0, Sent("rollback"));
    }
}
