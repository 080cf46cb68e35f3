using Fennick.Utils;

namespace Fennick.Table.Ranking;

public delegate void RankingRowDelegate(RankingRowData? row);

public delegate void UlongDelegate(ulong value);

/// <summary>The rows of one leaderboard, the player's own row shown below them when it ranks past the shown places, and the fetch throttle.</summary>
public class RankingData : TableData<RankingRowData>
{
    [NonSerialized]
    public RankingRowDelegate? m_AddedPlayerFooter;
    [NonSerialized]
    public UlongDelegate? m_LeaderboardEnd;

    /// <summary>Minimum time between two fetches of this board, s.</summary>
    public int m_RefreshTimeSeconds = 300;

    /// <summary>The same in ms, worked out when the asset loads; the throttle reads only this.</summary>
    [NonSerialized]
    public long m_RefreshTimeMiliSeconds = 300_000;

    /// <summary>When the last fetch was sent, ms; written by the leaderboard handler.</summary>
    [NonSerialized]
    public long m_LastUpdateTimestamp;

    [NonSerialized]
    private RankingRowData? m_Footer;

    public RankingRowData? footer => m_Footer;

    public override void Clear()
    {
        base.Clear();
        m_AddedPlayerFooter?.Invoke(null);
        m_Footer = null;
    }

    // Equal is not enough: a board asked for exactly one refresh time ago waits one more tick.
    public bool CanRefresh() => m_RefreshTimeMiliSeconds < Time.GetCurrentTimeMillis() - m_LastUpdateTimestamp;

    public void SetLastRefreshTimeStamp(long timestamp) => m_LastUpdateTimestamp = timestamp;

    public void AddPlayerFooter(RankingRowData row)
    {
        m_AddedPlayerFooter?.Invoke(row);
        m_Footer = row;
    }

    public void SetEndTime(ulong end) => m_LeaderboardEnd?.Invoke(end);

    public void SetRefreshTime(int seconds)
    {
        m_RefreshTimeSeconds = seconds;
        m_RefreshTimeMiliSeconds = seconds * 1000L;
    }

    protected override void OnLoaded()
    {
        // The handler adds rows to a board straight from its answer: a board from content starts with an empty list.
        m_Data ??= new List<RankingRowData>();
        base.OnLoaded();
        m_AddedPlayerFooter = null;
        m_LeaderboardEnd = null;
        m_Footer = null;
        m_RefreshTimeMiliSeconds = m_RefreshTimeSeconds * 1000L;
        m_LastUpdateTimestamp = 0;
    }

    // Two members sharing a place share a row id: the later one's name and figures win, the first one's id,
    // kills, reward, crest and own-row mark stay.
    protected override void UpdateExistingRow(RankingRowData oldRow, RankingRowData newRow, bool bSort)
    {
        oldRow.m_RowName.value = newRow.m_RowName.value;
        oldRow.m_Score.value = newRow.m_Score.value;
        oldRow.m_Total.value = newRow.m_Total.value;
        oldRow.m_Won.value = newRow.m_Won.value;
        oldRow.m_Rank.value = newRow.m_Rank.value;
        if (bSort)
            Sort();
    }
}
