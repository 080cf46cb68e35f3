/*
 * Translates the rank number into two records of the rank table and publishes them on separate
 * channels. A change of rank, or Awake itself, leads to OnRankChange, which looks both up through
 * GetRank. A rank equal to the last one handled publishes nothing.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.Levelup;

/// <summary>The current and the next rank record of the player's rank; at the last rank the next one is the current one.</summary>
public class PlayerRankData : SceneComponent
{
    [SerializeField] private IntEvent? m_Rank;
    [SerializeField] private MetaObjectContainer? m_RankData;
    [SerializeField] private EnumLinkedContainerEvent? m_CurrentRankData;
    [SerializeField] private EnumLinkedContainerEvent? m_NextRankData;

    /// <summary>
    /// Starts at -1 so that rank 0 still counts as a change on the first call.
    /// </summary>
    private int m_CurrentRank = -1;

    protected override void Awake()
    {
        m_Rank?.Register(OnRankChange);
        OnRankChange();
    }

    protected override void OnDestroy() => m_Rank?.Unregister(OnRankChange);

    public static EnumLinkedContainer? GetRank(MetaObjectContainer? table, int rank)
    {
        if (table == null || rank < 0 || rank >= table.length)
            return null;
        return table[rank]?.value as EnumLinkedContainer;
    }

    private void OnRankChange()
    {
        int rank = m_Rank?.value ?? 0;
        if (rank == m_CurrentRank)
            return;
        m_CurrentRank = rank;
        if (m_CurrentRankData != null)
            m_CurrentRankData.value = GetRank(m_RankData, rank)!;
        // With 10 entries and rank 9, Math.Min(10, 9) stays on entry 9. Without a table the index
        // is -1, for which GetRank returns null.
        if (m_NextRankData != null)
            m_NextRankData.value = GetRank(m_RankData, Math.Min(rank + 1, (m_RankData?.length ?? 0) - 1))!;
    }
}
