/*
 * Collects free points and exchanges full sets of them for free lootboxes. Awake publishes the
 * configured total, which the counter text, the full check and the exchange all read back from the
 * shared event. Newly received points are moved into the balance, a balance that reaches the total
 * schedules GetAllLootboxes, and that method checks everything again before it spends. The text
 * follows a separate display event, so it can differ from the balance.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.Configs;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Free points towards free boxes: shown as "points/total"; once the total is reached and no box waits, they turn
/// into free boxes after a short delay. The backend grants only what its own count of points allows, and the next
/// document brings the points it keeps.
/// </summary>
public class LootboxFreePoint : SceneComponent
{
    public const string l_Count = "{0}/{1}";

    [SerializeField] private LootboxCount? m_LootboxesCount;
    [SerializeField] private IntEvent? m_ReceivedFreepoints;
    [SerializeField] private IntEvent? m_FreePoints;
    [SerializeField] private IntEvent? m_FreePointDisplay;
    [SerializeField] private IntEvent? m_TotalFreePoints;
    [SerializeField] private BoolEvent? m_LootboxesReceived;
    [SerializeField] private MetaObject? m_FreePointData;
    [SerializeField] private float m_Delay = 3f;
    [SerializeField] private EnumValue m_FreePointTotalEnum = new();
    [SerializeField] private SceneObject? m_FullPointsObject;
    [SerializeField] private SceneObject? m_RequiringPointsObject;
    [SerializeField] private Text? m_Count;

    private Action? m_OnDisplay, m_OnReceived, m_OnPoints;

    protected override void Awake()
    {
        if (m_TotalFreePoints != null && m_FreePointData != null)
            m_TotalFreePoints.value = Value.ReadValue<IntValue, int>(m_FreePointData, m_FreePointTotalEnum, nameof(LootboxFreePoint), "total");
    }

    protected override void OnEnable()
    {
        m_FreePointDisplay?.Register(m_OnDisplay ??= OnPointDisplayChange);
        m_ReceivedFreepoints?.Register(m_OnReceived ??= OnFreePointsReceived);
        m_FreePoints?.Register(m_OnPoints ??= OnPointChange);
        OnPointDisplayChange();
        // Waiting points are added before OnPointChange below, so its full check sees the sum.
        OnFreePointsReceived();
        OnPointChange();
    }

    protected override void OnDisable()
    {
        if (m_OnDisplay != null)
            m_FreePointDisplay?.Unregister(m_OnDisplay);
        if (m_OnReceived != null)
            m_ReceivedFreepoints?.Unregister(m_OnReceived);
        if (m_OnPoints != null)
            m_FreePoints?.Unregister(m_OnPoints);
    }

    private int total => m_TotalFreePoints?.value ?? 0;

    public void OnPointDisplayChange()
    {
        // The shown points are capped at the total: 12 points with a total of 10 read "10/10".
        if (m_Count != null)
            m_Count.text = string.Format(CultureInfo.CurrentCulture, l_Count, System.Math.Min(m_FreePointDisplay?.value ?? 0, total), total);
    }

    public void OnFreePointsReceived()
    {
        int received = m_ReceivedFreepoints?.value ?? 0;
        if (received == 0 || m_FreePoints == null || m_ReceivedFreepoints == null)
            return;
        m_FreePoints.value += received;
        // Zeroing marks the points as taken, so the next call or enable does not add them twice; a
        // call caused by this write ends at the zero check above.
        m_ReceivedFreepoints.value = 0;
    }

    public void OnPointChange()
    {
        bool full = (m_FreePoints?.value ?? 0) >= total;
        m_FullPointsObject?.SetActive(full);
        m_RequiringPointsObject?.SetActive(!full);
        // The balance may change during the delay and several calls may be queued, so
        // GetAllLootboxes relies on its own checks and not on this one.
        if (full)
            Invoke(nameof(GetAllLootboxes), m_Delay);
    }

    public void GetAllLootboxes()
    {
        int points = m_FreePoints?.value ?? 0;
        // Integer division keeps whole boxes only: 25 points with a total of 10 give 2 boxes, 20
        // points are deducted below and 5 remain. A total of 0 gives no box, although
        // OnPointChange counts it as full.
        int boxes = total > 0 ? points / total : 0;
        // While boxes are still available the points stay untouched for a later call.
        if (boxes == 0 || (m_LootboxesCount?.available?.value ?? 0) > 0)
            return;
        VarnexPurchaseTicket.SendPurchaseFree(boxes);
        m_LootboxesCount?.Buy(boxes);
        if (m_FreePoints != null)
            m_FreePoints.value -= total * boxes;
        if (m_LootboxesReceived != null)
            m_LootboxesReceived.value = true;
    }
}
