/*
 * Runs the squad screens' components for player p1 against a real embedded backend, while
 * ChildPlayer processes act as the others on the same data directory. A test calls Start, then
 * Grant for diamonds, then SquadState to build the listening components, and only then creates a
 * squad through a SquadConfigWindow. The components meet in shared channels: m_Squad carries the
 * squad answer, and m_Members holds the rows made from it. Changes by other players reach p1 only
 * with a later squad answer, so the tests trigger a refresh and drain until the expected state
 * shows.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Table.Squads;
using Fennick.UI.Elements;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using Game.Tests.Backend.Client;
using Game.Tests.Events;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server;
using Varnex.Local.Tests.Social;
using SOEvents;

namespace Game.Tests.Social.Squads;

/// <summary>
/// The squad screens' components against the embedded backend, with a second player in a child process: a squad made
/// and paid after the answer, the other player joining and showing on the next refresh, then a request after an edit.
/// </summary>
public sealed class EmbeddedSquadFlowTests : IDisposable
{
    /// <summary>
    /// The embedded backend and every ChildPlayer get this same key along with the same directory.
    /// </summary>
    private const string Key = "a899aabbccddeeff00112233445566778899aabbccddeeff0011223344556677";

    private readonly HeadlessHost m_host = new();
    private readonly EmbeddedBackend m_backend;
    /// <summary>
    /// Collects the documents the client delivers; Start waits on it to know that the client is
    /// ready.
    /// </summary>
    private readonly List<PlayerDocument> m_documents = new();
    private readonly SOEvents.BoolEvent m_Waiting = ConfigAsset.Create<SOEvents.BoolEvent>();
    private readonly StringEvent m_SquadId = ConfigAsset.Create<StringEvent>("PlayerSquadId");
    private readonly StringEvent m_PlayerId = ConfigAsset.Create<StringEvent>("PlayerId");
    /// <summary>
    /// One channel shared by the client's currencies and the config window's, so a payment and the
    /// balance from the backend show in the same place.
    /// </summary>
    private readonly LongEvent m_Diamond = ConfigAsset.Create<LongEvent>("Diamond");
    private readonly SquadResponseSOEvent m_Squad = ConfigAsset.Create<SquadResponseSOEvent>("PlayerSquad");
    private readonly SquadResponseSOEvent m_Verification = ConfigAsset.Create<SquadResponseSOEvent>("SquadVerification");
    private readonly SquadMembersData m_Members = ConfigAsset.Create<SquadMembersData>("PlayerSquadMembers");
    private readonly MailRequests m_SquadMail = ConfigAsset.Create<MailRequests>("SquadMail");
    private readonly PopupDataList m_Queue = ConfigAsset.Create<PopupDataList>("PopupQueue");
    /// <summary>
    /// Unset until Start runs, and replaced by a new client each time Grant restarts it.
    /// </summary>
    private VarnexClient m_client = null!;

    public EmbeddedSquadFlowTests()
    {
        m_backend = new EmbeddedBackend(m_host, Key, "p1", "fennick-embedded-squad-flow");
        VarnexBase.ResetSocialForTests();
        // The rows begin as an empty list, so the count can be read before any squad answer
        // arrives.
        m_Members.SetData(new List<SquadMembersRowData>());
    }

    public void Dispose()
    {
        VarnexBase.ResetSocialForTests();
        m_backend.Dispose();
    }

    private void Start()
    {
        // Grant calls Start again, and a document left from the earlier client would end the wait
        // below at once.
        m_documents.Clear();
        var currencies = ConfigAsset.Create<LongSOEventContainer>("Currencies");
        // Position matters: gold first, diamonds second, in the same order as the container built
        // in Config.
        currencies.m_Data = new[] { ConfigAsset.Create<LongEvent>("Gold"), m_Diamond };
        m_client = m_backend.StartClient(new BackendOptions { DataDirectory = m_backend.Dir, FlushDelayMillis = 10 }, m_documents.Add, configure: c =>
        {
            c.m_SquadId = m_SquadId;
            c.m_PlayerId = m_PlayerId;
            c.m_Currencies = currencies;
        });
        VarnexBase.SetSharedAssets(null, m_client.m_ErrorCode, null, m_Waiting);
        m_host.Step();
        EmbeddedBackend.Drain(() => m_documents.Count > 0, "first document");
    }

    /// <summary>
    /// Sets p1's diamonds in the database itself, then restarts the client so that its first
    /// document carries the new balance. Start must have run before, since both the account row and
    /// m_client have to exist.
    /// </summary>
    private void Grant(long diamonds)
    {
        // Pooling is off so that disposing the connection really closes the database file before
        // the client is shut down and started again.
        using (var connection = new SqliteConnection($"Data Source={Path.Combine(m_backend.Dir, "backend.db")};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // The revision goes up together with the document, as one update.
            command.CommandText = "UPDATE accounts SET document = json_set(document, '$.diamond', $diamonds), revision = revision + 1 WHERE id = 'p1'";
            command.Parameters.AddWithValue("$diamonds", diamonds);
            // Exactly one row must change; a missing p1 account fails here and not later as an
            // unexplained balance.
            Assert.Equal(1, command.ExecuteNonQuery());
        }
        m_client.Quit();
        SceneObject.Destroy(m_client.sceneObject);
        m_host.Step();
        Start();
    }

    /// <summary>
    /// Reads the squad id from the stored document, not from what a screen shows. The result is
    /// null both when the account has no row and when its document has no squad id.
    /// </summary>
    private string? StoredSquadId(string account)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(m_backend.Dir, "backend.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT json_extract(document, '$.squadId') FROM accounts WHERE id = $id";
        command.Parameters.AddWithValue("$id", account);
        return command.ExecuteScalar() as string;
    }

    /// <summary>
    /// Builds a config window for creating or editing. The object is inactive while its fields are
    /// set, then activated and given one frame, so the caller can fill in the name and type and
    /// send at once.
    /// </summary>
    private SquadConfigWindow Config(SquadConfigWindow.SendType type)
    {
        var currencies = ConfigAsset.Create<LongSOEventContainer>();
        currencies.m_Data = new[] { ConfigAsset.Create<LongEvent>(), m_Diamond };
        var root = new SceneObject("Config" + type);
        root.SetActive(false);
        root.AddComponent<BuyableDisplay>().Set("m_Currencies", currencies).Set("m_PopupOrder", m_Queue);
        var window = root.AddComponent<SquadConfigWindow>();
        window.m_SelectedCrestId = ConfigAsset.Create<StringEvent>();
        // The chosen crest is text here and comes back as the number 2 in the squad's config.
        window.m_SelectedCrestId.value = "2";
        window.m_PendingCrestId = ConfigAsset.Create<StringEvent>();
        window.m_SquadResponseEvent = m_Squad;
        window.m_SendType = type;
        window.m_IncorrectName = ConfigAsset.Create<SOEvents.BoolEvent>();
        root.SetActive(true);
        m_host.Step();
        return window;
    }

    /// <summary>
    /// Builds the components that keep p1's squad state current. They work together only through
    /// the channels: all but the refresh share m_Squad, and the verifier and the refresh share
    /// m_Verification. It runs before the squad is created, so the first answer already finds them
    /// listening.
    /// </summary>
    private void SquadState()
    {
        var holder = new SceneObject("SquadState");
        holder.SetActive(false);
        var verifier = holder.AddComponent<SquadMembershipVerifier>();
        verifier.m_PlayerId = m_PlayerId;
        verifier.m_MembershipVerificationEvent = m_Verification;
        verifier.m_SquadResponseEvent = m_Squad;
        var refresh = holder.AddComponent<SquadRefresh>();
        refresh.m_SquadId = m_SquadId;
        refresh.m_MembershipVerificationEvent = m_Verification;
        var listener = holder.AddComponent<PlayerSquadListener>();
        listener.m_SquadId = m_SquadId;
        listener.m_SquadMail = m_SquadMail;
        listener.m_SquadResponseEvent = m_Squad;
        var members = holder.AddComponent<SquadMembersWindow>();
        members.m_PlayerSquad = m_Members;
        members.m_PlayerId = m_PlayerId;
        members.m_SquadResponseEvent = m_Squad;
        holder.SetActive(true);
    }

    [Fact]
    public void ASquadIsPaidAfterItsAnswerJoinedByTheOtherPlayerAndAfterAnEditTheOtherPlayersRequestIsInItsMail()
    {
        Start();
        Grant(250);
        Assert.Equal(250, m_Diamond.value);
        SquadState();
        using var other = new ChildPlayer(m_backend.Dir, Key, "p2");

        var create = Config(SquadConfigWindow.SendType.Create);
        create.squadName = "Owls";
        create.squadType = (int)SquadListWindow.ESquadType.Open;
        create.SendConfig();
        // Sending alone must not take the price; the balance drops only once the answer is in.
        Assert.Equal(250, m_Diamond.value);
        // Waits for the member row as well as the squad, because the checks below rely on both.
        EmbeddedBackend.Drain(() => m_Squad.value != null && m_Members.count == 1, "the created squad");
        var squad = m_Squad.value!._id!;
        // Creating the squad cost 100: 250 becomes 150.
        Assert.Equal((squad, 150L), (m_SquadId.value, m_Diamond.value));
        Assert.Equal(2, m_Squad.value.config!.crest);

        // Frames stepped without waiting would run the backend client's clock past its command time-out: the waits
        // below drain the answers without stepping.
        // The other player finds the squad in the list and joins it at once.
        var listed = other.Ok("getsquadlist", new { })["squads"]!.Single(s => s.Value<string>("_id") == squad);
        Assert.Equal(0, listed.Value<int>("access"));
        Assert.Equal(squad, other.Ok("requestjoin", new { sqid = squad }).Value<string>("_id"));
        // Both stored documents name the squad already, although p1's screen has not yet heard of
        // the new member.
        Assert.Equal((squad, squad), (StoredSquadId("p1"), StoredSquadId("p2")));
        // Steps past a minute of game time so that the periodic refresh asks for the squad again;
        // the drain then waits for its answer.
        m_host.StepSeconds(61f);
        EmbeddedBackend.Drain(() => m_Members.FindMember("p2") != null, "the other player on the squad page after the refresh");
        Assert.Equal(["p1", "p2"], m_Members.data!.Select(r => r.memberId));

        // The other player leaves; the squad becomes Moderated, and his request waits in its mail.
        other.Ok("leavesquad", new { });
        var edit = Config(SquadConfigWindow.SendType.Edit);
        edit.squadName = "Owls";
        edit.squadType = (int)SquadListWindow.ESquadType.Moderated;
        edit.SendConfig();
        // An access of 1 is the Moderated type, as 0 was Open in the list above, so the edit has
        // reached the squad answer.
        EmbeddedBackend.Drain(() => m_Squad.value?.config?.access == 1, "the edited squad");
        // A moderated squad does not admit him at once: the answer carries no squad id, unlike the
        // earlier join.
        Assert.Null(other.Ok("requestjoin", new { sqid = squad })["_id"]);
        m_host.StepSeconds(61f);
        EmbeddedBackend.Drain(() => m_SquadMail.requests.ContainsKey("p2"), "the request in the squad's mail");
        Assert.False(m_SquadMail.requests["p2"].inv);
        // The edit cost another 100, so 250 is now down to 50, and no popup was queued along the
        // way.
        Assert.Equal(50, m_Diamond.value);
        Assert.Empty(m_Queue.data);
    }
    /// <summary>
    /// Adds the members screen with its dropdown to the state SquadState built. The role channel is
    /// shared by the members window and the dropdown, and the dropdown's refresh event is the one
    /// SquadRefresh listens to, so a changed role can ask for a new member answer. The returned
    /// events let a test confirm or refresh by hand.
    /// </summary>
    private (SquadMemberDropdown Dropdown, SquadMemberDropdownData Data, SOEvent Confirm, SOEvent Refresh) MembersScreen(IntEvent role)
    {
        var holder = new SceneObject("MembersScreen");
        holder.SetActive(false);
        var members = holder.AddComponent<SquadMembersWindow>();
        members.m_PlayerSquad = m_Members;
        members.m_PlayerId = m_PlayerId;
        members.m_PlayerRole = role;
        members.m_SquadResponseEvent = m_Squad;
        members.m_SquadKickEvent = ConfigAsset.Create<Fennick.Configs.DataTypes.Events.StringEvent>();
        var refresh = holder.AddComponent<SquadRefresh>();
        refresh.m_SquadId = m_SquadId;
        refresh.m_MembershipVerificationEvent = m_Verification;
        refresh.m_RequestSquadRefresh = ConfigAsset.Create<SOEvent>();
        var dropdown = holder.AddComponent<SquadMemberDropdown>();
        dropdown.m_SquadMembersData = m_Members;
        dropdown.m_PlayerRole = role;
        dropdown.m_OpenDropdown = ConfigAsset.Create<SOEvent>();
        dropdown.m_DropdownData = ConfigAsset.Create<SquadMemberDropdownData>();
        dropdown.m_PromoteToMaxTriggered = ConfigAsset.Create<StringEvent>();
        dropdown.m_PromoteToMaxConfirmed = ConfigAsset.Create<SOEvent>();
        dropdown.m_KickFromSquadTriggered = ConfigAsset.Create<StringEvent>();
        dropdown.m_RequestSquadRefresh = refresh.m_RequestSquadRefresh;
        holder.SetActive(true);
        return (dropdown, dropdown.m_DropdownData, dropdown.m_PromoteToMaxConfirmed, refresh.m_RequestSquadRefresh);
    }

    // The other player's members screen fed with his own member answer.
    private static string OtherScreen(ChildPlayer player, string id, string squad)
    {
        // The screen gets its own rows and channels, so filling it leaves p1's m_Members and
        // m_Squad untouched.
        var rows = ConfigAsset.Create<SquadMembersData>();
        rows.SetData(new List<SquadMembersRowData>());
        var answer = ConfigAsset.Create<SquadResponseSOEvent>();
        var playerId = ConfigAsset.Create<StringEvent>();
        playerId.value = id;
        var holder = new SceneObject("OtherMembers" + id);
        holder.SetActive(false);
        var window = holder.AddComponent<SquadMembersWindow>();
        window.m_PlayerSquad = rows;
        window.m_PlayerId = playerId;
        window.m_SquadResponseEvent = answer;
        holder.SetActive(true);
        // Setting the channel value is what fills the rows, so the window has to be active and
        // wired by now.
        answer.value = player.Ok("getsquad", new { squadId = squad }).ToObject<SquadResponse>()!;
        var shown = string.Join(",", rows.data!.Select(r => $"{r.memberId}:{r.role.value}"));
        SceneObject.Destroy(holder);
        return shown;
    }

    /// <summary>
    /// Sorts by member id, so a change of role that reorders the rows does not change the text. For
    /// example, "p1:0,p2:4" is p1 as Commander and p2 as a new member; a lower number is a higher
    /// rank.
    /// </summary>
    private string Roles() => string.Join(",", m_Members.data!.OrderBy(r => r.memberId, StringComparer.Ordinal).Select(r => $"{r.memberId}:{r.role.value}"));

    [Fact]
    public void PromoteDemoteAndHandOverShowAfterTheNextMemberAnswerAndAnOfficersKickOfAnOfficerIsRefused()
    {
        Start();
        Grant(250);
        SquadState();
        var role = ConfigAsset.Create<IntEvent>("PlayerSquadRole");
        using var p2 = new ChildPlayer(m_backend.Dir, Key, "p2");
        using var p3 = new ChildPlayer(m_backend.Dir, Key, "p3");
        var create = Config(SquadConfigWindow.SendType.Create);
        create.squadName = "Hawks";
        create.squadType = (int)SquadListWindow.ESquadType.Open;
        create.SendConfig();
        EmbeddedBackend.Drain(() => m_Squad.value != null && m_Members.count == 1, "the created squad");
        var squad = m_Squad.value!._id!;
        // Both join straight at the backend, so p1's screen learns of them only through the
        // refresh raised further down.
        p2.Ok("requestjoin", new { sqid = squad });
        p3.Ok("requestjoin", new { sqid = squad });
        var screen = MembersScreen(role);
        int answers = 0;
        // Counts squad answers, so a wait can tell a new answer from rows that were already there.
        m_Squad.Register(() => answers++);

        // One option as the members screen chooses it, then the member answer it asks for.
        void Choose(string member, SquadMemberDropdown.MemberEditOption option, string expected)
        {
            // The id has to be set before the dropdown opens, because opening looks up the
            // member's row for it.
            screen.Data.m_Id = member;
            screen.Dropdown.m_OpenDropdown!.Raise();
            Assert.NotNull(screen.Dropdown.m_Data);
            int before = answers;
            screen.Dropdown.OnEditOption((int)option);
            // A promotion that needs confirming only writes the member's id to this channel, and
            // Confirm then carries it out. Others go ahead without it.
            if (option == SquadMemberDropdown.MemberEditOption.Promote && screen.Dropdown.m_PromoteToMaxTriggered!.value == member)
                screen.Confirm.Raise();
            // Needs a new answer and the expected roles together: an answer that still shows the
            // old roles keeps the wait going.
            EmbeddedBackend.Drain(() => answers > before && Roles() == expected, $"{expected} after {option} of {member}");
        }

        screen.Refresh.Raise();
        EmbeddedBackend.Drain(() => Roles() == "p1:0,p2:4,p3:4", "the two new members");
        // The members window has put p1's own role into the shared channel, and the dropdown goes
        // by that.
        Assert.Equal(0, role.value);
        Choose("p2", SquadMemberDropdown.MemberEditOption.Promote, "p1:0,p2:3,p3:4");
        Choose("p2", SquadMemberDropdown.MemberEditOption.Promote, "p1:0,p2:2,p3:4");
        Choose("p3", SquadMemberDropdown.MemberEditOption.Promote, "p1:0,p2:2,p3:3");
        Choose("p3", SquadMemberDropdown.MemberEditOption.Promote, "p1:0,p2:2,p3:2");
        Choose("p3", SquadMemberDropdown.MemberEditOption.Demote, "p1:0,p2:2,p3:3");
        // Makes p3 an Officer again, which the refused kick below depends on.
        Choose("p3", SquadMemberDropdown.MemberEditOption.Promote, "p1:0,p2:2,p3:2");
        Assert.Equal("p1:0,p2:2,p3:2", OtherScreen(p3, "p3", squad));

        // An Officer may not kick another Officer: refused, and the row stays after the next answer.
        var refused = p2.Step(new JObject { ["send"] = "leavesquad", ["data"] = new JObject { ["playerId"] = "p3" } });
        Assert.True(refused?["fail"] != null, $"the kick was not refused: {refused}");
        int seen = answers;
        screen.Refresh.Raise();
        // The roles should not change here, so only the answer count shows that the refresh has
        // come back.
        EmbeddedBackend.Drain(() => answers > seen, "the member answer after the refused kick");
        Assert.Equal("p1:0,p2:2,p3:2", Roles());
        Assert.Equal(squad, StoredSquadId("p3"));

        // The hand-over: the Deputy takes command and the Commander becomes Deputy, on every screen.
        Choose("p2", SquadMemberDropdown.MemberEditOption.Promote, "p1:0,p2:1,p3:2");
        // Promoting the Deputy swaps two roles at once: p2 goes from 1 to 0 and p1 from 0 to 1.
        Choose("p2", SquadMemberDropdown.MemberEditOption.Promote, "p1:1,p2:0,p3:2");
        Assert.Equal(1, role.value);
        // The active row marks the player's own entry; Single also fails if no row or more than
        // one is active.
        Assert.Equal("p1", m_Members.data!.Single(r => r.m_Active.value).memberId);
        // OtherScreen keeps the row order of its own screen, so the parts are sorted before they
        // are compared.
        Assert.Equal("p1:1,p2:0,p3:2", string.Join(",", OtherScreen(p2, "p2", squad).Split(',').Order(StringComparer.Ordinal)));
        Assert.Equal("p1:1,p2:0,p3:2", string.Join(",", OtherScreen(p3, "p3", squad).Split(',').Order(StringComparer.Ordinal)));
    }
}
