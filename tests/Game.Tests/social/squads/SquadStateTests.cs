/*
 * Tests the squad components one by one, each built on its own holder and joined to the others by
 * events alone. In the order of the data, a refresh sends "getsquad" and puts the record in
 * m_Verification, the verifier passes it to m_Squad if the player is a member, and the listener
 * copies its parts into separate assets. Leaving and the create and edit window send their own
 * commands and act on the answer. Fake.Script or Fake.Answer decides what the backend replies,
 * Answer() lets a reply be handled, and m_Heard logs the events raised on the way.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Table.Squads;
using Fennick.TestFixtures.Backend;
using Fennick.UI.Elements;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using Game.Tests.Backend.Commands;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;
using MatchType = Fennick.Configs.MatchType;

namespace Game.Tests.Social.Squads;

/// <summary>The player's squad state over the fake library: refresh, verification, listeners, leaving, and creating and editing.</summary>
public sealed class SquadStateTests : BackendCommandTest
{
    private readonly HeadlessHost m_host = new();
    private readonly StringEvent m_SquadId = ConfigAsset.Create<StringEvent>("PlayerSquadId");
    private readonly StringEvent m_PlayerId = ConfigAsset.Create<StringEvent>("PlayerId");
    /// <summary>
    /// Holds a record that is still to be checked; m_Squad receives it after the check has passed.
    /// </summary>
    private readonly SquadResponseSOEvent m_Verification = ConfigAsset.Create<SquadResponseSOEvent>("SquadVerification");
    private readonly SquadResponseSOEvent m_Squad = ConfigAsset.Create<SquadResponseSOEvent>("PlayerSquad");
    private readonly LongEvent m_Gold = ConfigAsset.Create<LongEvent>("Gold");
    private readonly LongEvent m_Diamond = ConfigAsset.Create<LongEvent>("Diamond");
    private readonly PopupDataList m_Queue = ConfigAsset.Create<PopupDataList>("PopupQueue");
    /// <summary>
    /// Names in the order they were raised. Tests compare the whole list, so an extra, missing or
    /// misplaced event fails them.
    /// </summary>
    private readonly List<string> m_Heard = new();

    public SquadStateTests()
    {
        VarnexBase.ResetSocialForTests();
        m_PlayerId.value = "p1";
    }

    public override void Dispose()
    {
        VarnexBase.ResetSocialForTests();
        m_host.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The name given here is also the text that appears in m_Heard.
    /// </summary>
    private SOEvent Event(string name)
    {
        var e = ConfigAsset.Create<SOEvent>(name);
        e.Register(() => m_Heard.Add(name));
        return e;
    }

    /// <summary>
    /// The edit test relies on these values: it sets the window to name "Owls", access 1 and crest
    /// 3 to get a form without changes. The null description is part of that case.
    /// </summary>
    private static SquadResponse Record(string id, params string[] members) => new()
    {
        _id = id,
        config = new SquadResponse.SquadConfig { name = "Owls", access = 1, crest = 3, desc = null },
        players = members.Select(m => new SquadResponse.SquadMember { id = m, nick = m.ToUpperInvariant() }).ToArray(),
    };

    /// <summary>
    /// The smallest answer these tests need: an id, a name and one member. Doubled braces print as
    /// single ones in the interpolated string.
    /// </summary>
    private static string RecordJson(string id, string member) => $"{{\"_id\":\"{id}\",\"config\":{{\"name\":\"Owls\"}},\"players\":[{{\"id\":\"{member}\"}}]}}";

    /// <summary>
    /// Activating the holder already sends the first request if m_SquadId has a value, so a test
    /// sets the id before calling this when it wants that request.
    /// </summary>
    private SquadRefresh Refresh()
    {
        var holder = UiKit.Inactive("SquadRefresh");
        var refresh = holder.AddComponent<SquadRefresh>();
        refresh.m_SquadId = m_SquadId;
        refresh.m_MembershipVerificationEvent = m_Verification;
        holder.SetActive(true);
        return refresh;
    }

    /// <summary>
    /// Runs the clock in steps of one second and returns the time of each "getsquad" sent
    /// meanwhile. Requests sent before the call are left out, because seen starts at the current
    /// count. Times are exact to about a second, the length of a step.
    /// </summary>
    private List<double> SendTimes(float seconds)
    {
        var times = new List<double>();
        int seen = Sent("getsquad");
        for (int i = 0; i < seconds; i++)
        {
            m_host.StepSeconds(1f);
            // Handling the reply within the same step lets the next waiting period start from that
            // second.
            Answer();
            for (; seen < Sent("getsquad"); seen++)
                times.Add(System.Math.Round(Time.realtimeSinceStartup));
        }
        return times;
    }

    [Fact]
    public void ASquadIsRefreshedAtOnceAndEverySixtySecondsAfterEachRecord()
    {
        Fake.Script("getsquad", FakeAnswer.Success(RecordJson("sq1", "p1")));
        m_SquadId.value = "sq1";
        Refresh();
        Assert.Equal(1, Sent("getsquad"));

        var times = SendTimes(130);

        // The first request goes out on activation and is answered in the first step, at second 1,
        // so the next follows at 61. That one is answered in its own step, which gives 121. A
        // third would be due at 181, past the 130 seconds run here.
        Assert.Equal([61d, 121d], times);
        Assert.Equal("sq1", m_Verification.value?._id);
    }

    // A failed refresh used to be sent again the very next frame, once per frame while the backend failed.
    [Fact]
    public void FailedRefreshesBackOffFromSixtySecondsDoublingToTenMinutesAndASuccessResetsThePeriod()
    {
        Fake.Script("getsquad", FakeAnswer.Failure(1000));
        m_SquadId.value = "sq1";
        var refresh = Refresh();

        // The six waits add up to 60 + 120 + 240 + 480 + 600 + 600 = 2100 seconds, so 2200 covers
        // them and ends well before a seventh. Doubling 480 would give 960, which the limit cuts
        // to 600.
        var times = SendTimes(2200);

        double[] expected = [60, 120, 240, 480, 600, 600];
        Assert.Equal(expected.Length, times.Count);
        // Turns times into waits. The first time has no predecessor, so it is put in front as its
        // own wait, counted from the start of the clock. The range below allows two seconds more
        // for the one-second steps.
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).Prepend(times[0]).ToArray();
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(gaps[i], expected[i], expected[i] + 2);

        Fake.Script("getsquad", FakeAnswer.Success(RecordJson("sq1", "p1")));
        // Asks at once, without waiting out the 600 seconds that the failures had reached.
        refresh.RequestRefresh();
        Answer();
        Assert.Equal(0, refresh.failures);
        int before = Sent("getsquad");
        // One request within 61 seconds shows that the wait is back at 60 and not at the longer
        // period.
        SendTimes(61);
        Assert.Equal(before + 1, Sent("getsquad"));
    }

    [Fact]
    public void WithoutASquadNothingIsAskedAndAPendingRequestHoldsTheNext()
    {
        Refresh();
        // Seventy seconds is longer than one period, so a refresh that ignored the missing id
        // would have sent by now.
        SendTimes(70);
        Assert.Equal(0, Sent("getsquad"));

        m_SquadId.value = "sq1";
        // Sends a request outside the component and leaves it unanswered. The count of 1 after
        // another 70 seconds is this request; the component adds none while it is pending.
        VarnexGetSquad.Send("sq1", null, null, null);
        SendTimes(70);
        Assert.Equal(1, Sent("getsquad"));
    }

    private SquadMembershipVerifier Verifier()
    {
        var holder = UiKit.Inactive("Verifier");
        var verifier = holder.AddComponent<SquadMembershipVerifier>();
        verifier.m_PlayerId = m_PlayerId;
        verifier.m_MembershipVerificationEvent = m_Verification;
        verifier.m_SquadResponseEvent = m_Squad;
        verifier.m_RequestNoSquadPopup = Event("no squad popup");
        verifier.m_RequestLeaveSquad = Event("leave");
        verifier.m_SquadId = m_SquadId;
        holder.SetActive(true);
        return verifier;
    }

    /// <summary>
    /// Null stands for a record without a player list, which must count as not being a member, like
    /// a list that lacks p1.
    /// </summary>
    public static TheoryData<string[]?, bool> Memberships => new()
    {
        { ["p2", "p1"], true },
        { ["p2"], false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(Memberships))]
    public void ARecordReachesThePlayersSquadOnlyWhileHeIsAMember(string[]? members, bool member)
    {
        Verifier();
        m_SquadId.value = "sq1";
        // Record cannot build its players from null, so it gets an empty list and the property is
        // set to null afterwards.
        var record = Record("sq1", members ?? []);
        if (members == null)
            record.players = null;

        m_Verification.value = record;

        Assert.Equal(member ? record : null, m_Squad.value);
        // For a non-member the popup is requested before the leave event, and the squad id is
        // cleared. A member's record raises neither.
        Assert.Equal(member ? [] : ["no squad popup", "leave"], m_Heard);
        Assert.Equal(member ? "sq1" : "", m_SquadId.value);
    }

    [Fact]
    public void ThePlayersSquadListenerCopiesTheRecordCutsItsTextsAndTakesItsMail()
    {
        var holder = UiKit.Inactive("Listener");
        var listener = holder.AddComponent<PlayerSquadListener>();
        var name = ConfigAsset.Create<StringEvent>("SquadName");
        var total = ConfigAsset.Create<LongEvent>("SquadTotal");
        var mail = ConfigAsset.Create<MailRequests>("SquadMail");
        var leave = ConfigAsset.Create<SOEvent>("Left");
        int nameRaises = 0, totalRaises = 0;
        name.Register(() => nameRaises++);
        total.Register(() => totalRaises++);
        listener.m_SquadId = m_SquadId;
        listener.m_SquadName = name;
        listener.m_SquadTotalScore = total;
        listener.m_SquadMail = mail;
        listener.m_SquadResponseEvent = m_Squad;
        listener.m_SquadLeaveEvent = leave;
        holder.SetActive(true);

        var record = Record("sq1", "p1");
        record.config!.name = new string('W', 40);
        record.totalScore = 70;
        record.mail = new Mail { requests = new() { ["p2"] = new Mail.RequestData { inv = false } } };
        // The same record arrives twice, as it does when a refresh brings nothing new. The name is
        // raised once, because its text did not change, while the total is raised for both.
        m_Squad.value = record;
        m_Squad.value = record;

        // The name of 40 characters is cut to 24. The id comes from the record too, since the test
        // never sets m_SquadId itself.
        Assert.Equal(("sq1", new string('W', 24), 70L), (m_SquadId.value, name.value, total.value));
        Assert.Equal((1, 2), (nameRaises, totalRaises));
        Assert.Equal(["p2"], mail.requests.Keys);
        leave.Raise();
        Assert.Equal("", m_SquadId.value);
    }

    [Theory]
    [InlineData(true, "open")]
    [InlineData(false, "no squad popup")]
    public void TheSquadScreenOpensOnlyForAPlayerWithASquad(bool inSquad, string heard)
    {
        var holder = UiKit.Inactive("Checker");
        var checker = holder.AddComponent<SquadMembershipChecker>();
        checker.m_IsPlayerInSquad = ConfigAsset.Create<BoolEvent>();
        checker.m_IsPlayerInSquad.value = inSquad;
        checker.m_OpenSquadWindow = Event("open");
        checker.m_RequestNoSquadPopup = Event("no squad popup");
        checker.m_RequesToOpenSquadWindow = ConfigAsset.Create<SOEvent>();
        holder.SetActive(true);

        checker.m_RequesToOpenSquadWindow.Raise();

        // The list holds exactly one name, so the test also shows that the other event was not
        // raised.
        Assert.Equal([heard], m_Heard);
    }

    /// <summary>
    /// Builds SquadLeave with the given role and number of rows and with the squad match type in
    /// both selections. The returned tuple gives each test the assets that it checks.
    /// </summary>
    private (SquadLeave leave, BoolEvent commander, CustomConfigAssetEvent current, CustomConfigAssetEvent pending, MatchType squads, MatchType deathmatch)
        Leave(SquadMembersRowData.MemberRole role, int members)
    {
        var holder = UiKit.Inactive("Leave");
        var leave = holder.AddComponent<SquadLeave>();
        var table = ConfigAsset.Create<SquadMembersData>();
        // The rows matter by their number: the component compares it with the role to tell whether
        // a Commander would leave others behind.
        table.SetData(Enumerable.Range(0, members).Select(i => new SquadMembersRowData(i) { memberId = "m" + i }).ToList());
        var squads = ConfigAsset.Create<MatchType>("SquadsMatch");
        var deathmatch = ConfigAsset.Create<MatchType>("DeathmatchMatch");
        var current = ConfigAsset.Create<CustomConfigAssetEvent>("CurrentMatchType");
        var pending = ConfigAsset.Create<CustomConfigAssetEvent>("PendingMatchType");
        current.value = squads;
        pending.value = squads;
        leave.m_PlayerSquad = table;
        leave.m_PlayerRole = ConfigAsset.Create<IntEvent>();
        leave.m_PlayerRole.value = (int)role;
        leave.m_RequestLeaveSquad = ConfigAsset.Create<SOEvent>("RequestLeave");
        leave.m_SquadLeaveEvent = ConfigAsset.Create<SOEvent>("LeaveSucceeded");
        leave.m_SquadLeaveFailEvent = ConfigAsset.Create<SOEvent>("LeaveFailed");
        leave.m_SquadLeaveCommanderEvent = ConfigAsset.Create<BoolEvent>();
        leave.m_PlayerId = m_PlayerId;
        leave.m_SquadMatchType = squads;
        leave.m_DeathmatchMatchType = deathmatch;
        leave.m_CurrentMatchType = current;
        leave.m_PendingMatchType = pending;
        leave.m_SquadLeaveSuccess.AddListener(() => m_Heard.Add("left"));
        holder.SetActive(true);
        // Lets the component start before a test raises the leave request.
        m_host.Step();
        return (leave, leave.m_SquadLeaveCommanderEvent, current, pending, squads, deathmatch);
    }

    [Fact]
    public void ACommanderWithAnotherMemberIsStoppedBeforeAnythingIsSent()
    {
        var (leave, commander, _, _, _, _) = Leave(SquadMembersRowData.MemberRole.Commander, 2);

        leave.m_RequestLeaveSquad.Raise();

        // With two rows the Commander is not the last member, so the flag is raised in place of a
        // request.
        Assert.True(commander.value);
        Assert.Empty(Fake.Sends);
    }

    [Fact]
    public void LeavingWithTheSquadMatchTypeSelectedSwitchesBothSelectionsToDeathmatch()
    {
        Fake.Script("leavesquad", FakeAnswer.Success("{\"playerId\":\"p1\"}"));
        // A Commander alone in the table may leave, so the same role passes with one row that is
        // stopped with two.
        var (leave, _, current, pending, _, deathmatch) = Leave(SquadMembersRowData.MemberRole.Commander, 1);

        leave.m_RequestLeaveSquad.Raise();
        Answer();

        Assert.Equal(["left"], m_Heard);
        Assert.Same(deathmatch, current.value);
        Assert.Same(deathmatch, pending.value);
    }

    [Fact]
    public void ARefusedLeaveClearsTheCommanderFlagAndKeepsTheMatchType()
    {
        Fake.Script("leavesquad", FakeAnswer.Failure(1005));
        var (leave, commander, current, _, squads, _) = Leave(SquadMembersRowData.MemberRole.Soldier, 5);
        // Set beforehand, so that false at the end shows the component cleared it and not that it
        // was false from the start.
        commander.value = true;

        leave.m_RequestLeaveSquad.Raise();
        Answer();

        Assert.False(commander.value);
        Assert.Same(squads, current.value);
        Assert.Empty(m_Heard);
    }

    /// <summary>
    /// Builds the create or edit window with the given number of diamonds. No test gives m_Gold a
    /// balance, so the outcome depends on the diamonds. The price is not set here; the tests expect
    /// 100.
    /// </summary>
    private (SquadConfigWindow window, BoolEvent incorrect, StringEvent selectedCrest) Config(SquadConfigWindow.SendType type, long diamonds)
    {
        m_Diamond.value = diamonds;
        var currencies = ConfigAsset.Create<LongSOEventContainer>("Currencies");
        currencies.m_Data = new[] { m_Gold, m_Diamond };
        var root = UiKit.Inactive("SquadConfig", rect: true);
        // The display sits on the same object as the window and is added first. It gets m_Queue as
        // its popup list, which is where the tests look for the missing-funds popup.
        root.AddComponent<BuyableDisplay>().Set("m_Currencies", currencies).Set("m_PopupOrder", m_Queue);
        var window = root.AddComponent<SquadConfigWindow>();
        var incorrect = ConfigAsset.Create<BoolEvent>("IncorrectName");
        var selected = ConfigAsset.Create<StringEvent>("SelectedCrest");
        // The starting crest, seen as "crest":4 in the create payload. The edit test has to change
        // it to match its record.
        selected.value = "4";
        window.m_SelectedCrestId = selected;
        window.m_PendingCrestId = ConfigAsset.Create<StringEvent>("PendingCrest");
        window.m_SquadResponseEvent = m_Squad;
        window.m_SendType = type;
        window.m_IncorrectName = incorrect;
        window.m_OnRequest.AddListener(() => m_Heard.Add("request"));
        window.m_OnSquadResponse.AddListener(() => m_Heard.Add("squad"));
        root.SetActive(true);
        m_host.Step();
        return (window, incorrect, selected);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void ABlankNameIsRefusedWithoutARequest(string? name)
    {
        var (window, incorrect, _) = Config(SquadConfigWindow.SendType.Create, 500);
        window.squadName = name;

        window.SendConfig();

        // Null, empty and white space are treated alike. The empty m_Heard shows that the refusal
        // comes before the window announces a request.
        Assert.True(incorrect.value);
        Assert.Empty(Fake.Sends);
        Assert.Empty(m_Heard);
    }

    [Fact]
    public void ACreateSendsItsRecordAndSpendsTheDiamondsOnlyAfterTheAnswer()
    {
        var (window, incorrect, _) = Config(SquadConfigWindow.SendType.Create, 150);
        window.squadName = "Owls";
        window.squadDescription = "night";
        window.squadType = 1;

        window.SendConfig();

        var send = Assert.Single(Fake.Sends);
        Assert.Equal("createsquad", send.Name);
        Assert.Equal("{\"crest\":4,\"access\":1,\"name\":\"Owls\",\"desc\":\"night\"}", Compact(send.Payload));
        // The balance is unchanged while the request is pending. It falls to 150 - 100 = 50 when
        // the success arrives, so a refused creation needs no refund.
        Assert.Equal(150, m_Diamond.value);
        Fake.Answer(send, FakeAnswer.Success(RecordJson("sq1", "p1")));
        Answer();
        Assert.Equal(50, m_Diamond.value);
        Assert.Equal(["request", "squad"], m_Heard);
        Assert.Equal("sq1", m_Squad.value?._id);
        Assert.False(incorrect.value);
    }

    private static string Compact(string? json) => Newtonsoft.Json.Linq.JToken.Parse(json!).ToString(Newtonsoft.Json.Formatting.None);

    [Fact]
    public void AShortBalanceQueuesTheNoFundsPopupAndSendsNothing()
    {
        // One diamond less than the price of 100, the closest balance that must be refused.
        var (window, _, _) = Config(SquadConfigWindow.SendType.Create, 99);
        window.squadName = "Owls";

        window.SendConfig();

        Assert.Empty(Fake.Sends);
        Assert.Equal(1, m_Queue.count);
    }

    [Fact]
    public void AnEditWithNothingChangedSendsNothingAndAMissingDescriptionCountsAsEmpty()
    {
        var (window, _, selected) = Config(SquadConfigWindow.SendType.Edit, 500);
        m_Squad.value = Record("sq1", "p1");
        window.squadName = "Owls";
        window.squadType = 1;
        // The crest starts as "4" and the record has 3, so without this line the form would count
        // as changed.
        selected.value = "3";

        window.SendConfig();
        Assert.Empty(Fake.Sends);
        // The record's description is null and the window's is empty. They compare as equal,
        // otherwise opening and confirming an edit would send a request.
        Assert.Equal("", window.squadDescription);

        window.squadDescription = "new";
        window.SendConfig();
        Assert.Equal("editsquad", Assert.Single(Fake.Sends).Name);
    }

    // Every refusal used to show "incorrect name", and diamonds gone meanwhile dropped the squad the backend had made.
    [Theory]
    [InlineData(1001u, true, 0)]
    [InlineData(1005u, false, 1)]
    [InlineData(1000u, false, 0)]
    public void ARefusalShowsTheNameOnlyForTheNameRuleAndNoFundsOnlyForTheBalanceRule(uint code, bool nameShown, int popups)
    {
        // Code 1001 marks the name as incorrect, 1005 queues one popup, and 1000 does neither. In
        // all three cases the diamonds stay at 150 and "squad" is not heard, since no squad was
        // made.
        var (window, incorrect, _) = Config(SquadConfigWindow.SendType.Create, 150);
        window.squadName = "Owls";
        Fake.Script("createsquad", FakeAnswer.Failure(code));

        window.SendConfig();
        Answer();

        Assert.Equal(nameShown, incorrect.value);
        Assert.Equal(popups, m_Queue.count);
        Assert.Equal(150, m_Diamond.value);
        Assert.Equal(["request"], m_Heard);
    }

    [Fact]
    public void DiamondsSpentElsewhereBeforeTheAnswerStillApplyTheSquad()
    {
        var (window, _, _) = Config(SquadConfigWindow.SendType.Create, 150);
        window.squadName = "Owls";
        Fake.Script("createsquad", FakeAnswer.Success(RecordJson("sq1", "p1")));

        window.SendConfig();
        // Leaves less than the price of 100 while the request is on its way. The backend has
        // already made the squad, so it is applied, the 20 diamonds stay and no popup is queued.
        m_Diamond.value = 20;
        Answer();

        Assert.Equal(["request", "squad"], m_Heard);
        Assert.Equal((20L, 0), (m_Diamond.value, m_Queue.count));
    }

    [Theory]
    [InlineData("")]
    [InlineData("crest-7")]
    [InlineData("-3")]
    public void APendingCrestThatIsNoNumberSendsTheDefaultCrestWithALogLine(string crest)
    {
        // "-3" is a number but not a usable crest id, so it takes the same way as the unreadable
        // texts: crest 0 is sent and a line is logged, and the creation goes on.
        var (window, _, selected) = Config(SquadConfigWindow.SendType.Create, 150);
        selected.value = crest;
        window.squadName = "Owls";

        window.SendConfig();

        Assert.Contains("\"crest\":0", Compact(Assert.Single(Fake.Sends).Payload), StringComparison.Ordinal);
        Assert.Contains(LogLines.Lines, l => l.message.Contains("SquadConfigWindow::PendingCrest", StringComparison.Ordinal));
    }
}
