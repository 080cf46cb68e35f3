/*
 * Follows the opened-row event, whose value is a battle's index in the history or -1 for none. A
 * change runs the handler, which looks the battle up, refills this table's data with both teams
 * and moves the table below the row. Disabling the table writes -1 back, so the selection does not
 * outlive it.
 */
using SOEvents;

namespace Fennick.Table.BattleHistory;

/// <summary>The players of the opened battle, shown directly below its row; hidden while no battle is open.</summary>
public class BattleHistorySubRowTable : Table<BattleHistorySubRowTableData, BattleHistoryPlayerRowData>
{
    public BattleHistoryTableData m_BattleHistory;
    public IntEvent m_OpenedRow;
    public SOEvent m_ResizeRequest;

    [NonSerialized] private Action? m_OnOpened;

    protected override void Awake()
    {
        base.Awake();
        // Set before the handler is registered, so this write does not run it.
        if (m_OpenedRow != null)
            m_OpenedRow.value = -1;
        sceneObject.SetActive(false);
        m_OpenedRow?.Register(m_OnOpened = OnOpenedRowChanged);
    }

    protected override void OnDisable()
    {
        if (m_OpenedRow != null && m_OpenedRow.value != -1)
            m_OpenedRow.value = -1;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_OnOpened != null)
            m_OpenedRow?.Unregister(m_OnOpened);
    }

    private void OnOpenedRowChanged()
    {
        int opened = m_OpenedRow.value;
        // An index past the end hides the table: with 3 battles, 3 is refused.
        bool show = opened != -1 && m_BattleHistory != null && opened < m_BattleHistory.count;
        sceneObject.SetActive(show);
        if (show && m_Data != null)
        {
            transform.SetSiblingIndex(opened + 1);
            m_Data.Clear();
            var battle = m_BattleHistory!.GetBattleByIndex(opened);
            foreach (var player in battle?.m_Allies ?? System.Array.Empty<BattleHistoryPlayerRowData>())
            {
                if (player != null)
                    m_Data.Add(player, true, true);
            }
            foreach (var player in battle?.m_Enemies ?? System.Array.Empty<BattleHistoryPlayerRowData>())
            {
                if (player != null)
                    m_Data.Add(player, true, true);
            }
        }
        // Raised on closing too, since hiding the table also changes the height.
        m_ResizeRequest?.Raise();
    }
}
