/*
 * Runs the find-player window, the find-player display and another squad's page against a fake
 * backend and checks what they send, store and show. A test wires a component on an inactive
 * object, activates it, triggers an action, then picks the captured request from Fake.Sends, gives
 * it a reply with Fake.Answer and calls Answer() before checking the outcome. Assertions placed
 * before that reply pin down what must already have happened while the request is pending. The
 * mail lists, the squad id and m_Heard are shared between the helpers and the test body, and
 * m_Heard keeps event names in the order they fired.
 */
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
using State = Fennick.UI.Elements.SquadListWindow.EJoinButtonState;

namespace Game.Tests.Social.Squads;

/// <summary>The find-player screen and display, and another squad's page with its join button, over the fake library.</summary>
public sealed class FindPlayerAndOtherSquadTests : BackendCommandTest
{
    private readonly HeadlessHost m_host = new();
    private readonly FindPlayerData m_Found = ConfigAsset.Create<FindPlayerData>("FoundPlayers");
    private readonly SquadMembersData m_Members = ConfigAsset.Create<SquadMembersData>("PlayerSquadMembers");
    private readonly MailRequests m_SquadMail = ConfigAsset.Create<MailRequests>("SquadMail");
    private readonly MailRequests m_PlayerMail = ConfigAsset.Create<MailRequests>("PlayerMail");
    private readonly StringEvent m_SquadId = ConfigAsset.Create<StringEvent>("PlayerSquadId");
    private readonly SquadResponseSOEvent m_PlayerSquad = ConfigAsset.Create<SquadResponseSOEvent>("PlayerSquad");
    private readonly List<string> m_Heard = new();

    /// <summary>
    /// xUnit builds a new instance for every case, so this runs before each one. Player p3 is put
    /// in the own squad's member list, and the case that refuses an invitation to a member depends
    /// on that id.
    /// </summary>
    public FindPlayerAndOtherSquadTests()
    {
        Fennick.Backend.VarnexBase.ResetSocialForTests();
        m_Found.SetData(new List<FindPlayerRowData>());
        m_Members.SetData(new List<SquadMembersRowData>());
        var me = new SquadMembersRowData(0);
        me.SetValues(new SquadResponse.SquadMember { id = "p3", nick = "Cid" }, 0, false, false);
        m_Members.Add(me, false, false);
    }

    /// <summary>
    /// The social state is static and would outlive the instance, so it is reset here as well as in
    /// the constructor. The base class is disposed last, after the host is reset.
    /// </summary>
    public override void Dispose()
    {
        Fennick.Backend.VarnexBase.ResetSocialForTests();
        m_host.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The listener writes the event's name to m_Heard, so one list comparison checks both which
    /// events fired and in what order.
    /// </summary>
    private SOEvent Event(string name)
    {
        var e = ConfigAsset.Create<SOEvent>(name);
        e.Register(() => m_Heard.Add(name));
        return e;
    }

    /// <summary>
    /// Parsing and printing again removes whitespace, so payloads compare by content and property
    /// order. A request without a payload makes Parse throw, which fails the test.
    /// </summary>
    private static string Compact(string? json) => Newtonsoft.Json.Linq.JToken.Parse(json!).ToString(Newtonsoft.Json.Formatting.None);

    /// <summary>
    /// The fields are assigned while the holder is inactive, because activation is what starts the
    /// component and it must find them in place by then. Keep SetActive(true) as the last step when
    /// adding a field.
    /// </summary>
    private (FindPlayerWindow, InputField, SceneObject) FindWindow()
    {
        var holder = UiKit.Inactive("Find", rect: true);
        var field = UiKit.RectObject("Field", holder.transform).AddComponent<InputField>();
        var none = UiKit.RectObject("NoResults", holder.transform);
        var window = holder.AddComponent<FindPlayerWindow>();
        window.m_FoundPlayers = m_Found;
        window.m_PlayerSquad = m_Members;
        window.m_SquadMail = m_SquadMail;
        window.m_InputField = field;
        window.m_NoResults = none;
        window.m_RefreshSquad = Event("refresh");
        holder.SetActive(true);
        return (window, field, none);
    }

    /// <summary>
    /// A null payload means that nothing may be sent. 5000000000 is above the largest unsigned
    /// 32-bit value, 4294967295, so a 32-bit parse would reject or change it, and it must leave as
    /// a JSON number without quotes.
    /// </summary>
    [Theory]
    [InlineData("12a", null)]
    [InlineData("", null)]
    [InlineData("5000000000", "{\"frid\":5000000000}")]
    public void OnlyANumberIsLookedUpAndOneBeyondThirtyTwoBitsGoesOutWhole(string typed, string? payload)
    {
        var (window, field, _) = FindWindow();
        Assert.Equal(InputField.ContentType.IntegerNumber, field.contentType);
        window.OnSubmit(typed);
        Assert.Equal(payload == null ? [] : [payload], Fake.Sends.Select(s => Compact(s.Payload)));
    }

    /// <summary>
    /// The three cases are a free player, p3 who is in the member list from the constructor, and a
    /// player who already has an entry in the squad mail. That entry has inv = false, so any kind
    /// of entry for the id is enough to withhold the invitation.
    /// </summary>
    [Theory]
    [InlineData("p2", false, true)]
    [InlineData("p3", false, false)]
    [InlineData("p2", true, false)]
    public void AFoundPlayerCanBeInvitedUnlessAMemberOrAlreadyInTheSquadMail(string pid, bool mailed, bool invitable)
    {
        var (window, _, none) = FindWindow();
        if (mailed)
            m_SquadMail.AddRequest(pid, new Mail.RequestData { inv = false });
        // The nick carries markup and must reach the row unchanged, while the numeric crest 2
        // becomes the text "2".
        window.OnFindPlayerResponse(new TinyPlayer { pid = pid, nick = "[b]Ann[/b]", lvl = 4, crest = 2, score = 70 });
        var row = Assert.Single(m_Found.data!);
        Assert.False(none.activeSelf);
        Assert.Equal(("[b]Ann[/b]", 4, "2"), (row.rowName.value, row.lvl.value, row.crest.value));
        // A row says that no invitation is possible by holding a null inviteEvent, so callers must
        // test for null before invoking it.
        Assert.Equal(invitable, row.inviteEvent.value != null);

        // A null player stands for an empty result. It must also remove the row left by the
        // previous answer, not just show the no-results object.
        window.OnFindPlayerResponse(null);
        Assert.True(none.activeSelf);
        Assert.Equal(0, m_Found.count);
    }

    [Fact]
    public void AnInviteDisablesTheButtonAndListsTheInvitationBeforeTheAnswerWhichAsksForASquadRefresh()
    {
        var (window, _, _) = FindWindow();
        window.OnFindPlayerResponse(new TinyPlayer { pid = "p2", nick = "Ann", lvl = 4, crest = 2, score = 70 });
        var row = m_Found.data![0];

        // No reply has been given yet, so everything checked from here to Fake.Answer is done by
        // the press itself.
        row.inviteEvent.value!();

        // Clearing the event is what disables the button and keeps a second press from sending the
        // invitation again.
        Assert.Null(row.inviteEvent.value);
        var entry = m_SquadMail.requests["p2"];
        Assert.Equal((true, true, "Ann", 2), (entry.inv, entry.player, entry.data!.nick, entry.data.crest));
        var send = Assert.Single(Fake.Sends);
        Assert.Equal("{\"pid\":\"p2\",\"del\":false}", Compact(send.Payload));
        // The refresh has to wait for the backend, since a squad fetched earlier might not hold
        // the invitation yet.
        Assert.Empty(m_Heard);
        Fake.Answer(send, FakeAnswer.Success());
        Answer();
        Assert.Equal(["refresh"], m_Heard);
    }

    [Fact]
    public void TheDisplayRaisesWaitingUntilTheAnswerAndAFailureClearsBothFlags()
    {
        var holder = UiKit.Inactive("Display", rect: true);
        var field = UiKit.RectObject("Field", holder.transform).AddComponent<InputField>();
        var display = holder.AddComponent<FindPlayerDisplay>();
        var rowObject = UiKit.RectObject("Row", holder.transform);
        display.m_ResultDisplay = rowObject.AddComponent<FindPlayerRow>();
        display.m_InputField = field;
        display.m_WaitingForResponse = ConfigAsset.Create<BoolEvent>("Waiting");
        display.m_HasResults = ConfigAsset.Create<BoolEvent>("HasResults");
        holder.SetActive(true);

        // FindPlayer takes no argument and reads the id from the input field, so the text must be
        // set first.
        field.text = "77";
        display.FindPlayer();
        Assert.True(display.m_WaitingForResponse.value);
        Fake.Answer(Fake.Sends[0], FakeAnswer.Success("{\"pid\":\"p2\",\"nick\":\"Ann\"}"));
        Answer();
        Assert.Equal((false, true), (display.m_WaitingForResponse.value, display.m_HasResults.value));
        Assert.Equal("p2", display.m_ResultDisplay.m_PlayerId);

        // The second lookup starts with m_HasResults still true from the first, so reading false
        // afterwards proves that the failure cleared it.
        display.FindPlayer();
        Fake.Answer(Fake.Sends[1], FakeAnswer.Failure(1000));
        Answer();
        Assert.Equal((false, false), (display.m_WaitingForResponse.value, display.m_HasResults.value));
    }

    /// <summary>
    /// Bundles the window with the button and events that the tests drive or read, so they need not
    /// reach through the window's fields.
    /// </summary>
    private sealed record Page(OtherSquadWindow Window, Button Join, SquadResponseSOEvent Other, StringEvent Request, BoolEvent Block);

    private Page OtherSquad()
    {
        var holder = UiKit.Inactive("Other", rect: true);
        var join = UiKit.RectObject("Join", holder.transform).AddComponent<Button>();
        var window = holder.AddComponent<OtherSquadWindow>();
        var data = ConfigAsset.Create<SquadMembersData>("OtherSquadMembers");
        data.SetData(new List<SquadMembersRowData>());
        window.m_OtherSquad = data;
        window.m_PlayerMail = m_PlayerMail;
        window.m_RequestOtherSquad = ConfigAsset.Create<StringEvent>("RequestOtherSquad");
        window.m_OnRequestFail = ConfigAsset.Create<SOEvent>("OtherSquadFailed");
        // Two similar names differ here: m_PlayerSquad takes the event with the own squad's id,
        // while m_PlayerSquadResponseEvent takes the one with the whole squad record.
        window.m_PlayerSquad = m_SquadId;
        window.m_OtherSquadResponseEvent = ConfigAsset.Create<SquadResponseSOEvent>("OtherSquad");
        window.m_PlayerSquadResponseEvent = m_PlayerSquad;
        window.m_MemberCount = ConfigAsset.Create<StringEvent>("OtherSquadCount");
        window.m_BlockInput = ConfigAsset.Create<BoolEvent>("OtherSquadBlock");
        window.m_JoinButton = join;
        window.m_OnJoinFail = Event("joinFailed");
        // "page" marks another squad being shown and "own" marks the switch to the player's own
        // page. Both listeners are added before activation so that no early event is missed.
        window.m_OnResponse.AddListener(() => m_Heard.Add("page"));
        window.m_OnPlayerSquad.AddListener(() => m_Heard.Add("own"));
        holder.SetActive(true);
        return new Page(window, join, window.m_OtherSquadResponseEvent, window.m_RequestOtherSquad, window.m_BlockInput);
    }

    /// <summary>
    /// Builds a squad answer with size players: size 2 gives m0 with role 0 and m1 with role 4, and
    /// size 0 gives an empty array. The id is inserted without escaping, so it must not contain
    /// quotes or backslashes.
    /// </summary>
    private static string Record(string id, int access, int size)
        => "{\"_id\":\"" + id + "\",\"config\":{\"name\":\"Owls\",\"access\":" + access + "},\"players\":["
            + string.Join(",", Enumerable.Range(0, size).Select(i => "{\"id\":\"m" + i + "\",\"nick\":\"M" + i + "\",\"role\":" + (i == 0 ? 0 : 4) + "}")) + "]}";

    /// <summary>
    /// Opens a squad by writing its id to the request event, then answers the newest request. Input
    /// must be blocked exactly while that request is pending. Use it only for an id that causes a
    /// request; the own squad or a recent repeat sends nothing, and the last entry would then be an
    /// older one.
    /// </summary>
    private void Show(Page page, string id, int access, int size)
    {
        page.Request.value = id;
        Assert.True(page.Block.value);
        Fake.Answer(Fake.Sends[^1], FakeAnswer.Success(Record(id, access, size)));
        Answer();
        Assert.False(page.Block.value);
    }

    [Fact]
    public void TheOwnSquadOpensTheOwnPageAndARepeatWithinTheTimeIsShownWithoutARequest()
    {
        var page = OtherSquad();
        m_SquadId.value = "mine";
        page.Request.value = "mine";
        Assert.Equal(["own"], m_Heard);
        Assert.Empty(Fake.Sends);

        Show(page, "sq2", 0, 3);
        Assert.Equal("3/48", page.Window.m_MemberCount!.value);
        Assert.Equal(3, page.Window.m_OtherSquad.count);
        // Writing the same id again still notifies the window. The second "page" shows that the
        // stored answer was displayed, and the single send shows that the backend was not asked
        // again.
        page.Request.value = "sq2";
        Assert.Single(Fake.Sends);
        Assert.Equal(["own", "page", "page"], m_Heard);
    }

    /// <summary>
    /// State.Count marks cases where the button is hidden and its state is not compared. At 48
    /// members the squad is full and the button disappears. In the last case the player already has
    /// a squad, so the button is hidden although the state is still Join.
    /// </summary>
    [Theory]
    [InlineData(0, 3, "", "", true, State.Join)]
    [InlineData(1, 3, "", "", true, State.Request)]
    [InlineData(1, 3, "", "request", true, State.Requested)]
    [InlineData(2, 3, "", "invite", false, State.Count)]
    [InlineData(1, 3, "", "invite", true, State.Invitation)]
    [InlineData(0, 48, "", "", false, State.Count)]
    [InlineData(0, 3, "mine", "", false, State.Join)]
    public void TheJoinButtonFollowsTypeSizeMailAndTheOwnSquad(int access, int size, string ownSquad, string mail, bool shown, State state)
    {
        var page = OtherSquad();
        m_SquadId.value = ownSquad;
        // Only "invite" gives inv = true; "request" gives false, which marks the player's own
        // application. The entry and the squad id are in place before Show, since the button is
        // decided when the page is shown.
        if (mail != "")
            m_PlayerMail.AddRequest("sq2", new Mail.RequestData { inv = mail == "invite" });
        Show(page, "sq2", access, size);
        Assert.Equal(shown, page.Join.sceneObject.activeSelf);
        if (state != State.Count)
            Assert.Equal(state, page.Window.m_ButtonState);
        // Requested is the one visible state in which the button cannot be pressed.
        if (shown)
            Assert.Equal(state != State.Requested, page.Join.interactable);
    }

    // The page used to set the squad id and open the player's own page before the backend answered.
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "invite")]
    public void JoiningWaitsForTheAnswerAndARefusalLeavesTheSquadIdAndShowsTheFailure(int access, string mail)
    {
        // The two cases cover joining an open squad directly and accepting an invitation to a
        // moderated one; both must go through the same wait.
        var page = OtherSquad();
        if (mail != "")
            m_PlayerMail.AddRequest("sq2", new Mail.RequestData { inv = true });
        Show(page, "sq2", access, 3);

        page.Window.RequestJoinSquad();
        var join = Fake.Sends[^1];
        Assert.Equal("{\"sqid\":\"sq2\",\"del\":false}", Compact(join.Payload));
        // An id event that was never written may hold null, so null and empty both count as having
        // no squad.
        Assert.Equal("", m_SquadId.value ?? "");
        Assert.DoesNotContain("own", m_Heard);
        Fake.Answer(join, FakeAnswer.Failure(1005));
        Answer();
        Assert.Equal("", m_SquadId.value ?? "");
        Assert.Equal(["page", "joinFailed"], m_Heard);
        // The button must be usable again after a refusal, and the second attempt below relies on
        // that.
        Assert.True(page.Join.interactable);

        page.Window.RequestJoinSquad();
        Fake.Answer(Fake.Sends[^1], FakeAnswer.Success(Record("sq2", access, 4)));
        Answer();
        Assert.Equal("sq2", m_SquadId.value);
        // Success adds only "own": the squad id is set and the player's page opens, without
        // showing the other squad's page again.
        Assert.Equal(["page", "joinFailed", "own"], m_Heard);
    }

    [Fact]
    public void ARequestAddsTheOwnMailEntryAndTurnsTheButtonToRequested()
    {
        var page = OtherSquad();
        Show(page, "sq2", 1, 3);
        // No reply is given in this test, so the mail entry and the button state come from the
        // press alone.
        page.Window.RequestJoinSquad();
        Assert.False(m_PlayerMail.requests["sq2"].inv);
        Assert.Equal(State.Requested, page.Window.m_ButtonState);
        Assert.False(page.Join.interactable);
    }
}
