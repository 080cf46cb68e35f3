/*
 * Derives progress within the current rank from the total experience. The current record supplies
 * the experience at which the rank began, cached in m_CurrentXpRequired; the next record supplies
 * the size of the step and its end total. RecalculateXP runs when the next record or the total
 * changes and writes the four output channels.
 */
using Engine;
using Fennick.Configs;
using SOEvents;

namespace Fennick.Levelup;

/// <summary>The experience figures of the progress display from the total experience and the two rank records.</summary>
public class PlayerXpCalculate : SceneComponent
{
    [SerializeField] private EnumLinkedContainerEvent? m_CurrentRankData;
    [SerializeField] private EnumLinkedContainerEvent? m_NextRankData;
    [SerializeField] private LongEvent? m_TotalXp;
    [SerializeField] private LongEvent? m_TotalXpClamped;
    [SerializeField] private LongEvent? m_CurrentXp;
    [SerializeField] private LongEvent? m_RequiredXP;
    [SerializeField] private LongEvent? m_TotalRequiredXp;
    [SerializeField] private EnumValue m_RequiredXpEnum = new();
    [SerializeField] private EnumValue m_TotalRequiredXpEnum = new();

    private long m_CurrentXpRequired;

    protected override void Awake()
    {
        m_CurrentRankData?.Register(OnCurrentRankDataChange);
        m_NextRankData?.Register(RecalculateXP);
        m_TotalXp?.Register(RecalculateXP);
        // Must precede RecalculateXP, which subtracts the start value cached here.
        OnCurrentRankDataChange();
        RecalculateXP();
    }

    protected override void OnDestroy()
    {
        m_CurrentRankData?.Unregister(OnCurrentRankDataChange);
        m_NextRankData?.Unregister(RecalculateXP);
        m_TotalXp?.Unregister(RecalculateXP);
    }

    /// <summary>
    /// A missing key or a value of another type reads as 0.
    /// </summary>
    private static long Read(EnumLinkedContainer record, EnumValue key) => record.Get(key) is LongValue value ? value.value : 0;

    /// <summary>
    /// Stores the start value without recalculating, so the outputs take it up at the next
    /// RecalculateXP. A null record keeps the earlier start value.
    /// </summary>
    private void OnCurrentRankDataChange()
    {
        if (m_CurrentRankData?.value is { } current)
            m_CurrentXpRequired = Read(current, m_TotalRequiredXpEnum);
    }

    private void RecalculateXP()
    {
        long total = m_TotalXp?.value ?? 0;
        if (m_NextRankData?.value is { } next)
        {
            long required = Read(next, m_RequiredXpEnum);
            Set(m_RequiredXP, required);
            Set(m_TotalRequiredXp, Read(next, m_TotalRequiredXpEnum));
            // With a start of 1000, a step of 500 and a total of 1200 this gives 200; a total of
            // 1700 gives 700, capped at 500.
            Set(m_CurrentXp, Math.Min(total - m_CurrentXpRequired, required));
        }
        else
        {
            Set(m_RequiredXP, Math.Max((m_CurrentXp?.value ?? 0) - (m_RequiredXP?.value ?? 0) - 1, 1));
            Set(m_CurrentXp, 1);
        }
        // Reads the end total back from its channel, so it has to follow the branch that may
        // update it.
        Set(m_TotalXpClamped, Math.Min(total, m_TotalRequiredXp?.value ?? 0));
    }

    private static void Set(LongEvent? channel, long value)
    {
        if (channel != null)
            channel.value = value;
    }
}
