/*
 * Works out the reward of a day by interpolating over the cycle between the current range's
 * minimum and maximum, and tells whether it can be claimed. The state lives in event channels.
 * Register ties the range channel to the reward and the time-left channel to the availability,
 * then computes both once; Unregister undoes the ties. Claim pays the stored reward, moves the end
 * on and publishes the id.
 */
using Engine;
using SOEvents;

namespace Fennick.Configs;

/// <summary>The daily login reward: the day of the cycle, the amount of that day, and when it can be claimed.</summary>
public class DailyRewardData : ConfigAsset
{
    public const int m_kFirstDay = 1;
    private const long OneDayMillis = 86_400_000;
    private const int MinimumCycle = 2;

    public IntEvent m_Day;
    public LongEvent m_Currency;
    public LongEvent m_Reward;
    public LongEvent m_TimeLeftTimestamp;
    public LongEvent m_EndTimestamp;
    public BoolEvent m_Available;
    public StringEvent m_Claim;
    public MetaObjectEvent m_CurrentRange;
    public MetaObject m_DailyCycle;
    public EnumValue m_MinValueEnum = new();
    public EnumValue m_MaxValueEnum = new();
    public EnumValue m_DailyCycleEnum = new();
    public string id = string.Empty;

    /// <summary>
    /// Set only in OnLoaded; while it is true, GetReward gives 0 even if a later read yields a
    /// valid cycle.
    /// </summary>
    [NonSerialized] private bool m_CycleRefused;

    public long reward => m_Reward.value;

    public long end
    {
        get => m_EndTimestamp.value;
        set
        {
            m_EndTimestamp.value = value;
            UpdateAvailable();
        }
    }

    public int day
    {
        get => m_Day.value;
        set
        {
            m_Day.value = value;
            UpdateReward();
        }
    }

    // A cycle below 2 would divide by zero for every day: refuse it once, here, and give no reward.
    protected override void OnLoaded()
    {
        if (m_DailyCycle == null)
            return;
        int cycle = ReadCycle();
        m_CycleRefused = cycle < MinimumCycle;
        if (m_CycleRefused)
            Log.Error($"DailyRewardData::OnLoaded {name}: a daily cycle of {cycle} days is refused (at least {MinimumCycle}); no daily reward is given", this);
    }

    /// <summary>
    /// The comparison is strict: at exactly the end time the reward is not yet available.
    /// </summary>
    public bool IsAvailable() => end < Utils.Time.GetCurrentTimeMillis();

    public void UpdateAvailable()
    {
        bool available = IsAvailable();
        // Writes only on a change, so repeated time updates do not raise the channel again.
        if (m_Available.value != available)
            m_Available.value = available;
    }

    public void UpdateReward()
    {
        long r = GetReward(day);
        // A result of 0, such as when no range is set, leaves the previous reward in the channel.
        if (r > 0)
            m_Reward.value = r;
    }

    public long GetReward(int day)
    {
        var range = m_CurrentRange.value;
        if (range == null)
            return 0;
        long min = Value.ReadValue<LongValue, long>(range, m_MinValueEnum, nameof(DailyRewardData), nameof(m_MinValueEnum));
        long max = Value.ReadValue<LongValue, long>(range, m_MaxValueEnum, nameof(DailyRewardData), nameof(m_MaxValueEnum));
        int cycle = ReadCycle();
        if (m_CycleRefused || cycle < MinimumCycle)
            return 0;
        // With min 100, max 700 and a cycle of 7, day 1 gives 100, day 4 gives 600 * 3/6 + 100 =
        // 400 and day 7 gives 700. The day is not clamped: day 8 gives 800.
        float x = ((float)max - (float)min) * ((float)(day - 1) / (float)(cycle - 1)) + (float)min;
        // Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        return (long)(float)Math.Round((double)x, MidpointRounding.ToEven);
    }

    public long GetFirstDayReward() => GetReward(m_kFirstDay);

    public void Claim()
    {
        // Time still left on the channel blocks the claim, and nothing is paid or moved.
        if (m_TimeLeftTimestamp.value > 0)
            return;
        m_Currency.value += reward;
        // Adds the day to the old end, not to the current time. The setter refreshes availability
        // before the id is published below.
        end += OneDayMillis;
        m_Claim.value = id;
    }

    public void Register()
    {
        m_CurrentRange.Register(UpdateReward);
        m_TimeLeftTimestamp.Register(UpdateAvailable);
        UpdateReward();
        UpdateAvailable();
    }

    public void Unregister()
    {
        m_CurrentRange.Unregister(UpdateReward);
        m_TimeLeftTimestamp.Unregister(UpdateAvailable);
    }

    private int ReadCycle() => Value.ReadValue<IntValue, int>(m_DailyCycle, m_DailyCycleEnum, nameof(DailyRewardData), nameof(m_DailyCycle));
}
