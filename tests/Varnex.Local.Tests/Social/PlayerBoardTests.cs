/*
 * Checks the weekly players' board, where real players are ranked among 150 sample members taken
 * from the content, and the finished board of the week before. Expected places are computed from
 * the same modules.json that seeds the database, so they follow the content when its scores
 * change. Scores get in through Result, pages come out through Board, and the "cp" record of a
 * page is the asking player's own row, present even when he is outside the page.
 */
using Newtonsoft.Json.Linq;
using Varnex.Local.Matches;
using Varnex.Local.Server;
using Varnex.Local.Server.Commands;
using Varnex.Local.Server.Modules;

namespace Varnex.Local.Tests.Social;

/// <summary>The players' board among the content's 150 sample members, and last week's finished board.</summary>
public class PlayerBoardTests
{
    /// <summary>
    /// Read once for the class and only queried, never changed, by the tests.
    /// </summary>
    private static readonly JArray s_members = (JArray)SeedContent.Read("modules.json")["members"]!;

    /// <summary>
    /// The page is chosen by fields of the request instead of a payload; start counts from zero
    /// while the ranks in the answer count from one.
    /// </summary>
    private static JObject Board(Players players, string player, string id, int start, int count)
        => JObject.Parse(players[player].Execute(new CommandRequest { Name = "getleaderboard", BuiltIn = true, LeaderboardId = id, Start = start, Count = count }).Answer!);

    /// <summary>
    /// Reports a won match and then ticks the backend before a test reads the score. The session id
    /// is made from the player's id, so a second call for the same player would repeat the session.
    /// </summary>
    private static void Result(Players players, string player, int score)
    {
        players[player].ReportResult(new MatchResult(player, "s-" + player, true, score, 0, 0, 0, 0, 0, 0, 0));
        players[player].Tick();
    }

    [Fact]
    public void ANewPlayerRanksPastTheHundredShownPlacesBehindEverySampleMember()
    {
        // The literal ranks 151 and 152 below rest on this number, so a change of the content
        // fails here first.
        Assert.Equal(150, s_members.Count);
        using var players = new Players("p1");

        var board = Board(players, "p1", "weekly", 0, 100);

        var members = ((JObject)board["members"]!).Properties().ToArray();
        Assert.Equal(100, members.Length);
        // The members are an object and not an array, so this also checks that its properties are
        // written in rank order.
        Assert.Equal(Enumerable.Range(1, 100), members.Select(m => m.Value.Value<int>("rank")));
        var scores = members.Select(m => m.Value.Value<long>("score")).ToArray();
        Assert.Equal(scores.OrderByDescending(s => s), scores);
        Assert.Equal(s_members.Max(m => m.Value<long>("score")), scores[0]);
        var best = s_members.OrderByDescending(m => m.Value<long>("score")).First();
        Assert.Equal((best.Value<string>("nick"), best.Value<int>("lvl"), best.Value<long>("wins")),
            (members[0].Value.Value<string>("nick"), members[0].Value.Value<int>("lvl"), members[0].Value.Value<long>("wins")));
        // With no match played p1 has score 0 and comes after the sample members: 150 + 1 = 151.
        Assert.Equal((151, 0L, "p1"), (board["cp"]!.Value<int>("rank"), board["cp"]!.Value<long>("score"), board["cp"]!.Value<string>("id")));
    }

    [Fact]
    public void APlayersPlaceIsOnePastTheSampleMembersWithAHigherStoredScore()
    {
        using var players = new Players("p1", "p2");
        // ElementAt(40) is the 41st highest score, and one more point lifts p2 just over it. With
        // distinct scores 40 members stay above him and he is 41st, well inside a page of 100.
        var middle = s_members.Select(m => m.Value<long>("score")).OrderByDescending(s => s).ElementAt(40) + 1;
        Result(players, "p2", (int)middle);

        var board = Board(players, "p2", "weekly", 0, 100);

        var stored = players.Document("p2")["statistics"]!.Value<long>("score");
        // Counted from the score the document really holds, so the check doesn't depend on how a
        // match result is turned into a score.
        var above = s_members.Count(m => m.Value<long>("score") > stored);
        Assert.Equal((above + 1, stored), (board["cp"]!.Value<int>("rank"), board["cp"]!.Value<long>("score")));
        Assert.Equal(board["cp"]!.ToString(), board["members"]!["p2"]!.ToString());
        // The other player, at 0, is past the page.
        Assert.Null(board["members"]!["p1"]);
        // 150 sample members and p2 are ahead, which makes p1 number 152.
        Assert.Equal(152, Board(players, "p1", "weekly", 0, 100)["cp"]!.Value<int>("rank"));
    }

    [Fact]
    public void LastWeeksFinishedBoardRanksTheSampleMembersByLastWeeksScoreWithoutThePlayer()
    {
        using var players = new Players("p1");
        // A score this large would lead the current week, so p1's absence below shows that last
        // week's board leaves it out.
        Result(players, "p1", 1_000_000);

        var board = Board(players, "p1", "weekly-last", 0, 10);

        var members = ((JObject)board["members"]!).Properties().ToArray();
        // Equal scores are ordered by id, compared ordinally; without that second key the first
        // ten could differ from the backend's.
        var expected = s_members.OrderByDescending(m => m.Value<long>("lastScore")).ThenBy(m => m.Value<string>("id"), StringComparer.Ordinal).Take(10);
        Assert.Equal(expected.Select(m => m.Value<string>("id")), members.Select(m => m.Name));
        Assert.Equal(expected.Select(m => m.Value<long>("lastScore")), members.Select(m => m.Value.Value<long>("score")));
        Assert.Equal(JTokenType.Null, board["cp"]!.Type);
    }

    [Fact]
    public void TheSampleMembersAreSeededOnceAndNeverReachTheGameAsModuleItems()
    {
        using var players = new Players("p1");
        // A second backend starts on the same directory; seeding again would give 300 rows where
        // 150 are expected.
        players.Add("p2");

        var count = players["p1"].Store.Database.Scalar("SELECT COUNT(*) FROM module_items WHERE module = $m", null, ("$m", ModuleStore.Member));
        Assert.Equal(150L, count);
        var events = new List<BackendEvent>();
        players["p1"].Modules.TakeEvents("p1", events);
        Assert.DoesNotContain(events.OfType<ModuleEvent>(), e => e.Item.Module == ModuleStore.Member);
        // A module item that must arrive shows that the event list was filled, which gives the
        // check for absent members its meaning.
        Assert.Contains(events.OfType<ModuleEvent>(), e => e.Item.Id == "weekly-last");
    }
}
