/*
 * Runs MatchContent.Apply, which lays the equipment values found under a content root over the
 * options it is given. Two tests read the repository's own content through FindRoot, so a change
 * of balance there has to be followed here. The third writes an unusable equipment file into a
 * temporary root and expects the given options back. Complaints come through a callback into a
 * list, so an empty list means that nothing was refused.
 */
using Fennick.MatchLocal;
using Fennick.MatchLocal.Content;

namespace Match.Local.Tests;

/// <summary>The match server takes its equipment from the game's content, and keeps its own when the content fails.</summary>
public class MatchContentTests
{
    [Fact]
    public void TheRepositoryContentGivesTheWeaponBinocularsAndSway()
    {
        var root = MatchContent.FindRoot();
        Assert.NotNull(root);
        var errors = new List<string>();

        var rules = MatchContent.Apply(new MatchServerOptions(), root, errors.Add);

        Assert.Empty(errors);
        Assert.Equal(5, rules.MaxAmmo);
        Assert.Equal(40, rules.BodyDamage);
        Assert.Equal(100, rules.HeadDamage);
        Assert.Equal(4, rules.ScopeStepCount);
        Assert.Equal(10, rules.BinocularsStepCount);
        Assert.Equal(1.2, rules.FireIntervalSeconds, 3);
        Assert.Equal(2.5, rules.ReloadSeconds, 3);
        Assert.Equal(0.6f, rules.Sway.MaxRadius);
        Assert.Equal(0.4f, rules.Sway.RecoilSeconds);
    }

    [Fact]
    public void TheRepositoryContentGivesTheScopesZoomDamping()
    {
        // built-in values that damp nothing: only what the content says can give the damper's 0.4 at the full zoom
        var given = new MatchServerOptions
        {
            ScopeDamping = new ZoomDamping { DampCurve = new CurveKey[] { new(0, 1) }, MinStep = 0, MaxStep = 99, ZoomAmplitude = 1 },
        };
        var errors = new List<string>();

        var rules = MatchContent.Apply(given, MatchContent.FindRoot(), errors.Add);

        Assert.Empty(errors);
        // The three values lie on a line from 1 at zoom 1 to 0.4 at zoom 4. Half-way, at 2.5, that
        // is 1 - 0.6 * 1.5 / 3 = 0.7.
        Assert.Equal(0.4f, rules.ScopeDamping.Damp(4, rules.ScopeStepCount), 4);
        Assert.Equal(0.7f, rules.ScopeDamping.Damp(2.5f, rules.ScopeStepCount), 4);
        Assert.Equal(1f, rules.ScopeDamping.Damp(1, rules.ScopeStepCount), 4);
    }

    [Theory]
    [InlineData("not json at all", "cannot be read")]
    [InlineData("[{\"type\": \"Fennick.Configs.Armor\", \"name\": \"Helmet\"}]", "names no weapon")]
    public void ContentThatCannotServeLeavesTheBuiltInEquipmentAndSaysSo(string text, string complaint)
    {
        var root = Directory.CreateTempSubdirectory("match-content-").FullName;
        try
        {
            // WriteAllText creates no folders, so the one that holds the equipment file has to
            // exist first.
            Directory.CreateDirectory(Path.Combine(root, "assets", "equipment"));
            File.WriteAllText(Path.Combine(root, MatchContent.EquipmentFile), text);
            var errors = new List<string>();
            // The caller's own value must survive the failure too, so the result is compared with
            // these options and not with fresh ones.
            var given = new MatchServerOptions { MaxAmmo = 9 };

            var rules = MatchContent.Apply(given, root, errors.Add);

            Assert.Equal(given, rules);
            Assert.Contains(complaint, Assert.Single(errors));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
