using Fennick.Table.Ranking;

namespace Fennick.Table;

/// <summary>The player's own leaderboard row under the list, shown while the player ranks past the listed places.</summary>
public class RankingTableFooter : BaseTableFooter<RankingData, RankingRowData, RankingRow>
{
    [NonSerialized]
    private RankingRowDelegate? m_OnFooter;

    protected override void OnEnable()
    {
        if (m_Data == null)
            return;
        m_Data.m_AddedPlayerFooter += m_OnFooter ??= AddPlayerFooter;
        AddPlayerFooter(m_Data.footer);
    }

    protected override void OnDisable()
    {
        if (m_Data?.m_AddedPlayerFooter != null && m_OnFooter != null)
            m_Data.m_AddedPlayerFooter -= m_OnFooter;
    }
}
