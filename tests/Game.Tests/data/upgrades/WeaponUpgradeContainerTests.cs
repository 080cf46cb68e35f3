/*
 * Checks how a weapon's upgrade tables combine with the saved progress, and how the price of
 * finishing a delivery at once is worked out. The first tests pick a level record from the saved
 * level, the delivery time and an offset. The later ones read the delivery table, whose rows
 * bracket a time and supply the two prices to interpolate between. The clock is fixed before each
 * test because a delivery counts as running only while it lies after Now.
 */
using Fennick.Configs;
using static Game.Tests.Data.Upgrades.UpgradeAssets;

namespace Game.Tests.Data.Upgrades;

public class WeaponUpgradeContainerTests
{
    private const long Now = 5_000_000;

    public WeaponUpgradeContainerTests() => FixedClock.Install(Now);

    /// <summary>
    /// The index is level - 1 + offset, less one more while the delivery is running: level 3 with
    /// 1000 left and offset 1 gives 3 - 1 - 1 + 1 = 2. An index below 0 or past the four records
    /// gives null, as level 4 with offset 1 does at index 4.
    /// </summary>
    [Theory]
    // level, delivery (offset from now; null = none), level offset, expected record index (-1 = none)
    [InlineData(3, null, 0, 2)]
    [InlineData(3, 1000L, 0, 1)]
    [InlineData(3, 0L, 0, 2)]
    [InlineData(3, null, 1, 3)]
    [InlineData(3, 1000L, 1, 2)]
    [InlineData(0, null, 0, -1)]
    [InlineData(1, 1000L, 0, -1)]
    [InlineData(4, null, 1, -1)]
    [InlineData(5, null, 0, -1)]
    public void TheLevelRecordFollowsTheDeliveryAndTheOffset(int level, long? delivery, int offset, int expected)
    {
        var weapon = Weapon("w_1", levels: 4);
        long due = delivery is { } d ? Now + d : 0;
        // The save is searched by the weapon's name, so the item key has to equal it.
        var save = Progress("Weapons", Item("w_1", SixSlots(level, due)));

        var all = weapon.GetUpgrades(save, 0, offset);
        var one = weapon.GetUpgrade(save, 2, 0, offset);

        Assert.Equal(6, all.Length);
        if (expected < 0)
        {
            Assert.All(all, Assert.Null);
            Assert.Null(one);
        }
        else
        {
            // The helper stores the record index as the gold price and slot * 100 + index as the
            // first stat, so these values prove both the slot and the level that were read.
            Assert.Equal(expected, all[0]!.m_PurchaseGold);
            Assert.Equal(500f + expected, all[5]!.m_Data[0]);
            Assert.Equal(200f + expected, one!.m_Data[0]);
        }
    }

    [Fact]
    public void AnOptionWithoutLevelsOrARecordOfAnotherKindGivesNone()
    {
        var weapon = Weapon("w_1", levels: 2);
        // Slot 1 gets a record of the base type, which must come back as null and not as a failed
        // cast.
        weapon.m_WeaponUpgradeData[1][0].m_Items[0] = new MetaUpgradeData();
        var save = Progress("Weapons", Item("w_1", SixSlots(1, 0)));

        Assert.Null(weapon.GetUpgrade(save, 0, 1, 0));
        Assert.Null(weapon.GetUpgrade(save, 1, 0, 0));
        Assert.NotNull(weapon.GetUpgrade(save, 0, 0, 0));
        // The save must hold an item under the weapon's name; w_2 has none, and the call throws.
        Assert.Throws<NullReferenceException>(() => Weapon("w_2", 2).GetUpgrades(save, 0, 0));
    }

    private static WeaponUpgradeContainer Priced(bool diamonds, params Delivery[] rows)
    {
        var weapon = Weapon("w_1", 1);
        weapon.m_InstantDiamond = diamonds;
        weapon.m_DeliveryTable = rows;
        return weapon;
    }

    /// <summary>
    /// Halfway between the rows, 1,830,000 gives 10 + 0.5 * 90 = 55. One unit past the first row
    /// the share is tiny, yet the price rounds up to 11. Times outside the rows take the price of
    /// the nearest row, and a time of zero or less gives -1.
    /// </summary>
    [Theory]
    [InlineData(1_830_000L, 55L)]
    [InlineData(60_000L, 10L)]
    [InlineData(59_999L, 10L)]
    [InlineData(1L, 10L)]
    [InlineData(3_600_000L, 100L)]
    [InlineData(9_000_000L, 100L)]
    [InlineData(60_001L, 11L)]
    [InlineData(0L, -1L)]
    [InlineData(-5L, -1L)]
    public void InstantFinishPriceIsTheRoundedUpShareBetweenTheRowsAroundTheTime(long time, long expected)
    {
        var weapon = Priced(true, new Delivery(60_000, 1, 10), new Delivery(3_600_000, 2, 100));
        Assert.Equal(expected, weapon.GetCost(time));
    }

    [Fact]
    public void ThePriceTableDecidesTheCurrencyAndItsAbsenceGivesMinusOne()
    {
        // With the diamond flag off, the second column is used: halfway between 20 and 2,000 is
        // 1,010.
        Assert.Equal(1_010L, Priced(false, new Delivery(60_000, 20, 1), new Delivery(120_000, 2_000, 2)).GetCost(90_000));
        Assert.Equal(-1L, Priced(true).GetCost(1_000));
        var noTable = Weapon("w_1", 1);
        noTable.m_DeliveryTable = null!;
        Assert.Equal(-1L, noTable.GetCost(1_000));
        // rows of equal time: the fraction is not a number and the later row's price holds
        Assert.Equal(30L, Priced(true, new Delivery(60_000, 0, 20), new Delivery(60_000, 0, 30)).GetCost(60_000));
    }

    [Fact]
    public void MinMaxAreTheRowsAroundTheTime()
    {
        var rows = new[] { new Delivery(10, 0, 1), new Delivery(20, 0, 2), new Delivery(30, 0, 3) };
        var weapon = Priced(true, rows);
        weapon.GetMinMax(25, out var min, out var max);
        Assert.Same(rows[1], min);
        Assert.Same(rows[2], max);
        // Before the first row, or at the last one, both results are the same row, so callers must
        // expect a span of zero.
        weapon.GetMinMax(5, out min, out max);
        Assert.Same(rows[0], min);
        Assert.Same(rows[0], max);
        weapon.GetMinMax(30, out min, out max);
        Assert.Same(rows[2], min);
        Assert.Same(rows[2], max);
    }
}
