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

    [Theory]
    [InlineData("not json at all", "cannot be read")]
    [InlineData("[{\"type\": \"Fennick.Configs.Armor\", \"name\": \"Helmet\"}]", "names no weapon")]
    public void ContentThatCannotServeLeavesTheBuiltInEquipmentAndSaysSo(string text, string complaint)
    {
        var root = Directory.CreateTempSubdirectory("match-content-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "assets", "equipment"));
            File.WriteAllText(Path.Combine(root, MatchContent.EquipmentFile), text);
            var errors = new List<string>();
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
