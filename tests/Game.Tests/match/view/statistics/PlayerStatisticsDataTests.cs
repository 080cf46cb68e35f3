/*
 * Checks how packed score fields are split into counters that notify listeners, and how special
 * object kills and medals are counted. The constructor finds the counters by reflection and
 * attaches a logging listener to each, so m_Calls holds the notifications in the order they came.
 * Event packs test values into a long, ParseScoreBitField unpacks them, and the tests compare the
 * log and the totals. Counters keep their totals between calls until Reset.
 */
using Engine;
using Fennick;
using Fennick.VarnexData;
using FB = Fennick.FlatBuffers;

namespace Game.Tests.Match.View.Statistics;

public sealed class PlayerStatisticsDataTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly PlayerStatisticsData m_Stats = ConfigAsset.Create<PlayerStatisticsData>();
    private readonly List<string> m_Calls = new();

    public PlayerStatisticsDataTests()
    {
        // A public ScoreMaskEvent field added later is picked up here without a change, and its
        // asset takes the field's name, which is how the log tells counters apart.
        foreach (var field in typeof(PlayerStatisticsData).GetFields().Where(f => f.FieldType == typeof(ScoreMaskEvent)))
        {
            var counter = ConfigAsset.Create<ScoreMaskEvent>(field.Name);
            field.SetValue(m_Stats, counter);
            // Here value is the running total and original the whole packed field, logged in hex.
            // The multiplier is read from the counter during the call, so the log shows what a
            // listener sees at that moment.
            counter.RegisterListener((value, original, _) => m_Calls.Add($"{counter.name}={value} x{counter.multiplierIndex} @{original:X}"));
        }
    }

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// Shifts each value to its offset and ORs the results. Nothing is masked, so a value too wide
    /// for its field would spill into the bits above.
    /// </summary>
    private static long Event(params (ScoreMaskUtils.MaskOffsets Offset, long Value)[] fields) =>
        fields.Aggregate(0L, (field, f) => field | (f.Value << (int)f.Offset));

    [Fact]
    public void AHeadShotStreakNotifiesTheStreakDuringTheCallbackThenTheKill()
    {
        long field = Event((ScoreMaskUtils.MaskOffsets.Headshots, 2), (ScoreMaskUtils.MaskOffsets.HeadshotStreak, 3), (ScoreMaskUtils.MaskOffsets.HeadshotKill, 1));

        m_Stats.ParseScoreBitField(field);

        // The head shot counter carries the streak of 3 while its listeners run and is back at 0
        // afterwards; the kill is logged with multiplier 0.
        Assert.Equal([$"m_HeadShots=2 x3 @{field:X}", $"m_HeadKills=1 x0 @{field:X}"], m_Calls);
        Assert.Equal(0, m_Stats.m_HeadShots.multiplierIndex);
        Assert.Equal(2, m_Stats.GetShotCount());
    }

    [Fact]
    public void CountersRiseInTheirFixedOrderAndAccumulate()
    {
        long everything = Event(
            (ScoreMaskUtils.MaskOffsets.Bodyshots, 1), (ScoreMaskUtils.MaskOffsets.Headshots, 1), (ScoreMaskUtils.MaskOffsets.Spottings, 2),
            (ScoreMaskUtils.MaskOffsets.Assists, 1), (ScoreMaskUtils.MaskOffsets.HeadshotKill, 1), (ScoreMaskUtils.MaskOffsets.BodyshotKill, 1),
            (ScoreMaskUtils.MaskOffsets.MarkKill, 1), (ScoreMaskUtils.MaskOffsets.FastKill, 1), (ScoreMaskUtils.MaskOffsets.Death, 1),
            (ScoreMaskUtils.MaskOffsets.BodyshotStreak, 2), (ScoreMaskUtils.MaskOffsets.Revenge, 1), (ScoreMaskUtils.MaskOffsets.CoverKill, 1),
            (ScoreMaskUtils.MaskOffsets.Underlevel, 1));

        m_Stats.ParseScoreBitField(everything);
        m_Stats.ParseScoreBitField(Event((ScoreMaskUtils.MaskOffsets.Assists, 15)));

        // The parser sets this order, not the arguments of Event. Thirteen fields are packed but
        // eleven counters are called, as BodyshotStreak becomes the multiplier of m_BodyShots and
        // Underlevel notifies no counter; the twelfth call comes from the second event.
        Assert.Equal(
            ["m_HeadShots", "m_BodyShots", "m_Assists", "m_BodyKills", "m_Deaths", "m_FastKills", "m_RevengeKills", "m_CoverKills", "m_HeadKills",
                "m_MarkKills", "m_Spottings", "m_Assists"],
            m_Calls.Select(c => c[..c.IndexOf('=')]));
        Assert.Contains($"m_BodyShots=1 x2 @{everything:X}", m_Calls);
        Assert.Equal(16, m_Stats.m_Assists.value);
        // One head kill and one body kill make 2; the mark, fast, revenge and cover kills do not
        // add to it.
        Assert.Equal(2, m_Stats.GetKillsCount());
    }

    [Fact]
    public void ANothingEventAndAResetNotifyNothing()
    {
        m_Stats.ParseScoreBitField(Event((ScoreMaskUtils.MaskOffsets.Bodyshots, 3)));
        m_Calls.Clear();

        m_Stats.ParseScoreBitField(0);
        m_Stats.ParseScoreBitField(1L << 40);
        m_Stats.Reset();

        Assert.Empty(m_Calls);
        m_Stats.ParseScoreBitField(Event((ScoreMaskUtils.MaskOffsets.Bodyshots, 1)));
        // A total of 1 and not 4 shows that Reset cleared the earlier 3, although it notified
        // nobody.
        Assert.Equal(1, m_Stats.m_BodyShots.value);
    }

    /// <summary>
    /// 0b101 has bits 0 and 2 set and gives two calls, each with a count of 1. Bit 10 still gives a
    /// call, while bit 11 is ignored.
    /// </summary>
    [Theory]
    [InlineData(0b101, "Pumpkin,1 CptSnowman,1")]
    [InlineData(1 << 10, "Reserved10,1")]
    [InlineData(1 << 11, "")]
    [InlineData(0, "")]
    public void SpecialObjectKillsCallOncePerSetBitInAscendingOrder(int field, string expected)
    {
        var calls = new List<string>();
        m_Stats.m_OnSpecialObjectKill += (type, count) => calls.Add($"{type},{count}");

        m_Stats.ParseSpecialObjectKillEvent(field);

        Assert.Equal(expected, string.Join(' ', calls));
    }

    [Fact]
    public void MedalsCountPerTypeUntilReset()
    {
        m_Stats.AppendBattleMedal((int)EBattleMedalTypes.Spotter);
        m_Stats.AppendBattleMedal((int)EBattleMedalTypes.Spotter);
        m_Stats.AppendBattleMedal((int)EBattleMedalTypes.Killer);
        var before = m_Stats.battleMedalScores;

        Assert.Equal(2, before[EBattleMedalTypes.Spotter]);
        Assert.Equal(1, before[EBattleMedalTypes.Killer]);
        m_Stats.Reset();
        Assert.Empty(m_Stats.battleMedalScores);
        // Reset swaps in another collection, so code that kept the earlier one must read the
        // property again to see new medals.
        Assert.NotSame(before, m_Stats.battleMedalScores);
    }

    [Fact]
    public void ACounterNotifiesEveryWriteAndUnregistersTheLastMatchingListener()
    {
        var counter = ConfigAsset.Create<ScoreMaskEvent>();
        var seen = new List<int>();
        ScoreMaskEvent.ValueChangedDelegate listener = (v, _, _) => seen.Add(v);
        counter.RegisterListener(listener);
        counter.RegisterListener(listener);

        counter.value = 4;
        counter.UnregisterListener(listener);
        counter.value = 4;
        counter.Raise();

        // Registered twice, the listener hears the first write twice. After one registration is
        // removed, the repeated write of 4 and the Raise give one call each, so 2 + 1 + 1 = 4.
        Assert.Equal([4, 4, 4, 4], seen);
    }
}
