using Engine;

namespace Fennick.Table.BattleHistory;

/// <summary>The list of recorded battles, newest on top; an empty history shows its notice instead.</summary>
public class BattleHistoryTable : Table<BattleHistoryTableData, BattleHistoryRowData>
{
    public SceneObject m_NoBattleHistoryFound;

    protected override void OnEnable() => m_NoBattleHistoryFound?.SetActive((m_Data?.count ?? 0) == 0);
}
