/*
 * Covers what a player can read about others: the profile given by getfriends, the short summary
 * given by findplayer, and the boards for players and squads. Each test sets up its own players,
 * acts through backend commands and compares the answers with the stored documents or with scores
 * worked out by hand. The board test also moves a player's clock forward, to see the weekly squad
 * scores start again while the total stays.
 */
using Newtonsoft.Json.Linq;
using Varnex.Local.Matches;
using Varnex.Local.Server.Commands;

namespace Varnex.Local.Tests.Social;

/// <summary>What one player may learn of another, and the boards read from the score columns.</summary>
public class PlayerLookupTests
{
    [Fact]
    public void AnotherPlayersDocumentComesWithoutHisMuteListMailCurrenciesOrStoreRecords()
    {
        using var players = new Players("p1", "p2");
        // Puts an entry in p2's mute list, so there is something for the profile to hide.
        players.Ok("p2", "muteplayer", new { pid = "p1" });

        var answer = JObject.Parse(players["p1"].Execute(new CommandRequest { Name = "getfriends", BuiltIn = true, Identifiers = "[\"p2\", \"nobody\"]" }).Answer!);

        // Two ids are asked for and a single record must come back: the unknown one is left out
        // and causes no failure.
        var profile = Assert.IsType<JObject>(Assert.Single(answer.Properties()).Value);
        foreach (var hidden in new[] { "mute", "mail", "gold", "diamond", "storeSpec", "box", "deed", "trait", "nickedit" })
        {
            Assert.Null(profile[hidden]);
        }
        foreach (var shown in new[] { "statistics", "rank", "achvs", "ustamp", "mtchStp", "frid", "weapons", "equipped" })
        {
            Assert.NotNull(profile[shown]);
        }
        Assert.Equal(players.Document("p2").Value<long>("frid"), profile.Value<long>("frid"));
    }

    [Fact]
    public void APlayerIsFoundByFriendlyIdOrIdAsASummaryAndNobodyAsAnEmptyRecord()
    {
        using var players = new Players("p1", "p2");
        var friendly = players.Document("p2").Value<long>("frid");

        var found = players.Ok("p1", "findplayer", new { frid = friendly });

        // The records are compared as text, so the order of the keys counts as well as their
        // values.
        Assert.Equal(new JObject { ["pid"] = "p2", ["nick"] = "P2", ["score"] = 0, ["crest"] = 0, ["lvl"] = 1 }.ToString(), found.ToString());
        Assert.Equal(found.ToString(), players.Ok("p1", "findplayer", new { pid = "p2" }).ToString());
        Assert.Empty((JObject)players.Ok("p1", "findplayer", new { frid = 1 }));
        Assert.Empty((JObject)players.Ok("p1", "findplayer", new { pid = "nobody" }));
    }

    /// <summary>
    /// The session is a parameter here, so that a test can report the same match twice.
    /// </summary>
    private static void Result(Players players, string player, string session, int score)
    {
        players[player].ReportResult(new MatchResult(player, session, true, score, 0, 0, 0, 0, 0, 0, 0));
        players[player].Tick();
    }

    [Fact]
    public void MatchScoresFillThePlayerBoardAndTheSquadWeeklyBoardWhichStartsAgainAtItsPeriodEnd()
    {
        using var players = new Players("p1", "p2", "p3");
        var owls = players.CreateSquad("p1", "Owls");
        var crows = players.CreateSquad("p3", "Crows");
        players.Ok("p2", "requestjoin", new { sqid = owls });
        Result(players, "p1", "s1", 300);
        Result(players, "p2", "s1", 200);
        Result(players, "p3", "s1", 400);
        // Repeats p3's session s1. Counted twice, Crows would have 800 and lead; counted once they
        // have 400 and stay behind Owls with 300 + 200 = 500.
        Result(players, "p3", "s1", 400);

        Varnex.Local.Server.Modules.ModuleItem board = new("leaderboard", "squads", "Squads", "{\"type\":1}", 0, 0, 0);
        players["p2"].Modules.Put(board, "");
        JObject Board(string player, string id, int start, int count)
            => JObject.Parse(players[player].Execute(new CommandRequest { Name = "getleaderboard", BuiltIn = true, LeaderboardId = id, Start = start, Count = count }).Answer!);

        var squads = Board("p2", "squads", 0, 10);
        Assert.Equal(new[] { owls, crows }, ((JObject)squads["members"]!).Properties().Select(p => p.Name));
        Assert.Equal(500, squads["members"]![owls]!.Value<long>("score"));
        // On a squad board the asking player's own row is his squad's, so p2 gets the rank of
        // Owls.
        Assert.Equal(1, squads["cp"]!.Value<int>("rank"));
        var own = players["p1"].Squads.Members(null, owls).Single(m => m.Account == "p2");
        Assert.Equal((200L, 200L), (own.Score, own.Weekly));

        // The players rank among the sample members by their scores.
        var people = Board("p2", "weekly", 0, 1000);
        // Picks out the real players by the first letter of their ids, which works as long as no
        // sample id begins with "p". By score they stand 400, 300, 200.
        var players3 = ((JObject)people["members"]!).Properties().Where(p => p.Name.StartsWith('p')).ToArray();
        Assert.Equal(new[] { "p3", "p1", "p2" }, players3.Select(p => p.Name));
        Assert.Equal(people["members"]!["p2"]!.Value<int>("rank"), people["cp"]!.Value<int>("rank"));
        var p1Place = people["members"]!["p1"]!.Value<int>("rank");
        // Rank counts from one and start from zero, so the page that begins at place N starts at N
        // - 1.
        var single = Board("p2", "weekly", p1Place - 1, 1);
        Assert.Equal("p1", Assert.Single(((JObject)single["members"]!).Properties()).Name);

        // Eight days take p2's clock past the end of a weekly period. The weekly scores he reads
        // are then 0, while the squad's total, read by p1, is still 500.
        players["p2"].Clock.SkewMillis = 8L * 24 * 3_600_000;
        squads = Board("p2", "squads", 0, 10);
        Assert.All(((JObject)squads["members"]!).Properties(), p => Assert.Equal(0, p.Value.Value<long>("score")));
        Assert.Equal(500, players["p1"].Squads.Squad(null, owls)!.Value.Total);
    }
}
