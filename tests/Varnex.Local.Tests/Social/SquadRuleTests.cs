/*
 * Runs the squad commands as several players and checks the outcome in the answers, the stored
 * documents, the squad rows, the mail and the chat rooms. One command, requestjoin, serves both
 * directions: with "sqid" a player asks to join or takes up an invitation, with "pid" a member
 * invites or accepts someone. Likewise leavesquad without a player means oneself and with
 * another's id is a kick. Where a test needs a given role or size, it writes the store's rows
 * directly in a transaction and then lets the command act on them.
 */
using Newtonsoft.Json.Linq;
using Varnex.Local.Server.Commands;
using Varnex.Local.Server.Social;

namespace Varnex.Local.Tests.Social;

/// <summary>Squads by the backend's rules: joining by access, invitations, roles and their permissions, leaving, paying.</summary>
public class SquadRuleTests
{
    /// <summary>Fills the squad with made-up members up to the count (the store's own rows, as joined players leave them).</summary>
    private static void Fill(Players players, string squad, int members)
    {
        // Counting starts at the present size, which includes the Commander: a new squad filled to
        // 48 gets filler1 to filler47. The fillers are rows only, with no backend of their own.
        var backend = players["p1"];
        using var transaction = backend.Store.Database.Begin();
        for (var i = backend.Squads.Size(transaction, squad); i < members; i++)
        {
            backend.Squads.AddMember(transaction, squad, $"filler{i}", SquadRoles.Recruit, 0);
        }
        transaction.Commit();
    }

    /// <summary>
    /// The rows show which rule wins: an invitation opens a moderated or a closed squad, and a full
    /// squad refuses even an invited player.
    /// </summary>
    [Theory]
    [InlineData(SquadRoles.Open, false, false, "joined")]
    [InlineData(SquadRoles.Open, true, false, "joined")]
    [InlineData(SquadRoles.Open, false, true, "refused")]
    [InlineData(SquadRoles.Moderated, false, false, "requested")]
    [InlineData(SquadRoles.Moderated, true, false, "joined")]
    [InlineData(SquadRoles.Moderated, false, true, "refused")]
    [InlineData(SquadRoles.Closed, false, false, "refused")]
    [InlineData(SquadRoles.Closed, true, false, "joined")]
    [InlineData(SquadRoles.Closed, true, true, "refused")]
    public void AJoinFollowsTheSquadsAccessItsInvitationAndItsSize(int access, bool invited, bool full, string outcome)
    {
        using var players = new Players("p1", "p2");
        var squad = players.CreateSquad("p1", "Owls", access);
        if (invited)
        {
            players.Ok("p1", "requestjoin", new { pid = "p2" });
        }
        if (full)
        {
            // 48 members is a size at which a join is refused.
            Fill(players, squad, 48);
        }

        // Run is used here because a refusal is an expected outcome of some rows.
        var result = players.Run("p2", "requestjoin", new { sqid = squad }, false);

        var members = players["p1"].Squads.Members(null, squad).Select(m => m.Account).ToList();
        switch (outcome)
        {
            case "joined":
                Assert.True(result.Ok);
                Assert.Equal(squad, JObject.Parse(result.Answer!).Value<string>("_id"));
                Assert.Contains("p2", members);
                Assert.Equal(squad, players.Document("p2").Value<string>("squadId"));
                // Joining must also put the squad's chat room in the player's list and use up the
                // invitation, or it would stay in his mail.
                Assert.Contains(players["p1"].Chat.SquadRoom(null, squad)!, players.Ok("p2", "roomlist", new { player = "p2" }, builtIn: true)["rooms"]!.Values<string>());
                Assert.Empty((JObject)players.Ok("p2", "getmail")["requests"]!);
                break;
            case "requested":
                Assert.True(result.Ok);
                // The command succeeds in both cases; the missing "_id" is what tells a pending
                // request from a join.
                Assert.Null(JObject.Parse(result.Answer!)["_id"]);
                Assert.DoesNotContain("p2", members);
                // The request is kept on both sides, in p2's mail under the squad's id and in the
                // squad's mail under p2's. "inv" is false because the player asked; an invitation
                // has it true.
                Assert.False(players.Ok("p2", "getmail")["requests"]![squad]!.Value<bool>("inv"));
                Assert.False(players.Ok("p1", "getsquad", new { squadId = squad })["mail"]!["requests"]!["p2"]!.Value<bool>("inv"));
                break;
            default:
                Assert.False(result.Ok);
                Assert.Equal(ErrorCodes.ValidationFailedFromServer, result.Code);
                Assert.DoesNotContain("p2", members);
                break;
        }
    }

    [Fact]
    public void AnInvitationOfAPlayerWhoAskedAcceptsHimAndOnlyInvitersMayInvite()
    {
        using var players = new Players("p1", "p2", "p3", "p4");
        var squad = players.CreateSquad("p1", "Owls", SquadRoles.Moderated);
        players.Ok("p2", "requestjoin", new { sqid = squad });

        // p2's request is already waiting, so inviting him completes it and he joins with no
        // further step of his own.
        players.Ok("p1", "requestjoin", new { pid = "p2" });

        Assert.Equal(squad, players.Document("p2").Value<string>("squadId"));
        // A Recruit cannot invite; nobody invites a player who is in a squad.
        Assert.Equal(ErrorCodes.ValidationFailedFromServer, players.Refused("p2", "requestjoin", new { pid = "p3" }));
        players.CreateSquad("p4", "Crows");
        Assert.Equal(ErrorCodes.ValidationFailedFromServer, players.Refused("p1", "requestjoin", new { pid = "p4" }));
        // Withdrawn invitation, declined by the player: no mail is left.
        players.Ok("p1", "requestjoin", new { pid = "p3" });
        Assert.True(players.Ok("p3", "getmail")["requests"]![squad]!.Value<bool>("inv"));
        // With "del" set the same command removes the entry and doesn't join.
        players.Ok("p3", "requestjoin", new { sqid = squad, del = true });
        Assert.Empty((JObject)players.Ok("p3", "getmail")["requests"]!);
    }

    [Fact]
    public void MailExpiresAfterTheHoursOfTheRules()
    {
        using var players = new Players("p1", "p2");
        var squad = players.CreateSquad("p1", "Owls", SquadRoles.Closed);
        players.Ok("p1", "requestjoin", new { pid = "p2" });

        // One millisecond past 48 hours on p2's clock. The squad is closed, so only the invitation
        // could let him in, and the refusal shows that it has expired.
        players["p2"].Clock.SkewMillis = 48 * 3_600_000L + 1;

        Assert.Empty((JObject)players.Ok("p2", "getmail")["requests"]!);
        Assert.Equal(ErrorCodes.ValidationFailedFromServer, players.Refused("p2", "requestjoin", new { sqid = squad }));
    }

    /// <summary>
    /// The columns are the rule, p3's role as the actor, p2's role as the target, the command with
    /// its payload, and whether it is allowed. The rows together show that a member acts only on
    /// lower roles and can't raise anyone to his own: a Deputy may make a Soldier an Officer but
    /// not a Deputy.
    /// </summary>
    public static TheoryData<string, int, int, string, object, bool> Permissions => new()
    {
        { "an Officer kicks a Soldier", SquadRoles.Officer, SquadRoles.Soldier, "leavesquad", new { playerId = "p2" }, true },
        { "an Officer kicks an Officer", SquadRoles.Officer, SquadRoles.Officer, "leavesquad", new { playerId = "p2" }, false },
        { "a Soldier kicks a Recruit", SquadRoles.Soldier, SquadRoles.Recruit, "leavesquad", new { playerId = "p2" }, false },
        { "a Deputy promotes a Soldier to Deputy", SquadRoles.Deputy, SquadRoles.Soldier, "changerole", new { playerId = "p2", role = SquadRoles.Deputy }, false },
        { "a Deputy promotes a Soldier to Officer", SquadRoles.Deputy, SquadRoles.Soldier, "changerole", new { playerId = "p2", role = SquadRoles.Officer }, true },
        { "an Officer demotes an Officer", SquadRoles.Officer, SquadRoles.Officer, "changerole", new { playerId = "p2", role = SquadRoles.Recruit }, false },
        { "a Deputy edits the squad", SquadRoles.Deputy, SquadRoles.Recruit, "editsquad", new { name = "Owls2" }, true },
        { "an Officer edits the squad", SquadRoles.Officer, SquadRoles.Recruit, "editsquad", new { name = "Owls2" }, false },
    };

    [Theory]
    [MemberData(nameof(Permissions))]
    public void TheRolesPermissionsAreTheServersToo(string rule, int actor, int member, string command, object payload, bool allowed)
    {
        using var players = new Players("p1", "p2", "p3");
        var squad = players.CreateSquad("p1", "Owls");
        players.Ok("p2", "requestjoin", new { sqid = squad });
        players.Ok("p3", "requestjoin", new { sqid = squad });
        // Both roles are set in the store, since the promotion rules under test would otherwise
        // limit which pairs can be reached. p1 stays the Commander and takes no part.
        using (var transaction = players["p1"].Store.Database.Begin())
        {
            players["p1"].Squads.SetRole(transaction, "p3", actor);
            players["p1"].Squads.SetRole(transaction, "p2", member);
            transaction.Commit();
        }
        // Gives p3 means to pay, so that a refused edit is due to his role and not to his balance.
        players.SetBalance("p3", "diamond", 100);

        var result = players.Run("p3", command, payload, false);

        Assert.True(result.Ok == allowed, $"{rule}: {result.Ok} ({result.Code})");
        var members = players["p1"].Squads.Members(null, squad).ToDictionary(m => m.Account, m => m.Role);
        // A refusal must change nothing: p2 keeps his role and p3 his 100 diamonds.
        if (!allowed)
        {
            Assert.Equal(member, members["p2"]);
            Assert.Equal(100, players.Document("p3").Value<long>("diamond"));
        }
    }

    [Fact]
    public void ACommanderWhoPromotesADeputyHandsOverCommandAndMayLeaveOnlyWithoutMembers()
    {
        using var players = new Players("p1", "p2");
        var squad = players.CreateSquad("p1", "Owls");
        players.Ok("p2", "requestjoin", new { sqid = squad });
        // p2 is raised in two steps, Deputy first and then Commander. In between, p1 tries to
        // leave and is refused, as a Commander can't go while others remain.
        players.Ok("p1", "changerole", new { playerId = "p2", role = SquadRoles.Deputy });
        Assert.Equal(ErrorCodes.ValidationFailedFromServer, players.Refused("p1", "leavesquad"));

        players.Ok("p1", "changerole", new { playerId = "p2", role = SquadRoles.Commander });

        // Handing over is an exchange: p2 becomes Commander and p1 drops to Deputy in the same
        // command, after which p1 may leave.
        var roles = players["p1"].Squads.Members(null, squad).ToDictionary(m => m.Account, m => m.Role);
        Assert.Equal(SquadRoles.Commander, roles["p2"]);
        Assert.Equal(SquadRoles.Deputy, roles["p1"]);
        Assert.Equal("p1", players.Ok("p1", "leavesquad").Value<string>("playerId"));
        Assert.Equal("", players.Document("p1").Value<string>("squadId"));
        // The room's id is fetched while the squad exists, because the lookup goes by squad and
        // the squad is gone after the next command.
        var room = players["p2"].Chat.SquadRoom(null, squad)!;
        Assert.Equal("p2", players.Ok("p2", "leavesquad").Value<string>("playerId"));
        // The last member dissolves the squad and its room.
        Assert.Null(players["p2"].Squads.Squad(null, squad));
        Assert.True(players["p2"].Chat.Room(null, room)!.Value.Closed);
        Assert.Empty((JArray)players.Ok("p2", "getsquadlist")["squads"]!);
    }

    [Fact]
    public void AKickClearsTheMembersSquadAndTakesHimOutOfTheRoom()
    {
        using var players = new Players("p1", "p2");
        var squad = players.CreateSquad("p1", "Owls");
        players.Ok("p2", "requestjoin", new { sqid = squad });
        var room = players["p1"].Chat.SquadRoom(null, squad)!;

        // The answer names the player who left, here the one kicked and not the one who gave the
        // command.
        Assert.Equal("p2", players.Ok("p1", "leavesquad", new { playerId = "p2" }).Value<string>("playerId"));

        Assert.Equal("", players.Document("p2").Value<string>("squadId"));
        Assert.DoesNotContain(room, players.Ok("p2", "roomlist", new { player = "p2" }, builtIn: true)["rooms"]!.Values<string>());
        // A room the player is no longer in is answered with JSON null, not with a refusal.
        Assert.Equal(JTokenType.Null, players.Ok("p2", "getrooms", new { rid = room }).Type);
        Assert.Empty((JObject)players.Ok("p1", "getsquadmemb", new { sqid = squad, pid = "p2" }));
        // Someone outside the squad can still look up its members, and the kicked player finds p1
        // there as Commander.
        Assert.Equal(SquadRoles.Commander, players.Ok("p2", "getsquadmemb", new { sqid = squad, pid = "p1" })["p1"]!.Value<int>("role"));
    }

    /// <summary>
    /// A code of 0 marks the one name that is accepted. It has 24 characters, the longest allowed,
    /// and the next row has 25. Names compare without regard to letter case, so "OWLS" and "owls"
    /// clash with the existing "Owls"; a balance of 99 is one short of the price and gives a
    /// different code.
    /// </summary>
    [Theory]
    [InlineData("OWLS", 100, ErrorCodes.JsonValidationFailed)]
    [InlineData("owls", 100, ErrorCodes.JsonValidationFailed)]
    [InlineData("", 100, ErrorCodes.JsonValidationFailed)]
    [InlineData("A name of twenty-five ch", 100, 0u)]
    [InlineData("A name of twenty-five chr", 100, ErrorCodes.JsonValidationFailed)]
    [InlineData("Tab\there", 100, ErrorCodes.JsonValidationFailed)]
    [InlineData("Crows", 99, ErrorCodes.ValidationFailedFromServer)]
    public void ANameTakenInAnotherLetterCaseAndAShortBalanceAreRefusedApartAndChargeNothing(string name, long diamonds, uint code)
    {
        using var players = new Players("p1", "p2");
        players.CreateSquad("p1", "Owls");
        players.SetBalance("p2", "diamond", diamonds);

        var result = players.Run("p2", "createsquad", new { name, access = 0, crest = 2 }, false);

        Assert.Equal(code == 0, result.Ok);
        Assert.Equal(code, result.Ok ? 0u : result.Code);
        // The accepted name costs 100 of 100 diamonds and leaves 0, while a refused one leaves the
        // balance whole. The number of squads must agree: two after success, one otherwise.
        Assert.Equal(result.Ok ? diamonds - 100 : diamonds, players.Document("p2").Value<long>("diamond"));
        Assert.Equal(result.Ok ? 2 : 1, players["p1"].Squads.All(null).Count);
    }

    [Fact]
    public void ASquadRecordCarriesItsConfigurationMembersCrestsAndForInvitersItsMail()
    {
        using var players = new Players("p1", "p2", "p3");
        var squad = players.CreateSquad("p1", "Owls", SquadRoles.Moderated);
        // The squad is moderated, so p2's request stays in its mail: p1 is the only player in the
        // record and the listed size is 1.
        players.Ok("p2", "requestjoin", new { sqid = squad });

        var own = players.Ok("p1", "getsquad", new { squadId = squad });
        var other = players.Ok("p3", "getsquad", new { squadId = squad });

        Assert.Equal("Owls", own["config"]!.Value<string>("name"));
        Assert.Equal(SquadRoles.Moderated, own["config"]!.Value<int>("access"));
        Assert.Equal(2, own["crests"]!["1"]!.Value<int>("pst"));
        var member = Assert.Single((JArray)own["players"]!);
        Assert.Equal("p1", member.Value<string>("id"));
        Assert.Equal("P1", member.Value<string>("nick"));
        Assert.Equal("P2", own["mail"]!["requests"]!["p2"]!["data"]!.Value<string>("nick"));
        // p3 is not a member and gets the same record without the mail.
        Assert.Null(other["mail"]);
        Assert.Empty((JObject)players.Ok("p3", "getsquad", new { squadId = "gone" }));
        var listed = Assert.Single((JArray)players.Ok("p3", "getsquadlist")["squads"]!);
        Assert.Equal(1, listed.Value<int>("size"));
        // Two opening posts: the name and the description.
        var room = players["p1"].Chat.SquadRoom(null, squad)!;
        // From 0 to -1 brings back both posts of the new room. Each one's data is itself a JSON
        // text holding an array, with the message at index 3.
        var posts = players.Ok("p1", "getroomposts", new { rid = room, start = 0, end = -1 })["posts"]!;
        Assert.Equal(new[] { "Owls", "Owls squad" }, posts.Select(p => JArray.Parse(p.Value<string>("data")!)[3]!.Value<string>()));
    }
}
