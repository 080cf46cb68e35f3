namespace Fennick.Table.BattleHistory;

/// <summary>The players of the opened battle, allies first; sorted by row id like the base.</summary>
public class BattleHistorySubRowTableData : TableData<BattleHistoryPlayerRowData>
{
    // Filled only at run time, when a battle is opened: the list is there from the start.
    protected override void OnLoaded()
    {
        base.OnLoaded();
        m_Data ??= new List<BattleHistoryPlayerRowData>();
    }

    protected override void UpdateExistingRow(BattleHistoryPlayerRowData oldRow, BattleHistoryPlayerRowData newRow, bool bSort)
    {
        oldRow.m_Order.value = newRow.m_Order.value;
        oldRow.m_PlayerId = newRow.m_PlayerId;
        oldRow.m_NationID.value = newRow.m_NationID.value;
        oldRow.m_CharIcon.value = newRow.m_CharIcon.value;
        oldRow.m_Crest.value = newRow.m_Crest.value;
        oldRow.m_Deaths.value = newRow.m_Deaths.value;
        oldRow.m_Kills.value = newRow.m_Kills.value;
        oldRow.m_Marks.value = newRow.m_Marks.value;
        oldRow.m_Score.value = newRow.m_Score.value;
        oldRow.m_PlayerName.value = newRow.m_PlayerName.value;
        oldRow.m_TeamIcon.value = newRow.m_TeamIcon.value;
        oldRow.m_Teamside = newRow.m_Teamside;
        if (bSort)
            Sort();
    }
}
