/*
 * Drives the squad list window through its fetch, its rows and the actions on them, using a fake
 * backend and a host whose time is stepped by hand. Activating the window without a squad id sends
 * getmail, the mail answer leads to getsquadlist, and that answer fills m_Squads. SetupButtonData
 * then combines size, type and mail into a button state, the row's join and deny actions, and the
 * invitation count. Those actions change the shared mail list at once and send requestjoin. Later
 * fetches need either the refresh period to pass or an answer that asks for one.
 */
using Engine;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Table.Squads;
using Fennick.TestFixtures.Backend;
using Fennick.UI.Elements;
using Fennick.VarnexData;
using Game.Tests.Backend.Commands;
using Platform.Attribution;
using SOEvents;
using State = Fennick.UI.Elements.SquadListWindow.EJoinButtonState;
using Type = Fennick.UI.Elements.SquadListWindow.ESquadType;

namespace Game.Tests.Social.Squads;

/// <summary>
/// The squad list over the fake library: the mail-then-list fetch and its failures, the rows it builds, the join-button
/// decisions and the join, request and decline flows.
/// </summary>
public sealed class SquadListWindowTests : BackendCommandTest
{
    /// <summary>
    /// Three distinct colours, so the wrap from the last back to the first shows up with only a few
    /// rows.
    /// </summary>
    private static readonly Color[] s_Colors = [new(1, 0, 0, 1), new(0, 1, 0, 1), new(0, 0, 1, 1)];

    private readonly HeadlessHost m_host = new();
    private readonly SquadsData m_Squads = ConfigAsset.Create<SquadsData>("AllSquads");
    private readonly MailRequests m_Mail = ConfigAsset.Create<MailRequests>("PlayerMail");
    private readonly SquadResponseSOEvent m_SquadChannel = ConfigAsset.Create<SquadResponseSOEvent>("PlayerSquad");
    private readonly Fennick.Configs.DataTypes.Events.ToggleEvent m_DataReceived = ConfigAsset.Create<Fennick.Configs.DataTypes.Events.ToggleEvent>();
    private readonly StringEvent m_SquadId = ConfigAsset.Create<StringEvent>("PlayerSquadId");
    private readonly IntEvent m_Invitations = ConfigAsset.Create<IntEvent>("Invitations");
    private readonly BoolEvent m_InProgress = ConfigAsset.Create<BoolEvent>("ListInProgress");
    /// <summary>
    /// Counts how often the window announces a join, since the number of times matters and not only
    /// the fact.
    /// </summary>
    private int m_Joined;

    /// <summary>
    /// Attribution.current is static, so a new one gives each test an empty list of tracked events.
    /// Dispose replaces it again for whatever runs next.
    /// </summary>
    public SquadListWindowTests()
    {
        VarnexBase.ResetSocialForTests();
        Attribution.current = new Attribution();
        m_Squads.m_RowColors = s_Colors;
    }

    public override void Dispose()
    {
        VarnexBase.ResetSocialForTests();
        Attribution.current = new Attribution();
        m_host.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Activation starts the first fetch when the player has no squad. Pass active: false to call
    /// the window's methods directly without any request being sent.
    /// </summary>
    private SquadListWindow Window(bool active = true)
    {
        var holder = new SceneObject("SquadList");
        holder.SetActive(false);
        var window = holder.AddComponent<SquadListWindow>();
        window.m_AllSquads = m_Squads;
        window.m_PlayerMail = m_Mail;
        window.m_SquadResponseEvent = m_SquadChannel;
        window.m_PlayerDataReceived = m_DataReceived;
        window.m_PlayerSquadId = m_SquadId;
        window.m_Invitations = m_Invitations;
        window.m_SquadListResponseInProgress = m_InProgress;
        window.m_SquadAttributionEvent = ConfigAsset.Create<AttributionEventSend>();
        window.m_SquadAttributionEvent.m_AndroidId = "sq7tok";
        window.m_OnJoinSquadTriggered.AddListener(() => m_Joined++);
        holder.SetActive(active);
        return window;
    }

    /// <summary>
    /// The defaults give a valid score and crest, so a test names only what it is about. Doubled
    /// braces are literal ones in the interpolated string, and the texts are not escaped.
    /// </summary>
    private static string Squad(string id, string name, int access, int size, long score = 10, int crest = 2)
        => $"{{\"_id\":\"{id}\",\"name\":\"{name}\",\"crest\":{crest},\"access\":{access},\"totalScore\":{score},\"size\":{size}}}";

    private static string List(params string[] squads) => "{\"squads\":[" + string.Join(",", squads) + "]}";

    /// <summary>
    /// The boolean is written by hand because C# would print True, which is not valid JSON. Without
    /// entries the result is an empty requests object, meaning no mail.
    /// </summary>
    private static string MailOf(params (string Squad, bool Invitation)[] entries)
        => "{\"requests\":{" + string.Join(",", entries.Select(e => $"\"{e.Squad}\":{{\"expires\":99,\"inv\":{(e.Invitation ? "true" : "false")}}}")) + "}}";

    /// <summary>
    /// Answers one full fetch in the only order that works, since the list request does not exist
    /// until the mail has been answered. Single fails the test if a step has no waiting request or
    /// more than one, so a getmail must be pending on entry.
    /// </summary>
    private void Fetch(string mail, string list)
    {
        Fake.Answer(Fake.Unanswered.Single(s => s.Name == "getmail"), FakeAnswer.Success(mail));
        Answer();
        Fake.Answer(Fake.Unanswered.Single(s => s.Name == "getsquadlist"), FakeAnswer.Success(list));
        Answer();
    }

    /// <summary>
    /// Looks the row up anew on each call, because a fetch may have replaced the rows. A missing or
    /// duplicate id throws.
    /// </summary>
    private SquadsRowData Row(string id) => m_Squads.data!.Single(r => r.id.value == id);

    [Fact]
    public void TheListSkipsFullEmptyNegativeAndUnmailedClosedSquadsAndColoursRowsFromTheSecondColour()
    {
        Window();
        Assert.True(m_InProgress.value);
        // Dropped are the squad with score -1, the full one with 48, the empty one and the closed
        // one without mail. A size of 47 is the largest that still gets listed.
        Fetch(MailOf(("closedInvited", true), ("openInvited", true)), List(
            Squad("negative", "Minus", 0, 5, score: -1), Squad("full", "Full", 0, 48), Squad("almost", "Almost", 0, 47),
            Squad("empty", "Empty", 0, 0), Squad("closed", "Shut", 2, 3), Squad("closedInvited", "Shut but asked", 2, 3),
            Squad("openInvited", "Open Door", 0, 12), Squad("moderated", "Ask First", 1, 9)));

        Assert.False(m_InProgress.value);
        Assert.Equal(["closedInvited", "openInvited", "moderated", "almost"], m_Squads.data!.Select(r => r.id.value));
        // rowId is the position in the answer with dropped squads counted, so closedInvited has 5.
        // The colour index counts only the kept rows: almost is k = 0 and gets colour 1,
        // closedInvited 2, openInvited 3 modulo 3 = 0, and moderated 1 again.
        Assert.Equal([5, 6, 7, 2], m_Squads.data!.Select(r => r.rowId));
        // Colours are fixed by the answer order (k + 1), before the sort moves the rows.
        Assert.Equal([s_Colors[2], s_Colors[0], s_Colors[1], s_Colors[1]], m_Squads.data!.Select(r => r.rowColor));
        var open = Row("openInvited");
        Assert.Equal(("OPEN DOOR", "12/48", "2", (int)State.Invitation), (open.rowName.value, open.memberCountText.value, open.avatarId.value, open.joinButtonState.value));
        Assert.NotNull(open.denyEvent.value);
        // Both invitations belong to rows that were kept, so both are counted.
        Assert.Equal(2, m_Invitations.value);

        // A refresh of the same mail never counts an invitation twice.
        m_host.StepSeconds(31f);
        // The mail still names two invitations, but only openInvited is in this list. The count of
        // 1 shows that it starts afresh and follows the rows, not the mail.
        Fetch(MailOf(("closedInvited", true), ("openInvited", true)), List(Squad("openInvited", "Open Door", 0, 12)));
        Assert.Equal(1, m_Invitations.value);
    }

    /// <summary>
    /// Below 48 members an invitation wins over the type, and an own request matters only for
    /// Moderated and Closed, since an Open squad can simply be joined. From 48 on an invitation no
    /// longer gives the Invitation state: Moderated falls back to Request and Open to Join without
    /// an action. A deny action exists only together with Invitation.
    /// </summary>
    public static TheoryData<int, Type, string, State, bool, bool> Decisions => new()
    {
        // size, type, mail entry (none, "inv", "own"), state, has join, has deny
        { 47, Type.Open, "inv", State.Invitation, true, true },
        { 10, Type.Closed, "inv", State.Invitation, true, true },
        { 10, Type.Open, "none", State.Join, true, false },
        { 10, Type.Open, "own", State.Join, true, false },
        { 10, Type.Moderated, "own", State.Requested, false, false },
        { 10, Type.Closed, "own", State.Requested, false, false },
        { 10, Type.Moderated, "none", State.Request, true, false },
        { 10, Type.Closed, "none", State.Join, false, false },
        { 48, Type.Open, "own", State.Requested, false, false },
        { 48, Type.Moderated, "inv", State.Request, true, false },
        { 60, Type.Moderated, "none", State.Request, true, false },
        { 48, Type.Open, "inv", State.Join, false, false },
        { 48, Type.Closed, "none", State.Join, false, false },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void TheJoinButtonFollowsSizeTypeAndMail(int size, Type type, string entry, State state, bool hasJoin, bool hasDeny)
    {
        // The window stays inactive so that no fetch can alter the mail or the count while a
        // single row is decided.
        var window = Window(active: false);
        if (entry != "none")
            m_Mail.requests = new() { ["sq"] = new Mail.RequestData { inv = entry == "inv" } };
        var row = new SquadsRowData(0) { size = size };
        row.id.value = "sq";
        row.type.value = (int)type;
        // State.Count is not an expected result in any case, so a row that was left untouched
        // cannot pass by accident.
        row.joinButtonState.value = (int)State.Count;

        window.SetupButtonData(row);

        Assert.Equal((state, hasJoin, hasDeny), ((State)row.joinButtonState.value, row.joinEvent.value != null, row.denyEvent.value != null));
        // SetupButtonData raises the invitation count itself, so calling it is not free of side
        // effects.
        Assert.Equal(state == State.Invitation ? 1 : 0, m_Invitations.value);
    }

    [Fact]
    public void DecliningAnInvitationWithdrawsItAndLowersTheCountAtOnce()
    {
        Window();
        Fetch(MailOf(("sq1", true)), List(Squad("sq1", "Hawks", 1, 4)));
        Assert.Equal(1, m_Invitations.value);

        Row("sq1").denyEvent.value!();

        // These checks run before any reply, so the count, the button and the mail entry are
        // changed by the press itself. Without its invitation the moderated squad offers Request
        // again.
        Assert.Equal(0, m_Invitations.value);
        Assert.Equal((int)State.Request, Row("sq1").joinButtonState.value);
        Assert.False(m_Mail.requests.ContainsKey("sq1"));
        var decline = Assert.Single(Fake.Unanswered);
        // The payload is compared as raw text, so the space after the colon is part of what is
        // expected. The single pending send also shows that declining starts no new fetch.
        Assert.Equal(("requestjoin", true), (decline.Name, decline.Payload!.Contains("\"del\": true", StringComparison.Ordinal)));
    }

    [Fact]
    public void ARequestShowsRequestedWithNoActionAndSendsTheTwoAttributionParameters()
    {
        Window();
        Fetch(MailOf(), List(Squad("sq1", "Hawks", 1, 4)));

        Row("sq1").joinEvent.value!();

        var row = Row("sq1");
        Assert.Equal((int)State.Requested, row.joinButtonState.value);
        Assert.Null(row.joinEvent.value);
        Assert.False(m_Mail.requests["sq1"].inv);
        var tracked = Assert.Single(Attribution.current.tracked);
        // The order of the parameters is part of the check: the squad id comes first and the
        // action second. The join test reads the action by index 1.
        Assert.Equal([new("squadactionid", "sq1"), new("action", "request")], tracked.callbackParameters);

        // A Moderated squad answers without a squad: a fresh fetch shows what the backend's mail holds.
        Fake.Answer(Fake.Unanswered.Single(s => s.Name == "requestjoin"), FakeAnswer.Success("{}"));
        Answer();
        // No time was stepped, so the getmail answered here was sent because of the empty reply
        // and not by the periodic refresh.
        Fetch(MailOf(("sq1", false)), List(Squad("sq1", "Hawks", 1, 4)));
        Assert.Equal((int)State.Requested, Row("sq1").joinButtonState.value);
        Assert.Equal(0, m_Joined);
    }

    [Fact]
    public void JoiningAnOpenSquadClearsTheOwnRequestsAndTellsTheScreenOnce()
    {
        Window();
        // The mail holds one own request and one invitation to other squads, so the test can tell
        // which kind a join removes.
        Fetch(MailOf(("other", false), ("invite", true)), List(Squad("sq1", "Hawks", 0, 4)));

        // The action is invoked twice before any reply, as a double press would do. The loop below
        // answers every join request that resulted, and the screen must still be told once.
        Row("sq1").joinEvent.value!();
        Row("sq1").joinEvent.value!();
        foreach (var send in Fake.Unanswered.Where(s => s.Name == "requestjoin"))
            Fake.Answer(send, FakeAnswer.Success("{\"_id\":\"sq1\",\"players\":[]}"));
        Answer();

        Assert.Equal(1, m_Joined);
        // Joining drops the player's own requests but keeps invitations from other squads.
        Assert.Equal(["invite"], m_Mail.requests.Keys);
        Assert.Equal("join", Attribution.current.tracked[0].callbackParameters[1].Value);
    }

    public static TheoryData<string> FailingSteps => new() { "getmail", "getsquadlist" };

    // Only a list answer cleared the in-progress flag: one failed request refused every later fetch.
    [Theory]
    [MemberData(nameof(FailingSteps))]
    public void AFailedMailOrListRequestClearsTheFlagAndTheFetchRunsAgainAfterThePeriod(string failing)
    {
        Window();
        // The list request is sent only after a successful mail answer, so that case needs this
        // extra step before its failure can be given.
        if (failing == "getsquadlist")
        {
            Fake.Answer(Fake.Unanswered.Single(s => s.Name == "getmail"), FakeAnswer.Success(MailOf()));
            Answer();
        }
        Fake.Answer(Fake.Unanswered.Single(s => s.Name == failing), FakeAnswer.Failure(1000));
        Answer();
        Assert.False(m_InProgress.value);

        // At 29 seconds the count is still 1 and at 31 it is 2, which places the refresh period
        // between them. A failure must neither shorten the wait nor stop the refresh.
        m_host.StepSeconds(29f);
        Assert.Equal(1, Sent("getmail"));
        m_host.StepSeconds(2f);
        Assert.Equal(2, Sent("getmail"));
        // Clearing the flag is not enough by itself; the repeated fetch must also run through to a
        // filled list.
        Fetch(MailOf(), List(Squad("sq1", "Hawks", 0, 4)));
        Assert.Equal(["sq1"], m_Squads.data!.Select(r => r.id.value));
    }

    [Fact]
    public void APlayerInASquadFetchesNothingAndTheDocumentStartsOneRefreshOnly()
    {
        // The id is set before the window is activated, so neither activation nor the periodic
        // refresh may send a request.
        m_SquadId.value = "mine";
        Window();
        m_host.StepSeconds(31f);
        Assert.Equal(0, Sent("getmail"));

        m_SquadId.value = "";
        // With the squad id empty again, the received flag starts a fetch without waiting for the
        // period. Writing true a second time, while that fetch is unanswered, must not start
        // another.
        m_DataReceived.value = true;
        Assert.Equal(1, Sent("getmail"));
        m_DataReceived.value = true;
        Assert.Equal(1, Sent("getmail"));
    }

    [Fact]
    public void SquadNamesAreCutToTheBackendsLengthAndFoundByTheFilterInAnyCase()
    {
        Window();
        Fetch(MailOf(), List(Squad("sq1", "night owls of the northern ridge", 0, 4), Squad("sq2", "Hawks", 0, 4)));
        var shown = new List<string>();
        // The two handlers mirror what a view would display: cleared on OnClear and filled by
        // OnElementAdd. They are attached after the first fetch, so the list starts empty and
        // holds only what the filter lets through.
        m_Squads.m_OnClear += shown.Clear;
        m_Squads.m_OnElementAdd += r => shown.Add(r.id.value);

        // The name is put in upper case and cut to 24 characters, which ends it in the middle of
        // "northern".
        Assert.Equal("NIGHT OWLS OF THE NORTHE", Row("sq1").rowName.value);
        // Setting filterValue is followed by OnFilter, which applies it to the existing rows. The
        // lower-case "owls" has to match the upper-case row name.
        m_Squads.filterValue = "owls";
        m_Squads.OnFilter();
        Assert.Equal(["sq1"], shown);

        // A later list keeps the filter.
        m_host.StepSeconds(31f);
        Fetch(MailOf(), List(Squad("sq2", "Hawks", 0, 4), Squad("sq3", "Owls Again", 0, 4)));
        Assert.Equal(["sq3"], shown);
    }
}
