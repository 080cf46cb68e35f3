/*
 * Checks how a bot skill name turns into a hit chance and a reaction time. Skills are read from
 * the content folder by MatchRulesContent.Apply, which reports bad entries through a callback, and
 * ForSkill then picks one by name and gives the options to play with. The tests cover the shipped
 * content, the fallbacks of ForSkill and a rules file with a bad entry.
 */
using Fennick.MatchLocal;
using Fennick.MatchLocal.Content;
using Fennick.MatchLocal.Matches;

namespace Match.Local.Tests;

/// <summary>The bots' skill comes from the map's suffix: the content's skills, unless the caller fixed hit chance and reaction.</summary>
public class BotSkillTests
{
    /// <summary>
    /// The order matters: the test below expects the hit chance to rise and the reaction time to
    /// fall along this list.
    /// </summary>
    private static readonly string[] s_Skills = { "Training", "Training2", "Easy", "Normal", "Hard" };

    [Fact]
    public void TheContentsSkillsAimBetterAndFasterFromTrainingToHard()
    {
        var errors = new List<string>();
        var options = MatchRulesContent.Apply(new MatchServerOptions(), MatchContent.FindRoot(), errors.Add);
        Assert.Empty(errors);

        var hits = new List<double>();
        var reactions = new List<double>();
        foreach (var skill in s_Skills)
        {
            var played = options.ForSkill(skill, out var warning);
            Assert.Null(warning);
            hits.Add(played.BotHitChance);
            reactions.Add(played.BotReactionSeconds);
        }

        Assert.All(hits, h => Assert.InRange(h, 0, 1));
        // Comparing each list with its own sorted copy checks the order without fixing any number.
        // Equal neighbours pass, so two skills may share a value.
        Assert.Equal(hits.Order(), hits);
        Assert.Equal(reactions.OrderDescending(), reactions);
    }

    [Fact]
    public void AnUnknownSkillPlaysAtTheDefaultAndAFixedSkillHoldsForEveryMap()
    {
        var options = new MatchServerOptions { BotSkills = new Dictionary<string, BotSkill> { ["Hard"] = new(0.6, 1) } };

        Assert.Equal((0.6, 1.0), (options.ForSkill("Hard", out _).BotHitChance, options.ForSkill("Hard", out _).BotReactionSeconds));
        // An unknown name falls back to the options' own hit chance and yields a warning that
        // names it, while null returns the very same options instance.
        Assert.Equal(options.BotHitChance, options.ForSkill("Insane", out var warning).BotHitChance);
        Assert.Contains("Insane", warning, StringComparison.Ordinal);
        Assert.Same(options, options.ForSkill(null, out _));

        // With BotSkillFixed set, the caller's hit chance of 1 wins over the 0.6 listed for
        // "Hard".
        var fixedSkill = options with { BotHitChance = 1, BotSkillFixed = true };
        Assert.Equal(1, fixedSkill.ForSkill("Hard", out _).BotHitChance);
    }

    [Fact]
    public void ASkillWithoutAHitChanceIsReportedAndLeftOut()
    {
        string folder = Directory.CreateTempSubdirectory("fennick-skills-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "match"));
            File.WriteAllText(Path.Combine(folder, "match", "match_rules.json"),
                """{ "botSkills": { "Easy": { "hitChance": 2, "reactionSeconds": 1 }, "Hard": { "hitChance": 0.5, "reactionSeconds": 1 } } }""");
            var errors = new List<string>();

            var options = MatchRulesContent.Apply(new MatchServerOptions(), folder, errors.Add);

            // Easy's hit chance of 2 lies outside 0 to 1, so it is reported by name and dropped.
            // Hard, with 0.5, stays: one bad entry does not cost the others.
            Assert.Contains(errors, e => e.Contains("bot skill \"Easy\"", StringComparison.Ordinal));
            Assert.Equal(new[] { "Hard" }, options.BotSkills.Keys);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
