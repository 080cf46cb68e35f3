/*
 * Connects one squad member's data to the row's columns: SetData hands each assigned column an
 * event taken from the data instead of a plain value.
 */
using Fennick.Table;

namespace Fennick.Table.Squads;

/// <summary>One member of the squad page: name, role, scores and level.</summary>
public class SquadMembersRow : Row<SquadMembersRowData>
{
    public StringCollumn? m_PlayerName;
    public PhraseIdCollumn? m_Role;
    public LongColumn? m_Score;
    public LongColumn? m_WeeklyScore;
    public IntCollumn? m_Rank;

    public override void SetData(SquadMembersRowData data)
    {
        base.SetData(data);
        // A column left unassigned is skipped, so a layout can show fewer of them.
        if (m_PlayerName != null)
            m_PlayerName.valueEvent = data.rowName;
        if (m_Role != null)
            m_Role.valueEvent = data.role;
        if (m_Score != null)
            m_Score.valueEvent = data.score;
        if (m_WeeklyScore != null)
            m_WeeklyScore.valueEvent = data.weeklyScore;
        if (m_Rank != null)
            m_Rank.valueEvent = data.rank;
    }
}
