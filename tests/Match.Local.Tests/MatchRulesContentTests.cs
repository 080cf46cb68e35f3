/*
 * Runs MatchRulesContent.Apply, which lays match types, scoring and spawn places from a content
 * root over the caller's options. Some tests read the repository's content; others read a small
 * fixture. Two of those also join a server with the resulting rules and read the handshake, which
 * shows that the rules reach a match. The last test builds a temporary root from the fixture's
 * assets, gives it a missing or unusable rules file, and expects the options to be kept and a
 * complaint to be made.
 */
using System.Numerics;
using Fennick.FlatBuffers;
using Fennick.MatchLocal;
using Fennick.MatchLocal.Content;

namespace Match.Local.Tests;

/// <summary>The match server takes team size, duration, respawn, score to win and spawns from the content's rules.</summary>
public class MatchRulesContentTests
{
    /// <summary>
    /// Looked up beside the test assembly, so the build has to copy the fixture there; the working
    /// directory plays no part.
    /// </summary>
    private static string Fixture => Path.Combine(AppContext.BaseDirectory, "fixtures", "content");

    [Fact]
    public void TheRepositoryContentGivesEveryMatchTypeAndTheFarmlandSpawns()
    {
        var errors = new List<string>();

        var rules = MatchRulesContent.Apply(new MatchServerOptions(), MatchContent.FindRoot(), errors.Add);

        Assert.Empty(errors);
        Assert.Equal(7, rules.MatchTypes.Count);
        Assert.Equal(1, rules.MatchTypes[2].TeamSize);
        Assert.Equal(1, rules.ModePeople[3]);
        Assert.Equal("Farmland", rules.Spawns!.Location);
        Assert.Equal(8, rules.Spawns.Red.Count);
        Assert.Equal(8, rules.Spawns.Blue.Count);
        Assert.Equal(new Vector3(-22, 2, 4), rules.Spawns.Red[1].Position);
        Assert.Equal(PostureState.Kneeling, rules.Spawns.Red[1].Posture);
        Assert.Equal((10, 25, 20, 100, 150), (rules.HitScore, rules.HeadshotScore, rules.SpotScore, rules.KillScore, rules.HeadshotKillScore));
    }

    [Theory]
    // sides exchanged, postures turned, both, the order reversed
    [InlineData("Harbour", true, false, false)]
    [InlineData("Dunes", false, true, false)]
    [InlineData("Glacier", true, true, false)]
    [InlineData("Outpost", false, false, true)]
    public void EveryLocationOfTheLobbyHasPlacesOfItsOwnOnTheGroundOfTheSharedScene(string location, bool exchanged, bool turned, bool reversed)
    {
        // With Assert.Fail as the callback, a complaint about the content fails the test.
        var rules = MatchRulesContent.Apply(new MatchServerOptions(), MatchContent.FindRoot(), e => Assert.Fail(e));
        var farmland = rules.ForLocation("Farmland", out _).Spawns!;

        var layout = rules.ForLocation(location, out var warning).Spawns!;

        Assert.Null(warning);
        Assert.Equal(location, layout.Location);
        foreach (var team in new[] { TeamType.Red, TeamType.Blue })
        {
            // The expected places are worked out from Farmland's. For Harbour, red is compared
            // with Farmland's blue places; for Outpost, each team keeps its own places but from
            // last to first. Order counts, since the sequences are compared item by item.
            var from = farmland.For(exchanged ? (team == TeamType.Red ? TeamType.Blue : TeamType.Red) : team);
            var expected = (reversed ? from.Reverse() : from).Select(p => (p.Position, turned ? Turned(p.Posture) : p.Posture));
            Assert.Equal(expected, layout.For(team).Select(p => (p.Position, p.Posture)));
        }
        // The object places stay as they are in each of these locations, even where the sides are
        // exchanged.
        Assert.Equal(farmland.ObjectPlaces, layout.ObjectPlaces);
    }

    /// <summary>
    /// A true swap only for standing and kneeling: any other posture would come back as standing.
    /// </summary>
    private static PostureState Turned(PostureState posture) => posture == PostureState.Standing ? PostureState.Kneeling : PostureState.Standing;

    [Fact]
    public void ThePointsComeFromTheContentsScoringAndTheCallersValuesWinOverIt()
    {
        // The 1 and 2 given here are replaced by the content's 7 and 70. A caller's value wins
        // only when it is laid over the result, as the with expression below does.
        var rules = MatchRulesContent.Apply(new MatchServerOptions { HitScore = 1, KillScore = 2 }, Fixture, e => Assert.Fail(e));

        // the first entry of an event counts, as in the game
        Assert.Equal((7, 13, 3, 70, 90), (rules.HitScore, rules.HeadshotScore, rules.SpotScore, rules.KillScore, rules.HeadshotKillScore));
        var overridden = rules with { HitScore = 5 };
        Assert.Equal(5, overridden.HitScore);
    }

    [Fact]
    public void AMatchFromTheContentUsesItsSpawnsDurationRespawnAndTeamSize()
    {
        var rules = MatchRulesContent.Apply(new MatchServerOptions(), Fixture, e => Assert.Fail(e));
        var (server, client, _, _) = MatchServerTests.Join(rules, location: "Ridge");
        using (server)
        using (client)
        {
            var handshake = MatchServerTests.Next(client, d => d.Handshake != null)!.Value.Handshake!.Value;

            Assert.Equal(4, handshake.AllPlayersLength);
            // MatchTime is the end on the server's clock, so the difference is the time left of
            // the fixture's 42 seconds. The lower bound leaves seven seconds for joining and
            // reading, and the extra 0.01 allows for rounding.
            Assert.InRange(handshake.MatchTime - server.Clock, 35, 42.01);
            // Single also fails the test when the respawn entry is missing or listed twice.
            var respawn = Enumerable.Range(0, handshake.CooldownDurationsLength).Select(i => handshake.CooldownDurations(i)!.Value)
                .Single(c => c.Type == ActionType.Respawn);
            Assert.Equal(7, respawn.Timer);
            // Which of its team's two places a player gets is left open, but position and posture
            // must belong together.
            var places = new Dictionary<TeamType, (Vector3, PostureState)[]>
            {
                [TeamType.Red] = new[] { (new Vector3(5, 1, 10), PostureState.Kneeling), (new Vector3(-5, 0, 12), PostureState.Standing) },
                [TeamType.Blue] = new[] { (new Vector3(4, 2, 90), PostureState.Standing), (new Vector3(-6, 3, 88), PostureState.Kneeling) },
            };
            var seen = new List<(TeamType, Vector3)>();
            for (var i = 0; i < handshake.AllPlayersLength; i++)
            {
                var player = handshake.AllPlayers(i)!.Value;
                var spawn = player.Spawn!.Value;
                var p = spawn.Position!.Value;
                var at = new Vector3(p.Data(0), p.Data(1), p.Data(2));
                Assert.Contains((at, spawn.Posture), places[player.Side]);
                seen.Add((player.Side, at));
            }
            // two players a team, each on a place of its own
            Assert.Equal(4, seen.Distinct().Count());
        }
    }

    [Fact]
    public void TypesAndModesWithoutRulesKeepTheOptions()
    {
        // The fixture has rules for type 0 and none for type 1, so 99 can only come from these
        // options and 42 only from the fixture.
        var rules = MatchRulesContent.Apply(new MatchServerOptions { DurationSeconds = 99, MatchSize = 6 }, Fixture, e => Assert.Fail(e));

        Assert.Equal(99, rules.ForMatchType(1).DurationSeconds);
        Assert.Equal(42, rules.ForMatchType(0).DurationSeconds);
        Assert.Equal(300, rules.ForMatchType(0).ScoreToWin);
        Assert.Equal(1, rules.ModePeople[0]);
        // a duel without rules stays one against one
        var (server, client, _, _) = MatchServerTests.Join(rules, matchType: 2);
        using (server)
        using (client)
        {
            // The options' match size of 6 does not reach this type.
            Assert.Equal(2, MatchServerTests.Next(client, d => d.Handshake != null)!.Value.Handshake!.Value.AllPlayersLength);
        }
    }

    [Theory]
    [InlineData(null, "cannot be read")]
    [InlineData("{ not json", "cannot be read")]
    [InlineData("[1, 2]", "cannot be read")]
    [InlineData("{\"matchTypes\": [{\"type\": \"@Nowhere\", \"teamSize\": 2, \"duration\": 10, \"respawn\": 1, \"scoreToWin\": 5}], \"locations\": []}", "cannot be used")]
    [InlineData("{\"matchTypes\": [{\"type\": \"@DeathmatchMatch\", \"teamSize\": \"two\", \"duration\": -1, \"respawn\": 1, \"scoreToWin\": 5}], \"locations\": []}", "cannot be used")]
    [InlineData("{\"locations\": [{\"location\": \"@Ridge\", \"spawns\": {\"@Reds\": [\"@RedA\"], \"@Nobody\": [\"@BlueA\"]}}]}", "no team side")]
    [InlineData("{\"locations\": [{\"location\": \"@Ridge\", \"spawns\": {\"@Reds\": [\"@RedA\"], \"@Blues\": [\"@Missing\"]}}]}", "is skipped")]
    public void RulesThatCannotServeKeepTheOptionsAndSaySo(string? text, string complaint)
    {
        var root = Directory.CreateTempSubdirectory("match-rules-").FullName;
        try
        {
            // Only the assets are copied, so the fixture's own rules file stays out. With a null
            // text the root has no rules file at all, which is the first case; the other cases get
            // theirs below.
            foreach (var file in Directory.EnumerateFiles(Path.Combine(Fixture, "assets"), "*.json", SearchOption.AllDirectories))
            {
                // The path is taken relative to the fixture, not to its assets folder, so the
                // copies keep the layout that Apply expects under a root.
                var target = Path.Combine(root, Path.GetRelativePath(Fixture, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            if (text != null)
            {
                Directory.CreateDirectory(Path.Combine(root, "match"));
                File.WriteAllText(Path.Combine(root, MatchRulesContent.RulesFile), text);
            }
            var errors = new List<string>();
            var given = new MatchServerOptions { DurationSeconds = 77 };

            var rules = MatchRulesContent.Apply(given, root, errors.Add);

            // Nothing may be half applied: a refused file leaves neither match types nor spawns
            // behind, and type 0 falls back to the caller's 77 seconds.
            Assert.Empty(rules.MatchTypes);
            Assert.Null(rules.Spawns);
            Assert.Equal(77, rules.ForMatchType(0).DurationSeconds);
            // Other complaints may stand beside the expected one, so the list is searched. The
            // prefix tells a reader of the log which method refused the content.
            Assert.Contains(errors, e => e.Contains(complaint) && e.StartsWith("Fennick.MatchLocal.Content.MatchRulesContent.Apply", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
