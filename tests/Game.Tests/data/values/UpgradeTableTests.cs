/*
 * Checks that an upgrade table answers a lookup with the entry at the given upgrade, option and
 * state when it is of the container's own type, and with null when it is of another kind. Tree
 * nests the levels under one upgrade and one option, so 0, 0 is the sole valid prefix.
 */
using Engine;
using Fennick.Configs;

namespace Game.Tests.Data.Values;

public class UpgradeTableTests
{
    private class RifleUpgrade : MetaUpgradeData { }

    private class HelmetUpgrade : MetaUpgradeData { }

    private static GenericUpgradeContainer<RifleUpgrade> Tree(params MetaUpgradeData[] levels)
    {
        var tree = ConfigAsset.Create<GenericUpgradeContainer<RifleUpgrade>>("Rifle");
        tree.m_Nation = "USSR";
        tree.m_WeaponUpgradeData = new[]
        {
            new OptionContainer { m_Items = new[] { new LevelContainer { m_Items = levels } } },
        };
        return tree;
    }

    [Fact]
    public void GetUpgradeAnswersOnlyItsOwnKind()
    {
        var rifle = new RifleUpgrade { m_Data = new[] { 1.5f } };
        // State 1 holds a sibling type and state 2 the bare base type; neither is a RifleUpgrade,
        // so both lookups give null.
        var tree = Tree(rifle, new HelmetUpgrade(), new MetaUpgradeData());

        Assert.Same(rifle, tree.GetUpgrade(0, 0, 0));
        Assert.Null(tree.GetUpgrade(0, 0, 1));
        Assert.Null(tree.GetUpgrade(0, 0, 2));
        Assert.Equal("USSR", ((INation)tree).GetNation());
    }

    /// <summary>
    /// The first three rows go one past the end at each nesting level in turn, the last one below
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 0)]
    [InlineData(0, 0, 1)]
    [InlineData(0, 0, -1)]
    public void GetUpgradeOutsideTheTablesRaises(int upgrade, int option, int state)
    {
        var tree = Tree(new RifleUpgrade());
        Assert.Throws<IndexOutOfRangeException>(() => tree.GetUpgrade(upgrade, option, state));
    }
}
