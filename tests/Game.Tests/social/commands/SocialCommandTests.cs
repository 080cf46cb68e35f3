/*
 * Checks the squad, mail and lookup commands against a fake library. Two tables drive most of it:
 * s_Sends pins what goes on the wire, and s_Answers pins what a caller hears on success and on
 * failure. The remaining tests cover queue order, refusals, threads and overlapping requests.
 * Handlers write short texts into m_Heard, and a spy on the command base collects failure flags,
 * so a test sends, answers, calls Answer() and compares the lists. Static command state is reset
 * around each case.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.TestFixtures.Backend;
using Fennick.VarnexData;
using Game.Tests.Backend.Commands;
using SOEvents;
using KickEvent = Fennick.Configs.DataTypes.Events.StringEvent;

namespace Game.Tests.Social.Commands;

/// <summary>
/// The squad, mail and lookup commands over the fake library: what each send puts on the wire, what each answer
/// and failure hands to its caller and to the command base, and that every answer reaches its own caller once,
/// on the main thread.
/// </summary>
public class SocialCommandTests : BackendCommandTest
{
    /// <summary>
    /// Collects the callbacks in the order they ran. Whole lists are compared, so an extra, missing
    /// or swapped call fails the test.
    /// </summary>
    private readonly List<string> m_Heard = new();
    private readonly List<(string Class, bool Drop, bool Rollback)> m_FailFlags = new();
    private readonly Varnex.Manager<PlayerDocument> m_Manager;

    public SocialCommandTests()
    {
        // Some failures make the command base send a rollback of its own; scripting its answer
        // keeps that request from staying open.
        Fake.Script("rollback", FakeAnswer.Success());
        VarnexBase.ResetSocialForTests();
        VarnexGetPlayer.ResetGetPlayerForTests();
        // Installed after the reset, so the reset cannot undo it.
        VarnexBase.s_SocialFailSpy = (c, drop, rollback) => m_FailFlags.Add((c, drop, rollback));
        m_Manager = NewManager();
        // Has to follow ResetGetPlayerForTests, which takes the command away again and leaves
        // document requests refused.
        VarnexGetPlayer.Setup(m_Manager.GetGetFriendsCommand());
    }

    public override void Dispose()
    {
        // Static state outlives this instance, so it is put back before the base takes down its
        // fixtures.
        VarnexBase.ResetSocialForTests();
        VarnexGetPlayer.ResetGetPlayerForTests();
        base.Dispose();
    }

    /// <summary>
    /// Records the name together with the squad id carried, so "joined:sq1" proves both that the
    /// channel fired and what it held.
    /// </summary>
    private SquadResponseSOEvent SquadChannel(string name)
    {
        var channel = ConfigAsset.Create<SquadResponseSOEvent>(name);
        channel.Register(() => m_Heard.Add(name + ":" + channel.value?._id));
        return channel;
    }

    private SOEvent Event(string name)
    {
        var e = ConfigAsset.Create<SOEvent>(name);
        e.Register(() => m_Heard.Add(name));
        return e;
    }

    /// <summary>
    /// Returns a handler that records the text when it is run; calling Heard by itself records
    /// nothing.
    /// </summary>
    private Action Heard(string text) => () => m_Heard.Add(text);

    /// <summary>
    /// Uses the platform's line break, since the payload is compared as an exact string.
    /// </summary>
    private static string Indented(params string[] lines) => string.Join(Environment.NewLine, lines);

    /// <summary>One send entry: the send, the wire name, the exact payload (none: sent without one), force and waits.</summary>
    public sealed record SendRow(Action<SocialCommandTests> Send, string Wire, string? Payload, bool Force, bool Waits);

    /// <summary>
    /// The table is static, so the rows receive the test instance as an argument. A repeated key
    /// would silently replace the earlier row. A null payload means a send without data, as for
    /// leave, which shares its wire name with kick; kick is told apart by the playerId it carries.
    /// </summary>
    private static readonly Dictionary<string, SendRow> s_Sends = new()
    {
        ["join"] = new(_ => VarnexRequestJoin.SendRequest("sq1", null, false, null), "requestjoin",
            Indented("{", "  \"sqid\": \"sq1\",", "  \"del\": false", "}"), true, true),
        ["withdraw without a squad id: the key is left out"] = new(_ => VarnexRequestJoin.SendRequest(null, null, true, null), "requestjoin",
            Indented("{", "  \"del\": true", "}"), true, true),
        ["invite"] = new(_ => VarnexRequestJoin.SendInvite("p2", true, null), "requestjoin",
            Indented("{", "  \"pid\": \"p2\",", "  \"del\": true", "}"), true, true),
        ["create without a description"] = new(_ => VarnexSquadActions.SendCreate(new() { crest = 3, access = 1, name = "Hawks" }, null, null),
            "createsquad", Indented("{", "  \"crest\": 3,", "  \"access\": 1,", "  \"name\": \"Hawks\"", "}"), true, true),
        ["edit"] = new(_ => VarnexSquadActions.SendEdit(new() { crest = 0, access = 2, name = "Hawks", desc = "We aim" }, null, null),
            "editsquad", Indented("{", "  \"crest\": 0,", "  \"access\": 2,", "  \"name\": \"Hawks\",", "  \"desc\": \"We aim\"", "}"), true, true),
        ["change a role"] = new(_ => VarnexChangeRole.SendChangeRole("p2", 4), "changerole",
            Indented("{", "  \"playerId\": \"p2\",", "  \"role\": 4", "}"), false, false),
        ["leave"] = new(_ => VarnexLeaveSquad.SendLeave(null, null, "p1"), "leavesquad", null, true, true),
        ["kick"] = new(_ => VarnexLeaveSquad.SendKick("p2", null), "leavesquad", Indented("{", "  \"playerId\": \"p2\"", "}"), true, false),
        ["get a squad"] = new(_ => VarnexGetSquad.Send("sq1", null, null, null), "getsquad", Indented("{", "  \"squadId\": \"sq1\"", "}"), true, false),
        ["refresh a squad"] = new(_ => VarnexGetSquad.SendRefresh("sq1", null, null, null), "getsquad",
            Indented("{", "  \"squadId\": \"sq1\"", "}"), true, false),
        ["squad list"] = new(_ => VarnexGetSquadList.Send(null), "getsquadlist", null, true, true),
        ["refresh the squad list"] = new(_ => VarnexGetSquadList.SendRefresh(null), "getsquadlist", null, true, false),
        ["mail"] = new(_ => VarnexGetMail.Send(null), "getmail", null, true, false),
        ["refresh the mail"] = new(_ => VarnexGetMail.SendRefresh(null), "getmail", null, true, false),
        ["one member"] = new(_ => VarnexGetSquadMember.Send("sq1", "p2", null), "getsquadmemb",
            Indented("{", "  \"sqid\": \"sq1\",", "  \"pid\": \"p2\"", "}"), true, true),
        ["find by friendly id: frid only"] = new(_ => VarnexFindPlayer.Send(1234L, null, null), "findplayer",
            Indented("{", "  \"frid\": 1234", "}"), true, false),
        ["find by player id: pid only"] = new(_ => VarnexFindPlayer.Send("p2", null, null), "findplayer",
            Indented("{", "  \"pid\": \"p2\"", "}"), true, false),
    };

    /// <summary>
    /// Names travel to the theory instead of rows, because the runner can serialise strings but not
    /// delegates.
    /// </summary>
    public static TheoryData<string> SendRows => new(s_Sends.Keys);

    [Theory]
    [MemberData(nameof(SendRows))]
    public void EachSendPutsItsWireNamePayloadAndFlags(string name)
    {
        var row = s_Sends[name];

        row.Send(this);

        // Nothing has been answered yet, so the waiting flag below is the one the send itself set.
        // It differs even between close relatives: a squad list fetch raises it and its refresh
        // does not.
        var send = Assert.Single(Fake.Sends);
        Assert.Equal(row.Wire, send.Name);
        Assert.Equal(row.Payload, send.Payload);
        Assert.Equal(row.Force, send.Args[^1]);
        Assert.Equal(row.Waits, Waiting.value);
    }

    [Fact]
    public void TheDocumentRequestSendsThePlayerKindAndAnArrayOfTheOneId()
    {
        VarnexGetPlayer.Send("p2", null);

        var send = Assert.Single(Fake.Sends);
        Assert.Equal("Varnex_Commands_GetFriends_SendWith", send.EntryPoint);
        // The player kind is the number 0 and goes as a separate argument, not within the payload.
        Assert.Equal(0, send.Args[1]);
        // A single id is still wrapped in an array.
        Assert.Equal(Indented("[", "  \"p2\"", "]"), send.Args[2]);
        Assert.Equal(true, send.Args[^1]);
        Assert.True(Waiting.value);
    }

    /// <summary>
    /// One answer case: the send (with the caller's handlers recording into the list), a success answer, what the
    /// caller hears of it, and on a failure the drop and rollback flags and what the caller hears.
    /// </summary>
    public sealed record AnswerRow(Action<SocialCommandTests> Send, string Wire, string Answer, string[] OnSuccess, bool Drop, bool Rollback,
        string[] OnFailure, string? Channel = null);

    /// <summary>
    /// Success texts and failure texts are separate because they do not mirror each other. A join
    /// answered with {} is a success on the wire but has no squad id, so it runs the failure
    /// action. An invitation that fails tells its caller nothing, hence the empty list. Rows that
    /// name a Channel are also checked for their count of outstanding requests.
    /// </summary>
    private static readonly Dictionary<string, AnswerRow> s_Answers = new()
    {
        ["join answered with a squad"] = new(t => VarnexRequestJoin.SendRequest("sq1", t.SquadChannel("joined"), false, t.Heard("join failed")),
            "requestjoin", "{\"_id\":\"sq1\",\"achvs\":{\"8\":1}}", ["joined:sq1"], false, true, ["join failed"]),
        ["join answered without an id runs the failure action"] = new(
            t => VarnexRequestJoin.SendRequest("sq1", t.SquadChannel("joined"), false, t.Heard("join failed")),
            "requestjoin", "{}", ["join failed"], false, true, ["join failed"]),
        ["invite"] = new(t => VarnexRequestJoin.SendInvite("p2", false, t.Heard("invited")), "requestjoin", "{}", ["invited"], false, true, []),
        ["create"] = new(t => VarnexSquadActions.SendCreate(new() { name = "Hawks" }, t.SquadChannel("created"), t.Heard("create failed")),
            "createsquad", "{\"_id\":\"sq9\"}", ["created:sq9"], false, false, ["create failed"]),
        ["leave"] = new(t => VarnexLeaveSquad.SendLeave(t.Event("left"), t.Event("leave failed"), "p1"), "leavesquad",
            "{\"playerId\":\"p1\"}", ["left"], true, true, ["leave failed"]),
        ["get a squad"] = new(t => VarnexGetSquad.Send("sq1", t.SquadChannel("squad"), t.Event("squad failed"), null), "getsquad",
            "{\"_id\":\"sq1\"}", ["squad:sq1"], false, false, ["squad failed"], "getsquad"),
        ["squad list"] = new(t => VarnexGetSquadList.Send(l => t.m_Heard.Add("list:" + l?.squads?.Length)), "getsquadlist",
            "{\"squads\":[{\"_id\":\"sq1\"}]}", ["list:1"], false, false, [], "getsquadlist"),
        ["mail"] = new(t => VarnexGetMail.Send(m => t.m_Heard.Add("mail:" + string.Join(",", m?.requests?.Keys ?? Enumerable.Empty<string>()))), "getmail",
            "{\"requests\":{\"sq1\":{\"expires\":5,\"inv\":true}}}", ["mail:sq1"], false, false, [], "getmail"),
        ["one member, tracking left out of the table"] = new(
            t => VarnexGetSquadMember.Send("sq1", "p2", m => t.m_Heard.Add("member:" + string.Join(",", m?.Keys ?? Enumerable.Empty<string>()))), "getsquadmemb",
            "{\"p2\":{\"role\":3},\"achvs\":{\"8\":1}}", ["member:p2"], false, false, []),
        ["find"] = new(t => VarnexFindPlayer.Send(1234L, p => t.m_Heard.Add("found:" + p?.nick), t.Heard("not found")), "findplayer",
            "{\"pid\":\"p2\",\"nick\":\"Other\",\"score\":5,\"crest\":1,\"lvl\":3}", ["found:Other"], false, false, ["not found"]),
    };

    public static TheoryData<string> AnswerRows => new(s_Answers.Keys);

    [Theory]
    [MemberData(nameof(AnswerRows))]
    public void AnAnswerReachesItsCallerAndClearsTheWaitingFlag(string name)
    {
        var row = s_Answers[name];
        // Scripted before the send, so the answer is ready, yet the caller hears it after Answer()
        // and not during the send.
        Fake.Script(row.Wire, FakeAnswer.Success(row.Answer));

        row.Send(this);
        // Checked between send and answer, the one moment at which the request counts as
        // outstanding.
        if (row.Channel != null)
            Assert.Equal(1, VarnexBase.Outstanding(row.Channel));
        Answer();

        Assert.Equal(row.OnSuccess, m_Heard);
        Assert.False(Waiting.value);
        // The matching change has been taken off the queue; the leave row queues one for its
        // player id.
        Assert.Equal(0, VarnexBase.PendingDeltas);
        Assert.Equal(0, Sent("rollback"));
        // A successful answer publishes the code -1, and does so once.
        Assert.Equal(new[] { -1 }, ErrorCodes);
        if (row.Channel != null)
            Assert.Equal(0, VarnexBase.Outstanding(row.Channel));
    }

    [Theory]
    [MemberData(nameof(AnswerRows))]
    public void AFailureHandsItsDropAndRollbackFlagsToTheBaseAndTellsTheCallerWhereItListens(string name)
    {
        var row = s_Answers[name];
        // Uses the same rows as the success test, now with a failure, so a new row has to state
        // both outcomes.
        Fake.Script(row.Wire, FakeAnswer.Failure(1005));

        row.Send(this);
        Answer();

        // Single means that the failure reaches the command base once and not again through a
        // second path.
        var flags = Assert.Single(m_FailFlags);
        Assert.Equal((row.Drop, row.Rollback), (flags.Drop, flags.Rollback));
        // The flag has a visible effect: a rollback request goes out exactly when the row says
        // true, as for join and leave but not for create.
        Assert.Equal(row.Rollback ? 1 : 0, Sent("rollback"));
        Assert.Equal(0, VarnexBase.PendingDeltas);
        Assert.Equal(row.OnFailure, m_Heard);
        Assert.False(Waiting.value);
        // A failure has to lower the count too, or later refreshes on this channel would stay
        // refused.
        if (row.Channel != null)
            Assert.Equal(0, VarnexBase.Outstanding(row.Channel));
    }

    [Fact]
    public void ALeaveAndAKickAreComparedInQueueOrderAndAnotherPlayersIdIsAMismatch()
    {
        var kicked = ConfigAsset.Create<KickEvent>("Kicked");
        kicked.RegisterListener(v => m_Heard.Add("kicked:" + v));

        VarnexLeaveSquad.SendLeave(Event("left"), null, "p1");
        VarnexLeaveSquad.SendKick("p2", kicked);
        // Reads the queue before any answer. Changes lie in send order, and answers are compared
        // with them in that order: p1 for the leave, then p2 for the kick.
        Assert.Equal(["p1", "p2"], new[] { 0, 1 }.Select(i => ((VarnexLeaveSquad.Delta)VarnexBase.PendingDeltaForTests(i)).playerId));
        Fake.Answer(Fake.Sends[0], FakeAnswer.Success("{\"playerId\":\"p1\"}"));
        // The kick answer names someone else: the channel still hears it, and the document is rolled back.
        Fake.Answer(Fake.Sends[1], FakeAnswer.Success("{\"playerId\":\"p3\"}"));
        Answer();

        // The kick is published with the id from the answer, p3, and not with the p2 that was
        // asked for.
        Assert.Equal(["left", "kicked:p3"], m_Heard);
        // One rollback for the mismatch; the leave, whose ids agreed, causes none.
        Assert.Equal(1, Sent("rollback"));
        Assert.Single(ErrorLines, "VarnexCommand:VarnexLeaveSquad Incorrect Delta");
        Assert.Equal(0, VarnexBase.PendingDeltas);
        Assert.False(Waiting.value);
    }

    [Fact]
    public void ALeaveRefusedWith4007KeepsItsChangeOutOfTheQueueAndPublishesTheCode()
    {
        // The same send failing with 1005 does cause a rollback, as the leave row shows, so this
        // code is a case of its own.
        Fake.Script("leavesquad", FakeAnswer.Failure(4007));

        VarnexLeaveSquad.SendLeave(null, Event("leave failed"), "p1");
        Answer();

        Assert.Equal(["leave failed"], m_Heard);
        // The code itself is published, in place of the -1 of a success.
        Assert.Equal(new[] { 4007 }, ErrorCodes);
        Assert.Equal(0, Sent("rollback"));
    }

    // Decided: each send keeps its own handlers, so two sends before one answer never swap or lose callers.
    [Fact]
    public void TwoSearchesBeforeAnAnswerEachReachTheirOwnCallerOnce()
    {
        VarnexFindPlayer.Send(1L, p => m_Heard.Add("first:" + p?.nick), null);
        VarnexFindPlayer.Send(2L, p => m_Heard.Add("second:" + p?.nick), null);
        // Answers just the first search and drains, so a shared handler would show up at once as
        // "second:A".
        Fake.Answer(Fake.Sends[0], FakeAnswer.Success("{\"pid\":\"a\",\"nick\":\"A\"}"));
        Answer();
        Assert.Equal(["first:A"], m_Heard);

        Fake.Answer(Fake.Sends[1], FakeAnswer.Success("{\"pid\":\"b\",\"nick\":\"B\"}"));
        Answer();
        // The whole list is compared again, which also shows that the first caller was not called
        // a second time.
        Assert.Equal(["first:A", "second:B"], m_Heard);
    }

    [Fact]
    public void TwoDocumentRequestsOnTheOneTypedCommandAreAnsweredInSendOrder()
    {
        // Both requests go through the one command set up in the constructor, so the callbacks
        // wait in a queue and are paired with answers by order.
        VarnexGetPlayer.Send("p2", t => m_Heard.Add("first:" + string.Join(",", t!.Keys)));
        VarnexGetPlayer.Send("p3", t => m_Heard.Add("second:" + string.Join(",", t!.Keys)));
        Fake.Answer(Fake.Sends[0], FakeAnswer.Success("{\"p2\":{\"frid\":7}}"));
        Fake.Answer(Fake.Sends[1], FakeAnswer.Success("{\"p3\":{\"frid\":8}}"));
        Answer();

        Assert.Equal(["first:p2", "second:p3"], m_Heard);
        // Both callbacks have left the queue; one left behind would be taken for the next answer's
        // caller.
        Assert.Equal(0, VarnexGetPlayer.PendingCallbacks);
        Assert.False(Waiting.value);
    }

    [Fact]
    public void AnUndecodableAnswerIsLoggedClearsTheWaitingFlagAndRunsTheFailureStepOnce()
    {
        // Valid JSON of the wrong shape: _id is an object where a text is expected, so decoding
        // fails although the library reports success.
        Fake.Script("requestjoin", FakeAnswer.Success("{\"_id\":{\"not\":\"a text\"}}"));

        VarnexRequestJoin.SendRequest("sq1", SquadChannel("joined"), false, Heard("join failed"));
        Assert.True(Waiting.value);
        Answer();
        // The second call looks for a repeat: a failure step that was queued twice would add
        // another "join failed".
        Answer();

        Assert.False(Waiting.value);
        Assert.Equal(["join failed"], m_Heard);
        Assert.Contains(ErrorLines, l => l.StartsWith("VarnexCommand:VarnexRequestJoin Action:OnSuccess Exception Cought:", StringComparison.Ordinal));
    }

    [Fact]
    public void CallersAreCalledOnTheMainThreadOnlyAfterTheDrain()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        Fake.Script("findplayer", FakeAnswer.Success("{\"pid\":\"a\",\"nick\":\"A\"}"));
        Fake.Script("getsquadlist", FakeAnswer.Success("{\"squads\":[]}"));

        VarnexFindPlayer.Send(1L, _ => threads.Add(Environment.CurrentManagedThreadId), null);
        VarnexGetSquadList.Send(_ => threads.Add(Environment.CurrentManagedThreadId));
        // Pumping on another thread brings in both answers there, which must do no more than queue
        // the callers' actions.
        var worker = new Thread(Pump);
        worker.Start();
        worker.Join();
        // Join has returned, so the worker is done; an empty list proves that it ran no callback
        // itself.
        Assert.Empty(threads);

        // Runs the queued actions on the calling thread, which is why both recorded ids equal the
        // test's own.
        Fennick.Utils.Async.InvokeActions();
        Assert.Equal([mainThread, mainThread], threads);
    }

    [Fact]
    public void ARefreshIsRefusedWhileAPlainFetchIsOutstanding()
    {
        // Each plain fetch stays unanswered while its refresh is tried. The refreshes are dropped,
        // not postponed, so just three sends are recorded.
        VarnexGetSquad.Send("sq1", null, null, null);
        Assert.False(VarnexGetSquad.CanRefresh());
        VarnexGetSquad.SendRefresh("sq1", null, null, null);
        VarnexGetSquadList.Send(null);
        VarnexGetSquadList.SendRefresh(null);
        VarnexGetMail.Send(null);
        VarnexGetMail.SendRefresh(null);

        Assert.Equal(["getsquad", "getsquadlist", "getmail"], Fake.Sends.Select(s => s.Name));
        // An empty object is enough of an answer to end each fetch.
        foreach (var send in Fake.Sends)
            Fake.Answer(send, FakeAnswer.Success("{}"));
        Answer();
        // The refusal ends with the answer, so a refresh is possible again.
        Assert.True(VarnexGetSquad.CanRefresh());
    }

    [Fact]
    public void AFetchMarksItselfInProgressUntilItsAnswer()
    {
        // This channel holds true while the fetch is running and false once it has been answered.
        var finished = ConfigAsset.Create<BoolEvent>("InProgress");
        Fake.Script("getsquad", FakeAnswer.Success("{\"_id\":\"sq1\"}"));

        VarnexGetSquad.Send("sq1", null, null, finished);
        Assert.True(finished.value);
        Answer();
        Assert.False(finished.value);
    }

    [Fact]
    public void ADocumentRequestBeforeSetUpIsRefusedWithALineAndLeavesTheWaitingFlagDown()
    {
        // Undoes the Setup made in the constructor, to reach the state before the client has
        // handed over its command.
        VarnexGetPlayer.ResetGetPlayerForTests();

        VarnexGetPlayer.Send("p2", _ => m_Heard.Add("answered"));

        Assert.Empty(Fake.Sends);
        // The refusal must leave the flag down, since no answer would ever come to clear it.
        Assert.False(Waiting.value);
        Assert.Contains(ErrorLines, l => l.Contains("get-friends command is not set up", StringComparison.Ordinal));
    }
}
