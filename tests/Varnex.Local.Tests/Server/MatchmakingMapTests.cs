/*
 * Tests how a map name leads to a match search, and two location features beside it, the night
 * cycle and the bonus map. The search test sets the owned locations in the stored document, sends
 * the command, and pumps until a recording match host holds a ticket or the command has failed.
 */
using Newtonsoft.Json.Linq;
using Varnex.Local.Server;
using Varnex.Local.Server.Commands;

namespace Varnex.Local.Tests.Server;

/// <summary>The map of "startmatchmaking": its location must be the player's, its suffix is the bots' skill, and "night" follows the location's cycle.</summary>
public class MatchmakingMapTests
{
    /// <summary>
    /// The last underscore divides the name, so Farmland_Night_Easy keeps Farmland_Night as its
    /// location. A name without one, or with nothing before it, stays whole and has no skill.
    /// </summary>
    [Theory]
    [InlineData("Farmland_Easy", "Farmland", "Easy")]
    [InlineData("Farmland_Training2", "Farmland", "Training2")]
    [InlineData("Farmland_Training", "Farmland", "Training")]
    [InlineData("Harbour_Hard", "Harbour", "Hard")]
    [InlineData("Farmland", "Farmland", null)]
    [InlineData("_Easy", "_Easy", null)]
    [InlineData("Farmland_Night_Easy", "Farmland_Night", "Easy")]
    public void TheMapSplitsIntoLocationAndSkill(string map, string location, string? skill)
    {
        Assert.Equal((location, skill), MatchmakingCommands.SplitMap(map));
    }

    /// <summary>
    /// The test stores pst 2 for Farmland, 1 for Harbour, 0 for Dunes and nothing for Atlantis.
    /// Only the 2 may be searched; the other three fail alike with 1005.
    /// </summary>
    public static TheoryData<string, uint?, string?, string?> Searches => new()
    {
        // map → failure code, or the ticket's location and skill
        { "Farmland_Hard", null, "Farmland", "Hard" },
        { "Farmland", null, "Farmland", null },
        // offered, not bought
        { "Harbour_Easy", 1005, null, null },
        { "Dunes_Normal", 1005, null, null },
        { "Atlantis_Easy", 1005, null, null },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void OnlyTheOwnedLocationsAreSearchedAndTheSkillReachesTheMatchHost(string map, uint? failure, string? location, string? skill)
    {
        using var harness = new Harness(options: new BackendOptions { MatchmakingStepMillis = 50 });
        var host = new RecordingMatchHost();
        LocalExports.UseMatchHost(host);
        try
        {
            harness.Start();
            Harness.Pump(0);
            StoredDocument.Edit(harness, """{"locations": {"Farmland": {"pst": 2}, "Harbour": {"pst": 1}, "Dunes": {"pst": 0}}}""");
            Harness.Pump();

            var id = Harness.Send("startmatchmaking", $$"""{"mode": 0, "match": 0, "map": "{{map}}", "empty": false}""");
            // Stops at the first ticket or failure and gives up after 20 pumps, so a search that
            // never ends fails the checks below instead of hanging.
            for (var i = 0; i < 20 && host.Ticket == null && !Harness.Failures.ContainsKey(id); i++)
            {
                Harness.Pump(0.1f);
            }

            if (failure is { } code)
            {
                Assert.Equal(code, Harness.Failures[id]);
                Assert.Null(host.Ticket);
                return;
            }
            Assert.Equal((location, skill), (host.Ticket?.Map, host.Ticket?.Skill));
            Assert.Equal(map, JObject.Parse(Harness.Answers[id]).Value<string>("map"));
        }
        finally
        {
            // The match host is set on LocalExports and not on the harness, so it is taken off
            // even when a check fails; later tests would otherwise meet it.
            LocalExports.UseMatchHost(null);
        }
    }

    [Theory]
    [InlineData(0L, false)]
    [InlineData(59_999L, false)]
    [InlineData(60_000L, true)]
    [InlineData(89_999L, true)]
    [InlineData(90_000L, false)]
    // the offset moves the cycle: 55 s in, Harbour is already 5 s into its night
    [InlineData(5_000L, true, "Harbour")]
    public void NightFollowsTheLocationsCycle(long now, bool night, string location = "Farmland")
    {
        // A cycle is day plus night, 90,000 here, and repeats: 59,999 is the last day value,
        // 60,000 the first of night, 90,000 day again. Harbour at 5,000 stands at 5,000 + 55,000 =
        // 60,000. Broken has a cycle of length 0, which no time can be divided by.
        var config = JObject.Parse("""
            {"locationTimings": {"Farmland": {"offset": 0, "day": 60000, "night": 30000}, "Harbour": {"offset": 55000, "day": 60000, "night": 30000},
             "Broken": {"offset": 0, "day": 0, "night": 0}}}
            """);

        Assert.Equal(night, LocationTimings.IsNight(config, location, now));
        // a location without a cycle, or without timings, is always day
        Assert.False(LocationTimings.IsNight(config, "Broken", now));
        Assert.False(LocationTimings.IsNight(config, "Atlantis", now));
    }

    [Fact]
    public void TheBonusMapAnswersTheShareAddedOnTopOfItsMultipliers()
    {
        using var harness = new Harness();
        harness.Start();
        Harness.Pump(0);

        var id = Harness.Send("getbonusmap", null);
        Harness.Pump();

        // the sample map pays 1.5 times: the lobby's badge shows +50%
        var answer = JObject.Parse(Harness.Answers[id]);
        // A multiplier of 1.5 is answered as 1.5 − 1; both numbers are exact in binary, so
        // comparing doubles for equality works.
        Assert.Equal((0.5, 0.5), (answer.Value<double>("gold"), answer.Value<double>("xp")));
        Assert.Contains(answer.Value<string>("loc"), new[] { "Farmland", "Harbour" });
    }
}
