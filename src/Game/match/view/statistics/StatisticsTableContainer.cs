/*
 * Routes row changes and server statistics by team to one of the tables in m_Teams; a team without
 * a table is skipped, and FindRow then gives null. Which table answers depends on its runtime
 * side, which SetPlayerTable swaps and Clear restores. The swap moves sides and not rows, so rows
 * added before it are afterwards found under the other team.
 */
using Engine;
using Fennick.Configs;
using FB = Fennick.FlatBuffers;

namespace Fennick;

/// <summary>
/// The scoreboard: one table per side, found by the side it currently stands for (first match). The local player's
/// side is moved onto the default side's table, the player's half of the scoreboard.
/// </summary>
public class StatisticsTableContainer : ConfigAsset, IStatisticsTables
{
    public StatisticsData[] m_Teams = Array.Empty<StatisticsData>();
    public Side m_DefaultSide;

    public StatisticsData? GetTable(FB.TeamType side)
    {
        for (int i = 0; m_Teams != null && i < m_Teams.Length; i++)
        {
            // A table without a side reports None, so a search for None can find it.
            if (m_Teams[i] != null && m_Teams[i].GetTeamId() == side)
                return m_Teams[i];
        }
        return null;
    }

    public void Add(FB.TeamType side, StatisticsRowData row) => GetTable(side)?.Add(row, true, true);

    public void Remove(FB.TeamType side, int id) => GetTable(side)?.Remove(id);

    public StatisticsRowData? FindRow(FB.TeamType side, int id) => GetTable(side)?.Find(id);

    public void SetReplaying(FB.TeamType side, int id, bool value) => GetTable(side)?.SetReplaying(id, value);

    public void SetRevenge(FB.TeamType side, int id, bool value) => GetTable(side)?.SetRevenge(id, value);

    public void SetAlive(FB.TeamType side, int id, bool value) => GetTable(side)?.SetAlive(id, value);

    public void ResetReplay()
    {
        for (int i = 0; m_Teams != null && i < m_Teams.Length; i++)
            m_Teams[i]?.ResetReplay();
    }

    public void ResetTotalScore()
    {
        for (int i = 0; m_Teams != null && i < m_Teams.Length; i++)
            m_Teams[i]?.ResetTotalScore();
    }

    /// <summary>
    /// Expects the editor's sides, so call it once after a Clear: the search goes by current side,
    /// and a second call with the same team would swap the two back.
    /// </summary>
    public void SetPlayerTable(FB.TeamType teamType)
    {
        if (m_DefaultSide == null || teamType == m_DefaultSide.m_Type)
            return;
        // Both tables are found before either side changes; after the first assignment below, two
        // tables stand for the same team and a search could return the wrong one.
        var shown = GetTable(m_DefaultSide.m_Type);
        var player = GetTable(teamType);
        if (shown == null || player == null)
        {
            Log.Error("SetPlayerTable::One or both tables are null", this);
            return;
        }
        shown.side = player.side;
        player.side = m_DefaultSide;
    }

    public void UpdateData(FB.TeamStats[] allStats)
    {
        if (m_Teams == null || m_Teams.Length == 0 || allStats == null)
            return;
        // The table sorts again after each entry that carries a score, so the rows are in order
        // when this returns.
        for (int i = 0; i < allStats.Length; i++)
            GetTable(allStats[i].Team)?.UpdateData(allStats[i], true);
    }

    /// <summary>Empties every table and gives each its editor side back.</summary>
    public void Clear()
    {
        for (int i = 0; m_Teams != null && i < m_Teams.Length; i++)
        {
            if (m_Teams[i] == null)
                continue;
            m_Teams[i].Clear();
            m_Teams[i].RestoreDefaultSides();
        }
    }

    /// <summary>The editor's check of the asset.</summary>
    public void OnValidate()
    {
        // SetPlayerTable needs two tables to swap. The null test comes first because Array.IndexOf
        // throws on a null array.
        if (m_Teams == null || m_Teams.Length < 2 || Array.IndexOf(m_Teams, null) >= 0)
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "m_Teams is null or missing elements: {0} name:{1}", this, name), this);
    }
}
