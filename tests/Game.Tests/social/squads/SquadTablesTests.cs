/*
 * Checks the squad rules that need no screen: which role may act on which, and how the member,
 * request and squad list tables add, order, find and filter their rows. Small builders make a
 * table or a row, each test drives it through calls such as Add, Sort, SetRows or OnFilter, and
 * the assertions read the rows back. The permission cases are a table fed to a single theory. The
 * last test compares the text and size limits held in code with the backend's own configuration
 * file.
 */
using Engine;
using Fennick.Table.Squads;
using Fennick.UI.Elements;
using Fennick.VarnexData;
using Role = Fennick.Table.Squads.SquadMembersRowData.MemberRole;

namespace Game.Tests.Social.Squads;

/// <summary>The squad roles' permissions and the list, member and request tables the squad screens show.</summary>
public class SquadTablesTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of this class for each test case, so each case
    /// gets its own host and Dispose resets it afterwards.
    /// </summary>
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Reset();

    /// <summary>
    /// Each row holds the rule, the acting role, the role acted on and the expected answer.
    /// Role.Count stands for having no role. The editSquad and invite rules take only the actor, so
    /// their third value is a filler that the test never passes on.
    /// </summary>
    public static TheoryData<string, Role, Role, bool> Permissions => new()
    {
        { "kick", Role.Commander, Role.Commander, true },
        { "kick", Role.Commander, Role.Recruit, true },
        { "kick", Role.Deputy, Role.Deputy, false },
        { "kick", Role.Deputy, Role.Officer, true },
        { "kick", Role.Officer, Role.Deputy, false },
        { "kick", Role.Officer, Role.Soldier, true },
        { "kick", Role.Soldier, Role.Recruit, false },
        { "kick", Role.Recruit, Role.Count, false },
        { "kick", Role.Count, Role.Count, false },
        { "editMember", Role.Commander, Role.Commander, false },
        { "editMember", Role.Commander, Role.Deputy, true },
        { "editMember", Role.Officer, Role.Officer, false },
        { "editMember", Role.Officer, Role.Soldier, true },
        { "editMember", Role.Soldier, Role.Recruit, false },
        { "editSquad", Role.Commander, Role.Count, true },
        { "editSquad", Role.Deputy, Role.Count, true },
        { "editSquad", Role.Officer, Role.Count, false },
        { "invite", Role.Officer, Role.Count, true },
        { "invite", Role.Soldier, Role.Count, false },
        { "invite", Role.Count, Role.Count, false },
    };

    [Theory]
    [MemberData(nameof(Permissions))]
    public void TheRolesPermissionsFollowTheirRanks(string rule, Role actor, Role member, bool expected)
    {
        // The last arm catches every other string, so a new rule name added to the table without
        // its own arm would silently be tested as an invitation.
        bool actual = rule switch
        {
            "kick" => SquadMembersWindow.CanKick(actor, member),
            "editMember" => SquadMembersWindow.CanEditMember(actor, member),
            "editSquad" => SquadMembersWindow.CanEditSquad(actor),
            _ => SquadMembersWindow.CanInvite(actor),
        };
        Assert.Equal(expected, actual);
        // The overload that takes plain integers must agree with the one that takes roles, so the
        // same row checks both.
        if (rule == "editMember")
            Assert.Equal(expected, SquadMembersWindow.CanEditMember((int)actor, (int)member));
    }

    /// <summary>
    /// Gives the table an empty list of its own before use, so rows can be added one by one and the
    /// count starts from zero.
    /// </summary>
    private static T Table<T, R>() where T : Fennick.Table.TableData<R> where R : Fennick.Table.RowData
    {
        var table = ConfigAsset.Create<T>();
        table.SetData(new List<R>());
        return table;
    }

    /// <summary>
    /// Builds a row the way a backend answer fills it. The row id goes in twice, to the constructor
    /// and to SetValues; the nick, crest and level are fillers that no test reads.
    /// </summary>
    private static SquadMembersRowData Member(int rowId, string id, Role role, long score, bool isPlayer = false)
    {
        var row = new SquadMembersRowData(rowId);
        row.SetValues(new SquadResponse.SquadMember { id = id, nick = id.ToUpperInvariant(), role = (int)role, score = score, crest = "1", lvl = 3 },
            rowId, isPlayer, false);
        return row;
    }

    [Fact]
    public void MembersSortByRoleThenScoreThenRowIdWithNoRoleLast()
    {
        // The row without a role has the highest score, 900, and still ends last, while the
        // commander leads with 0, so role outweighs score. The soldiers with 10 points tie and
        // fall back to row ids 2 and 3, which is the opposite of their alphabetical order.
        var members = Table<SquadMembersData, SquadMembersRowData>();
        foreach (var row in new[]
        {
            Member(0, "none", Role.Count, 900), Member(1, "recruit", Role.Recruit, 5), Member(2, "soldierB", Role.Soldier, 10),
            Member(3, "soldierA", Role.Soldier, 10), Member(4, "soldierHigh", Role.Soldier, 50), Member(5, "boss", Role.Commander, 0),
        })
            members.Add(row, false, false);

        members.Sort();

        Assert.Equal(["boss", "soldierHigh", "soldierB", "soldierA", "recruit", "none"], members.data!.Select(r => r.memberId));
        // Sorting also renumbers the order value of each row from 0 to match its new position.
        Assert.Equal([0, 1, 2, 3, 4, 5], members.data!.Select(r => r.m_Order.value));
    }

    [Fact]
    public void AMemberAddedAgainIsUpdatedInPlaceKeepingHisOwnRowFlagAndPositionUntilTheNextSort()
    {
        var members = Table<SquadMembersData, SquadMembersRowData>();
        members.Add(Member(0, "p1", Role.Soldier, 10, isPlayer: true), false, false);
        members.Add(Member(1, "p2", Role.Soldier, 20), false, false);

        // The same member arrives with row id 7 and without the own-player flag. The existing row
        // must take over the role, score and online state but keep its flag and its row id 0.
        var again = Member(7, "p1", Role.Deputy, 99);
        again.online.value = true;
        members.Add(again, false, false);

        Assert.Equal(2, members.count);
        var p1 = members.FindMember("p1")!;
        Assert.Same(members[0], p1);
        Assert.Equal(((int)Role.Deputy, 99L, true, true, 0), (p1.role.value, p1.score.value, p1.online.value, p1.m_Active.value, p1.rowId));
        // With the old values p2 would lead, 20 points against 10 in the same role. The first
        // place of p1 after sorting therefore comes from the updated role.
        members.Sort();
        Assert.Equal(["p1", "p2"], members.data!.Select(r => r.memberId));
        Assert.Null(members.FindMember("p3"));
    }

    [Fact]
    public void RequestRowsAreFoundByPlayerAndCopiedWithTheirActions()
    {
        var requests = Table<SquadRequestsData, SquadRequestsRowData>();
        var first = new SquadRequestsRowData(0) { m_Id = "p2" };
        first.m_RowName.value = "P2";
        requests.Add(first, false, false);
        Action accept = () => { };
        // This row has the same row id as the first but another player, so adding it overwrites
        // the first row's contents instead of appending. The row object stays the same, and the
        // old player can no longer be found.
        var update = new SquadRequestsRowData(0) { m_Id = "p3" };
        update.m_RowName.value = "P3";
        update.m_AcceptEvent.value = accept;
        update.m_AcceptButtonState.value = (int)SquadListWindow.EJoinButtonState.Join;
        requests.Add(update, true, false);

        Assert.Equal(1, requests.count);
        Assert.Same(first, requests.FindPlayer("p3"));
        Assert.Equal(("P3", accept), (first.m_RowName.value, first.m_AcceptEvent.value));
        Assert.Null(requests.FindPlayer("p2"));
    }

    /// <summary>
    /// Row ids follow the order of the arguments, which stands for the order of the backend's
    /// answer. SetRows does the ordering itself; no separate sort is called.
    /// </summary>
    private static SquadsData List(params (string Name, SquadListWindow.EJoinButtonState State)[] rows)
    {
        var list = ConfigAsset.Create<SquadsData>();
        var made = new List<SquadsRowData>();
        for (int i = 0; i < rows.Length; i++)
        {
            var row = new SquadsRowData(i);
            row.rowName.value = rows[i].Name;
            row.joinButtonState.value = (int)rows[i].State;
            made.Add(row);
        }
        list.SetRows(made);
        return list;
    }

    [Fact]
    public void TheListPutsInvitationsFirstThenRequestedRequestAndJoinInAnswerOrder()
    {
        var list = List(("A", SquadListWindow.EJoinButtonState.Join), ("B", SquadListWindow.EJoinButtonState.Request),
            ("C", SquadListWindow.EJoinButtonState.Invitation), ("D", SquadListWindow.EJoinButtonState.Join),
            ("E", SquadListWindow.EJoinButtonState.Requested), ("F", SquadListWindow.EJoinButtonState.Invitation));

        // C and F are both invitations and keep their given order, as do A and D among the rows
        // open to join.
        Assert.Equal(["C", "F", "E", "B", "A", "D"], list.data!.Select(r => r.rowName.value));
    }

    [Fact]
    public void TheFilterShowsMatchingNamesWhateverTheCaseAndNeverChangesTheRows()
    {
        var list = List(("NIGHT OWLS", SquadListWindow.EJoinButtonState.Join), ("HAWKS", SquadListWindow.EJoinButtonState.Join),
            ("OWLETS", SquadListWindow.EJoinButtonState.Join));
        var shown = new List<string>();
        int clears = 0;
        // These handlers mimic a screen: it empties itself on a clear and appends each row
        // announced. They are attached after the rows are set, so the list starts out empty here.
        list.m_OnClear += () =>
        {
            clears++;
            shown.Clear();
        };
        list.m_OnElementAdd += row => shown.Add(row.rowName.value);

        list.filterValue = "owl";
        list.OnFilter();
        Assert.Equal(["NIGHT OWLS", "OWLETS"], shown);
        Assert.Equal(3, list.count);

        list.OnEmpty();
        // Filtering and this call raise one clear between them, so they do not both rebuild the
        // list while the filter text is still there.
        Assert.Equal(1, clears);
        list.filterValue = "";
        list.OnEmpty();
        // With the filter text gone, the full list returns exactly once and in its old order. A
        // refill without a clear would have left the two filtered names in front.
        Assert.Equal(["NIGHT OWLS", "HAWKS", "OWLETS"], shown);
        Assert.Equal([0, 1, 2], list.data!.Select(r => r.rowId));
    }

    /// <summary>
    /// The limits exist both in code and in the backend's JSON file, so changing one side alone
    /// fails here. In the surrogate case the bird takes the UTF-16 units at indexes 23 and 24, and
    /// the expected result is the 23 letters before it.
    /// </summary>
    [Fact]
    public void ShownSquadTextsAreCutToTheLengthsTheBackendAllows()
    {
        var rules = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(Engine.Content.ContentRoot.Find()!, "backend", "social.json")));
        Assert.Equal(SquadTexts.NameLength, (int)rules["squadNameLength"]!);
        Assert.Equal(SquadTexts.DescriptionLength, (int)rules["squadDescriptionLength"]!);
        Assert.Equal(SquadListWindow.m_MaxSize, (int)rules["squadSize"]!);
        // A cut never leaves half a surrogate pair.
        Assert.Equal(new string('a', 23), SquadTexts.Name(new string('a', 23) + "\U0001F985"));
        Assert.Equal("", SquadTexts.Description(null));
    }
}
