/*
 * Feeds short JSON texts to MatchOverrides.Apply and looks at the options that come back. The
 * helper writes each text to a temporary file, applies it over options that hold rules for match
 * type 0, and deletes the file again. Complaints gather in the list the test passes in, so a test
 * can count them beside checking the values.
 */
using Fennick.MatchLocal;
using Fennick.MatchLocal.Content;

namespace Match.Local.Tests;

/// <summary>A file of rule changes shortens matches and sets the bots; what cannot be used is reported and changes nothing.</summary>
public class MatchOverridesTests
{
    private static MatchServerOptions Apply(string json, List<string> errors)
    {
        var path = Path.Combine(Path.GetTempPath(), $"fennick-rules-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        try
        {
            // Match type 0 brings a duration of 180 and a respawn of 3 of its own, which shows
            // whether a change reaches the rules of a type or just the general options.
            var options = new MatchServerOptions
            {
                MatchTypes = new Dictionary<int, MatchTypeRules> { [0] = new(4, 180, 3, 1000) },
            };
            return MatchOverrides.Apply(options, path, errors.Add);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void TheDurationBotsAndSeedAreChangedAndTheMatchTypesDurationsGiveWay()
    {
        var errors = new List<string>();
        var options = Apply("""{ "duration": 8, "botHitChance": 0.5, "botReactionSeconds": 0.25, "glintProbability": 1, "seed": 3, "health": 40 }""", errors);
        Assert.Empty(errors);
        Assert.Equal((8.0, 0.5, 0.25, 3, 40), (options.DurationSeconds, options.BotHitChance, options.BotReactionSeconds, options.Seed, options.Health));
        Assert.Equal(1, options.GlintDefaultProbability);
        // The 8 takes the place of the type's own 180, while the respawn, which the file does not
        // name, stays at 3.
        Assert.Equal(8, options.ForMatchType(0).DurationSeconds);
        Assert.Equal(3, options.ForMatchType(0).RespawnSeconds);
    }

    [Fact]
    public void ATeamSizeFieldsTeamsOfThatSizeInEveryMatchType()
    {
        var errors = new List<string>();
        var options = Apply("""{ "teamSize": 1 }""", errors);
        Assert.Empty(errors);
        // Two teams of one make a match of 2.
        Assert.Equal((2, 1), (options.MatchSize, options.MatchTypes[0].TeamSize));
    }

    [Fact]
    public void TheHandshakeLimitIsASettingWithTheSameDefault()
    {
        var errors = new List<string>();
        Assert.Equal(5, Apply("{}", errors).HandshakeSeconds);
        Assert.Equal(30, Apply("""{ "handshakeSeconds": 30 }""", errors).HandshakeSeconds);
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData("""{ "duration": -1, "botHitChance": 2, "glintProbability": -0.5, "seed": 1.5, "teamSize": 0.5, "health": 0 }""", 6)]
    // no limit at all is not a setting: a peer that never speaks must still be closed
    [InlineData("""{ "handshakeSeconds": 0 }""", 1)]
    [InlineData("""{ "handshakeSeconds": -5 }""", 1)]
    [InlineData("""{ "handshakeSeconds": 1e9 }""", 1)]
    [InlineData("""{ "duration": "long" }""", 1)]
    [InlineData("""not json""", 1)]
    public void UnusableValuesAreReportedAndSkipped(string json, int reported)
    {
        var errors = new List<string>();
        var options = Apply(json, errors);
        // Each bad value is reported by itself and does not stop the reading of the next, so six
        // bad settings give six complaints. A text that is no JSON gives one.
        Assert.Equal(reported, errors.Count);
        Assert.Equal(new MatchServerOptions().DurationSeconds, options.DurationSeconds);
        Assert.Equal(new MatchServerOptions().BotHitChance, options.BotHitChance);
        Assert.Equal(new MatchServerOptions().Health, options.Health);
        Assert.Equal(new MatchServerOptions().HandshakeSeconds, options.HandshakeSeconds);
        // A refused duration must not clear the type's own 180 either, as an accepted one would
        // replace it.
        Assert.Equal(180, options.ForMatchType(0).DurationSeconds);
    }
}
