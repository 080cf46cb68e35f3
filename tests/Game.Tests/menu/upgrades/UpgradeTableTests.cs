/*
 * Checks the arithmetic behind an upgrade option: the diamond price of the time left, the length
 * of a delivery, and the stat summed over bought levels. The helpers build small tables in memory,
 * so each expected number can be worked out from the rows in the test. The clock stands at
 * 1,000,000 ms, which decides whether a delivery counts as arrived. Clock and host are shared
 * beyond the instance, so Dispose puts both back after each test.
 */
using Engine;
using Fennick.Configs;
using Fennick.UI.MainMenu;
using Game.Tests.Data;
using SOEvents;

namespace Game.Tests.Menu.Upgrades;

/// <summary>The finish-price table, the delivery duration and the accumulated stat of an option.</summary>
public sealed class UpgradeTableTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in written order, so the host is there before the assets below it are
    /// created.
    /// </summary>
    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// The position is what counts: EnumValue index 0 reads Time, in seconds, and index 1 reads
    /// Diamond.
    /// </summary>
    private readonly EnumType m_Fields = Enum("Time", "Diamond");
    private readonly EnumType m_Stats = Enum("Stat");
    private readonly FixedClock m_Clock = FixedClock.Install(1_000_000);

    public void Dispose()
    {
        Fennick.Utils.Time.ClearClockSourceForTests();
        m_Host.Reset();
    }

    private static EnumType Enum(params string[] values)
    {
        var type = ConfigAsset.Create<EnumType>();
        type.m_EnumValues = values;
        return type;
    }

    /// <summary>
    /// Each pair becomes one row, in the order given; the tests pass them by rising time.
    /// </summary>
    private MetaContainer Table(params (long Time, long Diamond)[] rows)
    {
        var table = ConfigAsset.Create<MetaContainer>();
        table.m_Data = rows.Select(r => (BaseMetaData?)Row(m_Fields, new IntValue { value = (int)r.Time }, new IntValue { value = (int)r.Diamond })).ToArray();
        return table;
    }

    private static EnumLinkedContainer Row(EnumType type, params Value[] values)
    {
        var row = ConfigAsset.Create<EnumLinkedContainer>();
        row.m_Data = new EnumLinkedData?[] { new EnumLinkedData(type, values) };
        return row;
    }

    /// <summary>
    /// Outside the table the nearest end row's price holds. Half an hour gives 1 + 19 * 1740 / 3540
    /// = 10.34, so 11. If the 999 ms counted, the last case would come just above 1 and round up to
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(100_000_000L, 150L)] // above the last row
    [InlineData(30_000L, 1L)]        // below the first row
    [InlineData(3_600_000L, 20L)]    // exactly on a row
    [InlineData(1_800_000L, 11L)]    // 1740 / 3540 of the way from 1 to 20, rounded up
    [InlineData(60_999L, 1L)]        // whole seconds: 60 s, the first row
    public void TheFinishPriceIsInterpolatedBetweenTheRowsAroundTheWholeSecondsLeft(long leftMs, long price)
        => Assert.Equal(price, UpgradeRowDisplay.GetCost(Table((60, 1), (3600, 20), (86400, 150)), leftMs, new EnumValue(m_Fields, 0), new EnumValue(m_Fields, 1)));

    [Fact]
    public void AFractionOfASecondLeftDoesNotCountAndNothingToPriceIsMinusOne()
    {
        var time = new EnumValue(m_Fields, 0);
        var diamond = new EnumValue(m_Fields, 1);
        var table = Table((1, 10), (3, 30));
        // 1,999 ms is 1 s and costs 10; 2,000 and 2,999 ms are both 2 s, halfway between the rows,
        // and cost 20.
        Assert.Equal(new[] { 10L, 20L, 20L }, new[] { 1_999L, 2_000L, 2_999L }.Select(ms => UpgradeRowDisplay.GetCost(table, ms, time, diamond)));
        // In turn: no table, a table without rows, no time left and negative time.
        Assert.Equal(new[] { -1L, -1L, -1L, -1L },
            new[] { UpgradeRowDisplay.GetCost(null, 5_000, time, diamond), UpgradeRowDisplay.GetCost(Table(), 5_000, time, diamond),
                    UpgradeRowDisplay.GetCost(table, 0, time, diamond), UpgradeRowDisplay.GetCost(table, -5, time, diamond) });
    }

    /// <summary>
    /// The bonus is rounded to whole thousandths first: 100 * (1000 - 62) = 93,800 ms. 3,000,000 s
    /// gives 3,000,000,000 ms, above the 32-bit limit of 2,147,483,647.
    /// </summary>
    [Theory]
    [InlineData(100, 0.0625, 93_800L)]                  // 62.5 thousandths round to 62
    [InlineData(100, 0.0, 100_000L)]
    [InlineData(3_000_000, 0.0, 3_000_000_000L)]        // past what 32 bits of milliseconds hold
    [InlineData(3_000_000, 0.0625, 2_814_000_000L)]
    public void TheDeliveryLastsTheRowsSecondsLessTheBonusShareIn64Bits(int seconds, double bonus, long millis)
        => Assert.Equal(millis, UpgradeRowDisplay.GetDuration(seconds, bonus));

    [Theory]
    [InlineData(10.5f, true, 12f)]   // 12.5: half to even
    [InlineData(11.5f, true, 14f)]   // 13.5: half to even
    [InlineData(10.5f, false, 12.5f)]
    public void WithABonusChannelTheStatIsRoundedHalfToEvenAndWithoutItKeptAsSummed(float baseStat, bool bonusChannel, float expected)
    {
        // The channel holds a bonus of 0, so the rounding depends on the channel being there and
        // not on its value.
        var option = Option(bonusChannel ? 0.0 : null);
        // Level 1 takes the first row alone: 10.5 + 2 = 12.5.
        var save = Save(1, 0);
        Assert.Equal(expected, option.AccumulateValues(Options(2f, 5f), Row(m_Stats, new FloatValue { value = baseStat }), save, 0));
    }

    [Fact]
    public void ARunningDeliveryCountsInTheLevelButNotInTheStat()
    {
        var option = Option(null);
        var options = Options(2f, 5f, 7f);
        var baseItem = Row(m_Stats, new FloatValue { value = 10f });
        // Two arrived levels add both their rows: 10 + 2 + 5 = 17. While the second is on its way
        // its 5 is left out, giving 12.
        Assert.Equal(17f, option.AccumulateValues(options, baseItem, Save(2, 0), 0));
        Assert.Equal(12f, option.AccumulateValues(options, baseItem, Save(2, m_Clock.now + 1), 0));
        // a passed delivery has arrived; past the last row only the rows there are count
        Assert.Equal(17f, option.AccumulateValues(options, baseItem, Save(2, m_Clock.now), 0));
        // Level 9 with three rows stops at the last: 10 + 2 + 5 + 7 = 24.
        Assert.Equal(24f, option.AccumulateValues(options, baseItem, Save(9, 0), 0));
        // There is one option, so index 1 has no rows and the result is -1.
        Assert.Equal(-1f, option.AccumulateValues(options, baseItem, Save(1, 0), 1));
    }

    /// <summary>
    /// Null leaves the bonus channel unset, which is a different case from a channel holding 0.
    /// </summary>
    private ItemOptionData Option(double? bonus)
    {
        var option = new ItemOptionData { m_ValueType = new EnumValue(m_Stats, 0) };
        if (bonus is { } b)
        {
            option.m_BonusValue = ConfigAsset.Create<DoubleEvent>();
            option.m_BonusValue.value = b;
        }
        return option;
    }

    /// <summary>
    /// Two levels of nesting: the outer table is indexed by option and holds one, the inner has a
    /// row per level with what that level adds.
    /// </summary>
    private MetaContainer Options(params float[] stats)
    {
        var levels = ConfigAsset.Create<MetaContainer>();
        levels.m_Data = stats.Select(s => (BaseMetaData?)Row(m_Stats, new FloatValue { value = s })).ToArray();
        var options = ConfigAsset.Create<MetaContainer>();
        options.m_Data = new BaseMetaData?[] { levels };
        return options;
    }

    private static UpgradeDataVariable Save(int level, long delivery)
    {
        var save = ConfigAsset.Create<UpgradeDataVariable>();
        save.m_Value = new OwnedItemUpgrade.UpgradeData { m_UpgradeLevel = level, m_Delivery = delivery };
        return save;
    }
}
