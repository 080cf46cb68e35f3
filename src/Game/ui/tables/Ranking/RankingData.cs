using Fennick.Utils;

namespace Fennick.Table.Ranking;

/// <summary>The rows of one leaderboard, the player's own row shown below them when it ranks past the shown places, and the fetch throttle.</summary>
public class RankingData : TableData<RankingRowData>
{
    public Action<RankingRowData?>? m_OnFooter;
    public Action<ulong>? m_OnEndTime;

    /// <summary>Minimum time between two fetches, ms.</summary>
    public long m_RefreshInterval;

    /// <summary>When the last fetch was sent, ms; written by the leaderboard handler.</summary>
    [NonSerialized]
    public long m_LastUpdateTimestamp;

    [NonSerialized]
    private RankingRowData? m_PlayerFooter;

    public RankingRowData? playerFooter => m_PlayerFooter;

    public override void Clear()
    {
        base.Clear();
        m_OnFooter?.Invoke(null);
        m_PlayerFooter = null;
    }

    public bool CanRefresh() => Time.GetCurrentTimeMillis() - m_LastUpdateTimestamp > m_RefreshInterval;

    public void AddPlayerFooter(RankingRowData row)
    {
        m_OnFooter?.Invoke(row);
        m_PlayerFooter = row;
    }

    public void SetEndTime(ulong end) => m_OnEndTime?.Invoke(end);

    protected override void OnLoaded()
    {
        base.OnLoaded();
        m_OnFooter = null;
        m_OnEndTime = null;
        m_PlayerFooter = null;
        m_LastUpdateTimestamp = 0;
    }

    // Two members sharing a rank share a row id; the later one's values win.
    protected override void UpdateExistingRow(RankingRowData oldRow, RankingRowData newRow, bool bSort)
    {
        newRow.CopyTo(oldRow);
        if (bSort)
            Sort();
    }
}
