/*
 * Checks how weapon stat columns become a fixed array of six stats, and how a weapon is found in
 * its groups. A layout names the stat held by each column of a level record, so the same column
 * can mean different stats in different slots. The array version repeats this for six slots and
 * adds the results.
 */
using Engine;
using Fennick.Configs;
using static Game.Tests.Data.Upgrades.UpgradeAssets;

namespace Game.Tests.Data.Upgrades;

public class WeaponTablesTests
{
    private static WeaponUpgradeSettings.WeaponUpgrades Layout(params EWeaponUpgradeStat[] stats) => new()
    {
        m_Upgrades = stats.Select(s => new WeaponUpgradeSettings.WeaponUpgradeData { m_UpgradeStatType = s }).ToArray(),
    };

    [Fact]
    public void StatsAreReadThroughTheSlotsLayoutAndMissingColumnsGiveZero()
    {
        var layout = Layout(EWeaponUpgradeStat.Ammo, EWeaponUpgradeStat.Damage, EWeaponUpgradeStat.Ammo);
        var level = new WeaponUpgrade { m_Data = new[] { 3f, 7f, 99f } };

        // The result is indexed by stat, not by column: Damage lands at 0 and Ammo at 3. Ammo is
        // named twice in the layout and the first column wins, so 3 is taken and 99 is ignored.
        Assert.Equal(new[] { 7f, 0, 0, 3f, 0, 0 }, WeaponUpgrade.GetUpgradeStats(level, layout));
        Assert.Equal(new float[6], WeaponUpgrade.GetUpgradeStats(null, layout));
        Assert.Equal(1, layout.GetIndex(EWeaponUpgradeStat.Damage));
        Assert.Equal(-1, layout.GetIndex(EWeaponUpgradeStat.Zoom));
        Assert.Equal(new[] { EWeaponUpgradeStat.Ammo, EWeaponUpgradeStat.Damage, EWeaponUpgradeStat.Ammo }, layout.GetStats());
    }

    [Fact]
    public void ArrayStatsAddTheSixSlotsEachWithItsOwnLayout()
    {
        var settings = ConfigAsset.Create<WeaponUpgradeSettings>();
        // Even slots hold Damage in column 0, odd slots hold Zoom there and Damage in column 1.
        // Reading all slots with one layout would mix the two stats.
        settings.m_UpgradeSettings = Enumerable.Range(0, 6)
            .Select(i => i % 2 == 0 ? Layout(EWeaponUpgradeStat.Damage) : Layout(EWeaponUpgradeStat.Zoom, EWeaponUpgradeStat.Damage))
            .ToArray();
        var slots = new WeaponUpgrade?[]
        {
            new() { m_Data = new[] { 1f } }, new() { m_Data = new[] { 0.5f, 2f } }, null,
            new() { m_Data = new[] { 0.25f, 4f } }, new() { m_Data = new[] { 8f } }, null,
        };

        // Damage is 1 + 2 + 4 + 8 = 15 and Zoom is 0.5 + 0.25 = 0.75; null slots add nothing.
        Assert.Equal(new[] { 15f, 0, 0, 0, 0, 0.75f }, WeaponUpgrade.GetUpgradeArrayStats(slots, settings));
        Assert.Equal(new float[6], WeaponUpgrade.GetUpgradeArrayStats(new WeaponUpgrade?[6], settings));
    }

    [Fact]
    public void WeaponContainerFindsTheLowerGroupThenLowerIndexAndFlattensInOrder()
    {
        var a = Weapon("m1", 1);
        var b = Weapon("kar", 1);
        var c = Weapon("kar", 1);
        var d = Weapon("kar", 1);
        var container = ConfigAsset.Create<WeaponContainer>();
        container.m_Items = new[]
        {
            new WeaponContainer.Element { m_Items = new[] { a } },
            new WeaponContainer.Element { m_Items = new[] { b, c } },
            new WeaponContainer.Element { m_Items = new[] { d } },
        };

        // Three weapons share this name. The match in the lowest group wins, and within that group
        // the lowest index, so b comes before c and d.
        Assert.Same(b, container.Find("kar"));
        Assert.Null(container.Find("Kar"));
        Assert.Equal(new[] { a, b, c, d }, container.GetData());
        // The count is the number of groups, not of the four weapons.
        Assert.Equal(3, container.count);
    }
}
