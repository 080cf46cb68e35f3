/*
 * Keeps the ticket channels in step. Initialize sets them from held, used and reward tickets, Buy
 * adds a batch, UseTickets moves held tickets to used, and Claim takes one from the available. Buy
 * starts picking, which lasts until Claim brings the available tickets to 0.
 */
using Engine;
using SOEvents;

namespace Fennick.Configs;

/// <summary>The lootbox ticket counters.</summary>
public class LootboxCount : ConfigAsset
{
    public IntEvent m_Count;
    public IntEvent m_Used;
    public IntEvent m_Available;
    public IntEvent m_TotalAvailable;
    public BoolEvent m_PossibleQuickPick;
    public BoolEvent m_PickingInProgress;
    public int m_QuickPickTreshhold;

    public IntEvent count => m_Count;

    public IntEvent available => m_Available;

    public void Initialize(int count, int used, int rewardCount)
    {
        m_Count.value = count;
        m_Used.value = used;
        m_Available.value = count + rewardCount;
        m_TotalAvailable.value = count + rewardCount;
        m_PickingInProgress.value = m_Available.value > 0;
        RecalculateQuickPick();
    }

    public void RecalculateQuickPick()
    {
        // The threshold itself is not enough: with 10, a total of 10 gives false and 11 gives
        // true.
        bool possible = m_QuickPickTreshhold < m_TotalAvailable.value;
        if (m_PossibleQuickPick.value != possible)
            m_PossibleQuickPick.value = possible;
    }

    public void UseTickets()
    {
        // Must run before the count is zeroed, or nothing would be added. Available tickets stay,
        // as only Claim lowers them.
        m_Used.value += m_Count.value;
        m_Count.value = 0;
    }

    /// <summary>The total is the size of this purchase, not a running sum: a quick pick is offered per batch.</summary>
    public void Buy(int count)
    {
        m_Count.value += count;
        m_Available.value += count;
        m_TotalAvailable.value = count;
        m_PickingInProgress.value = true;
        RecalculateQuickPick();
    }

    public void Claim()
    {
        m_Available.value -= 1;
        m_PickingInProgress.value = m_Available.value > 0;
    }
}
