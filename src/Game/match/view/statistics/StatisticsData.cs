using System.Globalization;
using Engine;
using Fennick.Configs;
using Fennick.Table;
using FB = Fennick.FlatBuffers;

namespace Fennick;

/// <summary>
/// The scoreboard table of one side. The editor gives it a side; during a match it may stand for the other one
/// (the local player's side is always shown on the player's half). The side's total follows every row score change.
/// </summary>
public class StatisticsData : TableData<StatisticsRowData>
{
    private const string k_UpdateLine = "Test::UpdateData id:{0} deaths:{1} kills:{2} spottings:{3}";

    public Side m_TeamSide;
    public SOEvents.LongEvent m_TotalScore;

    [NonSerialized]
    private Side? m_RuntimeSide;

    public Side? side
    {
        get => m_RuntimeSide;
        set => m_RuntimeSide = value;
    }

    public FB.TeamType GetTeamId() => m_RuntimeSide != null ? m_RuntimeSide.m_Type : FB.TeamType.None;

    public long GetTotalScore() => m_TotalScore != null ? m_TotalScore.value : 0;

    public void RestoreDefaultSides() => m_RuntimeSide = m_TeamSide;

    /// <summary>Marks every row of the same account as the row <paramref name="id"/> (a player may hold several rows).</summary>
    public void SetReplaying(int id, bool value)
    {
        if (FindOrReport(id, nameof(SetReplaying)) is not { } row || m_Data is null)
            return;
        string? account = row.m_PlayerId.value;
        for (int i = 0; i < m_Data.Count; i++)
        {
            if (string.Equals(m_Data[i].m_PlayerId.value, account, StringComparison.Ordinal))
                m_Data[i].m_Replaying.value = value;
        }
    }

    public void SetRevenge(int id, bool value)
    {
        if (FindOrReport(id, nameof(SetRevenge)) is { } row)
            row.m_Revenge.value = value;
    }

    public void SetAlive(int id, bool value)
    {
        if (FindOrReport(id, nameof(SetAlive)) is { } row)
            row.m_Alive.value = value;
    }

    public void ResetReplay()
    {
        for (int i = 0; m_Data is not null && i < m_Data.Count; i++)
            m_Data[i].m_Replaying.value = false;
    }

    /// <summary>
    /// At a match start the total is taken again from the rows: a new match's rows start at 0, so its total does too,
    /// while a handshake of a match already running keeps the rows it has and a total that matches them.
    /// </summary>
    public void ResetTotalScore()
    {
        long sum = 0;
        for (int i = 0; m_Data is not null && i < m_Data.Count; i++)
            sum += m_Data[i].m_Score.value;
        m_TotalScore?.SetValue(sum);
    }

    /// <summary>Applies one side's statistics from the server; an entry for a player without a row is skipped.</summary>
    public void UpdateData(FB.TeamStats stats, bool sort)
    {
        for (int i = 0; i < stats.StatsLength; i++)
        {
            if (stats.Stats(i) is not { } entry)
                continue;
            FB.Integer? death = entry.Death;
            FB.Integer? kill = entry.Kill;
            FB.Integer? spottings = entry.Spottings;
            if (Log.IsWritten(LogLevel.Debug, 0))
            {
                Log.Debug(string.Format(CultureInfo.InvariantCulture, k_UpdateLine, entry.Id,
                    death?.I ?? 0, kill?.I ?? 0, spottings?.I ?? 0), this);
            }
            if (FindOrReport(entry.Id, nameof(UpdateData)) is not { } row)
                continue;
            if (death is { } d)
                row.m_Death.value = d.I;
            if (kill is { } k)
                row.m_Kill.value = k.I;
            if (spottings is { } s)
                row.m_Mark.value = s.I;
            if (entry.Score is { } score)
            {
                AddToTotal(score.I - row.m_Score.value);
                row.m_Score.value = score.I;
                if (sort)
                    Sort();
            }
        }
    }

    protected override void UpdateExistingRow(StatisticsRowData oldRow, StatisticsRowData newRow, bool bSort)
    {
        long previous = oldRow.m_Score.value;
        oldRow.m_PlayerName.value = newRow.m_PlayerName.value;
        oldRow.m_Kill.value = newRow.m_Kill.value;
        oldRow.m_Mark.value = newRow.m_Mark.value;
        oldRow.m_Death.value = newRow.m_Death.value;
        oldRow.m_Score.value = newRow.m_Score.value;
        oldRow.m_Replaying.value = newRow.m_Replaying.value;
        oldRow.m_Revenge.value = newRow.m_Revenge.value;
        oldRow.m_Alive.value = newRow.m_Alive.value;
        AddToTotal(oldRow.m_Score.value - previous);
        if (bSort)
            Sort();
    }

    /// <summary>Highest score first; equal scores by row id.</summary>
    protected override int Compare(StatisticsRowData a, StatisticsRowData b)
    {
        int byScore = b.m_Score.value.CompareTo(a.m_Score.value);
        return byScore != 0 ? byScore : a.m_RowId.CompareTo(b.m_RowId);
    }

    protected override void OnLoaded()
    {
        base.OnLoaded();
        m_Data ??= new List<StatisticsRowData>();
        RestoreDefaultSides();
    }

    private void AddToTotal(long change)
    {
        if (m_TotalScore != null)
            m_TotalScore.value = m_TotalScore.value + change;
    }

    private StatisticsRowData? FindOrReport(int id, string operation)
    {
        var row = Find(id);
        if (row is null)
            Log.Warning($"{nameof(StatisticsData)}::{operation} no row for player {id} on side {GetTeamId()}; skipped", this);
        return row;
    }
}
