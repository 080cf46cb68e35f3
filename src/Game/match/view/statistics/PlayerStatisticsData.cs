/*
 * Splits a packed score event into eleven amounts and two hit streaks and adds each non-zero
 * amount to its ScoreMaskEvent, whose value setter calls the listeners before it returns. Special
 * object kills and medals take other ways: a kill raises a callback and leaves no count here, a
 * medal raises a number in a dictionary and notifies nobody. Shot and kill totals are summed from
 * the counters on every read. Reset starts counters and medals over but leaves the listeners
 * registered.
 */
using Engine;
using Fennick.VarnexData;
using FB = Fennick.FlatBuffers;
using Offsets = Fennick.ScoreMaskUtils.MaskOffsets;

namespace Fennick;

/// <summary>
/// The local player's per-match counters, fed by the server's score events and by the tutorial; the score panel
/// and the battle results listen to each counter and read the totals. Main thread only.
/// </summary>
public class PlayerStatisticsData : ConfigAsset, IPlayerStatistics
{
    public delegate void SpecialObjectKillDelegate(FB.SpecialObjectType type, int count);

    /// <summary>
    /// Bits 0 to 10 are tested and a higher set bit is ignored. The number must not pass 32, since
    /// an int shift wraps there and 1 &lt;&lt; 32 would test bit 0 again.
    /// </summary>
    private const int k_SpecialObjectTypes = 11;

    public ScoreMaskEvent m_BodyShots;
    public ScoreMaskEvent m_HeadShots;
    public ScoreMaskEvent m_HeadKills;
    public ScoreMaskEvent m_BodyKills;
    public ScoreMaskEvent m_MarkKills;
    public ScoreMaskEvent m_FastKills;
    public ScoreMaskEvent m_RevengeKills;
    public ScoreMaskEvent m_CoverKills;
    public ScoreMaskEvent m_Spottings;
    public ScoreMaskEvent m_Assists;
    public ScoreMaskEvent m_Deaths;

    [NonSerialized]
    public SpecialObjectKillDelegate? m_OnSpecialObjectKill;

    [NonSerialized]
    private Dictionary<EBattleMedalTypes, int> m_BattleMedalScores = new();

    /// <summary>
    /// Reset puts a new dictionary in place, so a reference kept from before it still holds the old
    /// medals.
    /// </summary>
    public Dictionary<EBattleMedalTypes, int> battleMedalScores => m_BattleMedalScores;

    /// <summary>
    /// With one headshot, a headshot streak of 3 and one headshot kill, m_HeadShots rises by 1
    /// while its multiplierIndex is 3, then m_HeadKills rises by 1; the other counters stay silent
    /// because their amounts are 0.
    /// </summary>
    public void ParseScoreBitField(long scoreBitField)
    {
        // Every field is read before any counter notifies, so a listener cannot change what the event says.
        int bodyShots = Field(scoreBitField, Offsets.Bodyshots);
        int headShots = Field(scoreBitField, Offsets.Headshots);
        int spottings = Field(scoreBitField, Offsets.Spottings);
        int assists = Field(scoreBitField, Offsets.Assists);
        int headKill = Field(scoreBitField, Offsets.HeadshotKill);
        int bodyKill = Field(scoreBitField, Offsets.BodyshotKill);
        int markKill = Field(scoreBitField, Offsets.MarkKill);
        int fastKill = Field(scoreBitField, Offsets.FastKill);
        int death = Field(scoreBitField, Offsets.Death);
        int bodyStreak = Field(scoreBitField, Offsets.BodyshotStreak);
        int headStreak = Field(scoreBitField, Offsets.HeadshotStreak);
        int revenge = Field(scoreBitField, Offsets.Revenge);
        int coverKill = Field(scoreBitField, Offsets.CoverKill);

        // Listeners rely on this order (the hit first, then what it led to).
        AddHit(m_HeadShots, headShots, headStreak, scoreBitField);
        AddHit(m_BodyShots, bodyShots, bodyStreak, scoreBitField);
        Add(m_Assists, assists, scoreBitField);
        Add(m_BodyKills, bodyKill, scoreBitField);
        Add(m_Deaths, death, scoreBitField);
        Add(m_FastKills, fastKill, scoreBitField);
        Add(m_RevengeKills, revenge, scoreBitField);
        Add(m_CoverKills, coverKill, scoreBitField);
        Add(m_HeadKills, headKill, scoreBitField);
        Add(m_MarkKills, markKill, scoreBitField);
        Add(m_Spottings, spottings, scoreBitField);
    }

    public void ParseSpecialObjectKillEvent(int eventBitField)
    {
        // One event may carry several kills: 5 is binary 101, so the callback runs for type 0 and
        // then for type 2.
        for (int n = 0; n < k_SpecialObjectTypes; n++)
        {
            if ((eventBitField & (1 << n)) != 0)
                m_OnSpecialObjectKill?.Invoke((FB.SpecialObjectType)n, 1);
        }
    }

    public void AppendBattleMedal(int medalType)
    {
        var type = (EBattleMedalTypes)medalType;
        m_BattleMedalScores[type] = m_BattleMedalScores.GetValueOrDefault(type) + 1;
    }

    public int GetShotCount() => Value(m_BodyShots) + Value(m_HeadShots);

    /// <summary>
    /// Mark, fast, revenge and cover kills do not enter the sum.
    /// </summary>
    public int GetKillsCount() => Value(m_HeadKills) + Value(m_BodyKills);

    /// <summary>Every counter back to 0 without notifying, and no medals.</summary>
    public void Reset()
    {
        m_BodyShots?.Reset();
        m_HeadShots?.Reset();
        m_HeadKills?.Reset();
        m_BodyKills?.Reset();
        m_MarkKills?.Reset();
        m_FastKills?.Reset();
        m_RevengeKills?.Reset();
        m_CoverKills?.Reset();
        m_Spottings?.Reset();
        m_Assists?.Reset();
        m_Deaths?.Reset();
        m_BattleMedalScores = new Dictionary<EBattleMedalTypes, int>();
    }

    private static int Field(long bitField, Offsets offset) => (int)ScoreMaskUtils.GetScoreValue(bitField, offset);

    private static int Value(ScoreMaskEvent? counter) => counter != null ? counter.value : 0;

    private static void Add(ScoreMaskEvent? counter, int amount, long bitField)
    {
        if (amount == 0 || counter == null)
            return;
        // The event must be stored first: the next line notifies at once and passes originalValue
        // along, so the other order would hand listeners the previous event.
        counter.originalValue = bitField;
        counter.value += amount;
    }

    private static void AddHit(ScoreMaskEvent? counter, int amount, int streak, long bitField)
    {
        if (amount == 0 || counter == null)
            return;
        counter.originalValue = bitField;
        counter.multiplierIndex = streak;
        try
        {
            counter.value += amount;
        }
        finally
        {
            // Cleared even when a listener throws, so the streak cannot leak into a later read;
            // the exception still leaves the method.
            counter.multiplierIndex = 0;
        }
    }
}
