/*
 * Binds row data to the columns by handing over the data's event objects instead of copying their
 * values, so one SetData call repoints the row to another member. A derived row that adds columns
 * overrides SetData and calls this one first.
 */
namespace Fennick.Table.Squads;

/// <summary>What a member row of any squad shows: name, role, scores, level and crest; and the member's profile on request.</summary>
public abstract class SquadMemberRowBase : Row<SquadMembersRowData>
{
    public StringCollumn? m_PlayerName;
    public PhraseIdCollumn? m_Role;
    public LongColumn? m_Score;
    public LongColumn? m_WeeklyScore;
    public IntCollumn? m_Rank;
    public SpriteMetaIndexCollumn? m_RankIcon;
    public SpriteLoaderCollumn? m_Crest;
    public SOEvents.StringEvent? m_OtherPlayerGetId;

    public override void SetData(SquadMembersRowData data)
    {
        base.SetData(data);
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
        // The rank number and its icon are bound to the same event, so they follow one value.
        if (m_RankIcon != null)
            m_RankIcon.valueEvent = data.rank;
        if (m_Crest != null)
            m_Crest.idEvent = data.crestId;
    }

    public void GetPlayerProfile()
    {
        // Writing the id is the whole request; without row data or an id the channel keeps its old
        // value.
        if (m_OtherPlayerGetId != null && m_Data?.memberId != null)
            m_OtherPlayerGetId.value = m_Data.memberId;
    }
}
