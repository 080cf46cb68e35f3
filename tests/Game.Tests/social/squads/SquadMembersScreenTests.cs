/*
 * Tests the squad members table and the join-request table by raising the shared ConfigAsset
 * events that the components listen to, while the fake backend records what they send. Builders
 * put a component on an inactive holder, assign its fields and then activate it. MemberAnswer sets
 * m_Squad, the members window turns that answer into rows of m_Members and the player's role, and
 * the drop-down reads both to decide what it offers. Window() comes before MemberAnswer in these
 * tests, because the window is what fills the table. Assertions then compare the rows, the visible
 * menu entries and the payloads in Fake.Sends.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.Table.Squads;
using Fennick.TestFixtures.Backend;
using Fennick.UI.Elements;
using Fennick.VarnexData;
using Game.Tests.Backend.Commands;
using Game.Tests.UI;
using SOEvents;
using Offer = Fennick.Table.Squads.SquadMemberDropdown.Offer;
using Option = Fennick.Table.Squads.SquadMemberDropdown.MemberEditOption;
using Role = Fennick.Table.Squads.SquadMembersRowData.MemberRole;

namespace Game.Tests.Social.Squads;

/// <summary>The members screen's drop-down, member answers and kicks, and the requests screen, over the fake library.</summary>
public sealed class SquadMembersScreenTests : BackendCommandTest
{
    private readonly HeadlessHost m_host = new();
    private readonly StringEvent m_PlayerId = ConfigAsset.Create<StringEvent>("PlayerId");
    /// <summary>
    /// No test writes this value. The window gets it, and the "p1" entry of a member answer decides
    /// it, so the editor's role in a test is the role given to Member("p1", ...).
    /// </summary>
    private readonly IntEvent m_PlayerRole = ConfigAsset.Create<IntEvent>("PlayerSquadRole");
    private readonly SquadResponseSOEvent m_Squad = ConfigAsset.Create<SquadResponseSOEvent>("PlayerSquad");
    /// <summary>
    /// Shared by the window, which fills it from answers, and the drop-down, which changes a row's
    /// role as soon as a change is sent.
    /// </summary>
    private readonly SquadMembersData m_Members = ConfigAsset.Create<SquadMembersData>("PlayerSquadMembers");
    /// <summary>
    /// Links the two components: the drop-down writes the id of the member to kick, and the window
    /// reads it when m_KickConfirmed is raised.
    /// </summary>
    private readonly StringEvent m_KickTriggered = ConfigAsset.Create<StringEvent>("KickTriggered");
    private readonly StringEvent m_HandOverTriggered = ConfigAsset.Create<StringEvent>("HandOverTriggered");
    private readonly SOEvent m_HandOverConfirmed = ConfigAsset.Create<SOEvent>("HandOverConfirmed");
    private readonly SOEvent m_KickConfirmed = ConfigAsset.Create<SOEvent>("KickConfirmed");
    private readonly Fennick.Configs.DataTypes.Events.StringEvent m_Kicked = ConfigAsset.Create<Fennick.Configs.DataTypes.Events.StringEvent>("Kicked");
    /// <summary>
    /// While this is true the window holds back member answers; going back to false applies the
    /// held one.
    /// </summary>
    private readonly BoolEvent m_Queue = ConfigAsset.Create<BoolEvent>("QueueMembers");
    private readonly SquadMemberDropdownData m_DropdownData = ConfigAsset.Create<SquadMemberDropdownData>("DropdownData");

    public SquadMembersScreenTests()
    {
        // This state is static and would pass from one test to the next. xUnit makes a new
        // instance for each test, so the reset runs before every one, and again in Dispose.
        Fennick.Backend.VarnexBase.ResetSocialForTests();
        m_PlayerId.value = "p1";
        m_Members.SetData(new List<SquadMembersRowData>());
    }

    public override void Dispose()
    {
        Fennick.Backend.VarnexBase.ResetSocialForTests();
        m_host.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Columns are editor, member, own row and expected offer. An Officer gets no Promote on a
    /// Soldier, since one step up is Officer, his own rank. For a Commander looking at a Deputy
    /// that same step is the Commander's rank, so HandOver takes the place of Promote. Role.Count
    /// as the member's role yields None even for a Commander.
    /// </summary>
    public static TheoryData<Role, Role, bool, Offer> OfferTable => new()
    {
        { Role.Officer, Role.Recruit, false, Offer.Promote | Offer.Kick },
        { Role.Officer, Role.Soldier, false, Offer.Demote | Offer.Kick },
        { Role.Officer, Role.Officer, false, Offer.None },
        { Role.Deputy, Role.Officer, false, Offer.Demote | Offer.Kick },
        { Role.Deputy, Role.Soldier, false, Offer.Promote | Offer.Demote | Offer.Kick },
        { Role.Commander, Role.Deputy, false, Offer.HandOver | Offer.Demote | Offer.Kick },
        { Role.Commander, Role.Officer, false, Offer.Promote | Offer.Demote | Offer.Kick },
        { Role.Commander, Role.Commander, true, Offer.None },
        { Role.Soldier, Role.Recruit, false, Offer.None },
        { Role.Commander, Role.Count, false, Offer.None },
    };

    // No promotion to the editor's own rank but the Commander's hand-over; a Recruit is not demoted; the own row offers nothing.
    [Theory]
    [MemberData(nameof(OfferTable))]
    public void TheDropDownOffersWhatTheEditorsRoleAllowsOnTheMember(Role editor, Role member, bool ownRow, Offer expected)
        => Assert.Equal(expected, SquadMemberDropdown.Offers((int)editor, (int)member, ownRow));

    /// <summary>
    /// Level and crest are the same for everyone, so rows differ by id, role and score alone. A
    /// score left out is 0.
    /// </summary>
    private static SquadResponse.SquadMember Member(string id, Role role, long score = 0)
        => new() { id = id, nick = id.ToUpperInvariant(), role = (int)role, score = score, crest = "1", lvl = 2 };

    /// <summary>
    /// Stands for a backend answer without going through the fake library: setting the value
    /// reaches the window at once, so a test can read the table on the next line. Called without
    /// arguments it passes an empty array, not null.
    /// </summary>
    private void MemberAnswer(params SquadResponse.SquadMember[] members) => m_Squad.value = new SquadResponse { _id = "sq1", players = members };

    /// <summary>
    /// The holder stays inactive until the last field is set, so the component is first enabled
    /// with its events in place and can register on them.
    /// </summary>
    private SquadMembersWindow Window()
    {
        var holder = UiKit.Inactive("Members");
        var window = holder.AddComponent<SquadMembersWindow>();
        window.m_PlayerSquad = m_Members;
        window.m_PlayerId = m_PlayerId;
        window.m_PlayerRole = m_PlayerRole;
        window.m_SquadResponseEvent = m_Squad;
        window.m_SquadKickEvent = m_Kicked;
        window.m_KickFromSquadTriggered = m_KickTriggered;
        window.m_SquadKickConfirmed = m_KickConfirmed;
        window.m_QueueMemberResponse = m_Queue;
        holder.SetActive(true);
        return window;
    }

    private sealed record Menu(SquadMemberDropdown Dropdown, SceneObject Promote, SceneObject Demote, SceneObject Kick, RectTransform Panel);

    /// <summary>
    /// Builds the menu under a 1280 x 720 canvas whose pivot is its lower left corner, so positions
    /// can be read as plain canvas coordinates. The window must share m_KickTriggered and m_Members
    /// with it, which is why both come from the fields of this class.
    /// </summary>
    private Menu Dropdown()
    {
        var canvas = UiKit.RectObject("Canvas");
        ((RectTransform)canvas.transform).sizeDelta = new Vector2(1280, 720);
        ((RectTransform)canvas.transform).pivot = Vector2.Zero;
        var holder = UiKit.RectObject("Dropdown", canvas.transform);
        var area = (RectTransform)holder.transform;
        // The anchors leave out the lowest tenth of the canvas, so the drop-down's area begins at
        // 0.1 x 720 = 72 and not at 0.
        area.anchorMin = new Vector2(0, 0.1f);
        area.anchorMax = Vector2.One;
        area.sizeDelta = Vector2.Zero;
        var panel = UiKit.RectObject("Panel", holder.transform);
        var rect = (RectTransform)panel.transform;
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        // The height of 150 enters the expected positions as its half, 75. The width of 200
        // differs on purpose from the button's 260, so a test can see that the panel takes over
        // the button's width.
        rect.sizeDelta = new Vector2(200, 150);
        var promote = UiKit.RectObject("Promote", panel.transform);
        var demote = UiKit.RectObject("Demote", panel.transform);
        var kick = UiKit.RectObject("Kick", panel.transform);
        // UiKit.RectObject returns an active object, so it is switched off here before the
        // component is added and its fields are assigned.
        holder.SetActive(false);
        var dropdown = holder.AddComponent<SquadMemberDropdown>();
        dropdown.m_SquadMembersData = m_Members;
        dropdown.m_PlayerRole = m_PlayerRole;
        dropdown.m_OpenDropdown = ConfigAsset.Create<SOEvent>("OpenDropdown");
        dropdown.m_DropdownData = m_DropdownData;
        dropdown.m_KickFromSquadTriggered = m_KickTriggered;
        dropdown.m_PromoteToMaxTriggered = m_HandOverTriggered;
        dropdown.m_PromoteToMaxConfirmed = m_HandOverConfirmed;
        // Order matters: the first object is shown for a promotion or hand-over and the second for
        // a demotion. Swapped, the visibility checks on Promote and Demote would fail.
        dropdown.m_Options = [promote, demote];
        dropdown.m_KickOption = kick;
        dropdown.m_Panel = rect;
        holder.SetActive(true);
        return new Menu(dropdown, promote, demote, kick, rect);
    }

    /// <summary>
    /// Fills the shared data first and raises the event last, because the drop-down reads id,
    /// position and button size while it handles the raise. The default height of 500 leaves room
    /// below the button.
    /// </summary>
    private void Open(Menu menu, string memberId, float buttonY = 500f)
    {
        m_DropdownData.m_Id = memberId;
        m_DropdownData.m_Position = new Vector3(640, buttonY, 0);
        m_DropdownData.m_ButtonHalfHeight = 20;
        m_DropdownData.m_ButtonWidth = 260;
        menu.Dropdown.m_OpenDropdown!.Raise();
    }

    /// <summary>
    /// Parses and prints again without white space, so layout does not matter in a comparison. The
    /// order of the properties is kept and still has to match.
    /// </summary>
    private static string Compact(string? json) => Newtonsoft.Json.Linq.JToken.Parse(json!).ToString(Newtonsoft.Json.Formatting.None);

    /// <summary>
    /// Lists the rows in table order as id:role, so comparing the text checks the sorting as well
    /// as the roles.
    /// </summary>
    private string Roles() => string.Join(",", m_Members.data!.Select(r => $"{r.memberId}:{r.role.value}"));

    [Fact]
    public void AnOfficerPromotesARecruitToSoldierOnceAndCannotPromoteASoldierToHisOwnRank()
    {
        Window();
        MemberAnswer(Member("p1", Role.Officer), Member("p2", Role.Recruit), Member("p3", Role.Soldier));
        var menu = Dropdown();

        Open(menu, "p2");
        Assert.True(menu.Panel.sceneObject.activeSelf);
        // The panel opens with Promote and Kick. Demote is hidden because the member already has
        // the lowest rank that the offers know.
        Assert.Equal((true, false, true), (menu.Promote.activeSelf, menu.Demote.activeSelf, menu.Kick.activeSelf));
        menu.Dropdown.OnEditOption((int)Option.Promote);

        var send = Assert.Single(Fake.Sends);
        Assert.Equal("changerole", send.Name);
        Assert.Equal("{\"playerId\":\"p2\",\"role\":3}", Compact(send.Payload));
        // The row has its new role although the request has not been answered: the drop-down
        // changes the table when it sends.
        Assert.Equal((int)Role.Soldier, m_Members.FindMember("p2")!.role.value);
        Assert.False(menu.Panel.sceneObject.activeSelf);

        // Now a Soldier: promoting him would reach the Officer's own rank.
        Open(menu, "p2");
        Assert.Equal((false, true), (menu.Promote.activeSelf, menu.Demote.activeSelf));
        // Calls the handler directly although its entry is hidden. The count of sends stays 1, so
        // the handler checks the offer itself and does not rely on the entry being invisible.
        menu.Dropdown.OnEditOption((int)Option.Promote);
        Assert.Single(Fake.Sends);
    }

    [Fact]
    public void TheOwnRowOpensNothingAndAKickGoesThroughTheConfirmationAndRemovesTheRowOnlyOnSuccess()
    {
        Window();
        MemberAnswer(Member("p1", Role.Commander), Member("p2", Role.Soldier), Member("p3", Role.Soldier));
        var menu = Dropdown();
        // Closes the panel first, so that finding it inactive after Open shows that the player's
        // own row did not open it.
        menu.Dropdown.CloseDropdown();

        Open(menu, "p1");
        Assert.False(menu.Panel.sceneObject.activeSelf);

        Open(menu, "p2");
        menu.Dropdown.OnEditOption((int)Option.Kick);
        Assert.Equal("p2", m_KickTriggered.value);
        // Choosing Kick only passes the id on; the request waits for the confirmation.
        Assert.Empty(Fake.Sends);
        m_KickConfirmed.Raise();
        var kick = Assert.Single(Fake.Sends);
        Assert.Equal("leavesquad", kick.Name);
        // A refused kick must leave the row in place. The table is read after Answer(), so that
        // the failure has been handled by then.
        Fake.Answer(kick, FakeAnswer.Failure(1005));
        Answer();
        Assert.NotNull(m_Members.FindMember("p2"));

        // Confirms again without reopening the menu, so the id chosen before the failure is used a
        // second time. Sends[^1] is then the newer of the two requests.
        m_KickConfirmed.Raise();
        Fake.Answer(Fake.Sends[^1], FakeAnswer.Success("{\"playerId\":\"p2\"}"));
        Answer();
        Assert.Null(m_Members.FindMember("p2"));
        Assert.NotNull(m_Members.FindMember("p3"));
    }

    [Fact]
    public void TheHandOverWaitsForItsConfirmationThenTheCommanderIsDeputyAtOnceAndTheNextAnswerSortsTheNewCommanderFirst()
    {
        Window();
        MemberAnswer(Member("p1", Role.Commander, 10), Member("p2", Role.Deputy, 50), Member("p3", Role.Deputy, 60));
        var menu = Dropdown();

        Open(menu, "p2");
        // The hand-over appears under the same entry as a promotion, so Promote is active here
        // although the offer is HandOver.
        Assert.Equal((true, true), (menu.Promote.activeSelf, menu.Demote.activeSelf));
        menu.Dropdown.OnEditOption((int)Option.Promote);
        Assert.Equal("p2", m_HandOverTriggered.value);
        Assert.Empty(Fake.Sends);

        m_HandOverConfirmed.Raise();
        // Role 0 is the Commander. The same step takes the editor to Deputy, before any answer has
        // come.
        Assert.Equal("{\"playerId\":\"p2\",\"role\":0}", Compact(Assert.Single(Fake.Sends).Payload));
        Assert.Equal((int)Role.Deputy, m_PlayerRole.value);
        // The rows stand in score order, 60, 50, 10, although p2 already has role 0. The Commander
        // moves to the front with the next member answer.
        Assert.Equal("p3:1,p2:0,p1:1", Roles());

        // A second confirmation finds a Deputy editor and sends nothing.
        m_HandOverConfirmed.Raise();
        Assert.Single(Fake.Sends);

        // p2 has the lowest score of the three and still comes first, as Commander. The two
        // Deputies follow by falling score, 70 before 60.
        MemberAnswer(Member("p1", Role.Deputy, 70), Member("p2", Role.Commander, 50), Member("p3", Role.Deputy, 60));
        Assert.Equal("p2:0,p1:1,p3:1", Roles());
    }

    [Fact]
    public void AMemberAnswerUpdatesShownMembersInPlaceRemovesTheGoneAndCorrectsARefusedChange()
    {
        Window();
        MemberAnswer(Member("p1", Role.Commander), Member("p2", Role.Soldier, 5), Member("p3", Role.Recruit));
        // Keeps the row object itself, so Assert.Same can show later that an answer updates the
        // row and does not replace it.
        var p2 = m_Members.FindMember("p2");
        var menu = Dropdown();
        Open(menu, "p2");
        menu.Dropdown.OnEditOption((int)Option.Demote);
        Assert.Equal((int)Role.Recruit, p2!.role.value);

        // The backend refused the change: its answer still lists the Soldier, with a new score, and p3 is gone.
        MemberAnswer(Member("p1", Role.Commander), Member("p2", Role.Soldier, 40));
        Assert.Same(p2, m_Members.FindMember("p2"));
        Assert.Equal((int)Role.Soldier, p2.role.value);
        Assert.Equal(40, p2.score.value);
        Assert.Null(m_Members.FindMember("p3"));

        // An answer with no players removes all rows, the player's own included.
        MemberAnswer();
        Assert.Equal(0, m_Members.count);
    }

    // A held answer used to be applied again at every later clearing of the flag, removing members who joined since.
    [Fact]
    public void AHeldMemberAnswerIsAppliedOnceWhenTheFlagClears()
    {
        Window();
        m_Queue.value = true;
        MemberAnswer(Member("p1", Role.Commander), Member("p2", Role.Soldier));
        // With the flag set, the answer has reached the window but not the table.
        Assert.Equal(0, m_Members.count);
        m_Queue.value = false;
        Assert.Equal(2, m_Members.count);

        // The flag is down here, so this answer applies at once and brings p4. The flag then goes
        // up and down with nothing held. Applying the earlier two-member answer again would remove
        // p4.
        MemberAnswer(Member("p1", Role.Commander), Member("p2", Role.Soldier), Member("p4", Role.Recruit));
        m_Queue.value = true;
        m_Queue.value = false;
        Assert.NotNull(m_Members.FindMember("p4"));
    }

    /// <summary>
    /// The distance of 95 is half the button's height, 20, plus half the panel's, 75, so the
    /// panel's edge touches the button's. The cases put the change of side between a button height
    /// of 210 and 230.
    /// </summary>
    [Theory]
    [InlineData(500f, 500f - 95f)]
    [InlineData(230f, 230f - 95f)]
    [InlineData(210f, 210f + 95f)]
    [InlineData(100f, 100f + 95f)]
    public void TheDropDownOpensBelowTheButtonWhenThereIsRoomUnderItInsideItsAreaElseAboveIt(float buttonY, float expectedY)
    {
        Window();
        MemberAnswer(Member("p1", Role.Commander), Member("p2", Role.Soldier));
        var menu = Dropdown();

        Open(menu, "p2", buttonY);

        Assert.Equal(expectedY, menu.Panel.position.Y, 3);
        Assert.Equal(640f, menu.Panel.position.X, 3);
        Assert.Equal(260f, menu.Panel.rect.width, 3);
    }

    private sealed record Requests(SquadRequestsWindow Window, SquadRequestsData Data, MailRequests Mail);

    /// <summary>
    /// The mail asset is the source and the table its mirror: tests change r.Mail and look for the
    /// resulting rows in r.Data.
    /// </summary>
    private static Requests RequestsWindow()
    {
        var data = ConfigAsset.Create<SquadRequestsData>("SquadRequests");
        data.SetData(new List<SquadRequestsRowData>());
        var mail = ConfigAsset.Create<MailRequests>("SquadMail");
        var holder = UiKit.Inactive("Requests");
        var window = holder.AddComponent<SquadRequestsWindow>();
        window.m_SquadRequests = data;
        window.m_SquadMail = mail;
        holder.SetActive(true);
        return new Requests(window, data, mail);
    }

    /// <summary>
    /// The player's own pid is set to the nick, so it differs from the key used in the mail, for
    /// example "Ann" under "p2". Rows and payloads that show "p2" therefore took the key and not
    /// the pid.
    /// </summary>
    private static Mail.RequestData Entry(string nick, bool invitation)
        => new() { inv = invitation, data = new TinyPlayer { pid = nick, nick = nick, lvl = 7, crest = 2, score = 90 } };

    [Fact]
    public void AJoinRequestOffersAcceptAndDenyAndAnInvitationOnlyItsWithdrawal()
    {
        var r = RequestsWindow();
        r.Mail.requests = new Dictionary<string, Mail.RequestData> { ["p2"] = Entry("Ann", false), ["p3"] = Entry("Bob", true) };

        var request = r.Data.FindPlayer("p2")!;
        Assert.Equal(("Ann", "7", "2", 90L), (request.m_RowName.value, request.m_Rank.value, request.m_Crest.value, request.m_TotalScore.value));
        // An entry with inv false gets a deny action next to its accept button. One with inv true
        // has the Cancel state and a null deny action, which leaves one button to act on.
        Assert.Equal((int)SquadListWindow.EJoinButtonState.Invitation, request.m_AcceptButtonState.value);
        Assert.NotNull(request.m_DenyEvent.value);
        var invitation = r.Data.FindPlayer("p3")!;
        Assert.Equal((int)SquadListWindow.EJoinButtonState.Cancel, invitation.m_AcceptButtonState.value);
        Assert.Null(invitation.m_DenyEvent.value);

        // Both rows act through their accept action; the direction of the entry decides the
        // payload. The join request sends del false, the invitation del true.
        request.m_AcceptEvent.value!();
        invitation.m_AcceptEvent.value!();
        Assert.Equal(["{\"pid\":\"p2\",\"del\":false}", "{\"pid\":\"p3\",\"del\":true}"], Fake.Sends.Select(s => Compact(s.Payload)));
        // Row and mail entry are gone without a call to Answer(), so they are removed when the
        // request is sent.
        Assert.Equal(0, r.Data.count);
        Assert.Empty(r.Mail.requests);
    }

    // A new row took the row count as its id: after a removal that could be a remaining row's id, and the table
    // updated that row instead of adding the new one.
    [Fact]
    public void ARequestAddedAfterARemovalGetsItsOwnRowAndLeavesTheOthers()
    {
        var r = RequestsWindow();
        r.Mail.AddRequest("p2", Entry("Ann", false));
        r.Mail.AddRequest("p3", Entry("Bob", false));
        r.Mail.RemoveRequest("p2");

        // One row is left at this point, Bob's, which was added when the table held one other. An
        // id taken from the row count would be 1 both times, and Cid would overwrite Bob.
        r.Mail.AddRequest("p4", Entry("Cid", false));

        Assert.Equal(2, r.Data.count);
        Assert.Equal("Bob", r.Data.FindPlayer("p3")!.m_RowName.value);
        Assert.Equal("Cid", r.Data.FindPlayer("p4")!.m_RowName.value);
        Assert.Equal(2, r.Data.data!.Select(row => row.m_RowId).Distinct().Count());
    }
}
