/*
 * Keeps the delivery channels in step with the slots in two ways. RecheckLootboxDelivery scans
 * every record at start and whenever one of the two registered events is raised. Update then
 * counts down each frame, but only while m_DeliveryRunning is true, and reads the end from
 * m_EndTimestamp, not from the records. When the time is up, Update publishes the finished state
 * and starts a new scan.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>
/// Works out from the slots which delivery runs, its time left and progress, and whether one can be claimed,
/// and publishes them for the cards, the badge and the menu.
/// </summary>
public class LootboxDeliveryTimer : SceneComponent
{
    [SerializeField] private LootboxDeliveryData? m_LootboxDeliveryData;
    [SerializeField] private MetaObjectContainer? m_LootboxDeliveryTypes;
    [SerializeField] private SOEvents.LongEvent? m_TimeLeft;
    [SerializeField] private SOEvents.FloatEvent? m_DeliveryProgress;
    [SerializeField] private SOEvents.BoolEvent? m_DeliveryClaimable;
    [SerializeField] private SOEvents.BoolEvent? m_DeliveryNotification;
    [SerializeField] private SOEvents.BoolEvent? m_DeliveryRunning;
    [SerializeField] private SOEvent? m_DeliveryRecheck;
    [SerializeField] private SOEvent? m_AutoDeliveryRecheck;
    [SerializeField] private SOEvent? m_PlayerDataReceived;
    [SerializeField] private SOEvents.LongEvent? m_EndTimestamp;
    [SerializeField] private EnumValue m_DeliveryTime = new();

    /// <summary>
    /// Full length in milliseconds of the running delivery, stored by the scan together with its
    /// end and needed by Update for the progress.
    /// </summary>
    [NonSerialized] private long m_TimeRequired;
    [NonSerialized] private Action? m_OnRecheck;

    protected override void Start()
    {
        // Both events share one delegate, so either one leads to the same full scan.
        m_DeliveryRecheck?.Register(m_OnRecheck ??= RecheckLootboxDelivery);
        m_PlayerDataReceived?.Register(m_OnRecheck ??= RecheckLootboxDelivery);
        RecheckLootboxDelivery();
    }

    protected override void OnDestroy()
    {
        if (m_OnRecheck == null)
            return;
        m_DeliveryRecheck?.Unregister(m_OnRecheck);
        m_PlayerDataReceived?.Unregister(m_OnRecheck);
    }

    public void RecheckLootboxDelivery()
    {
        // The channels are cleared before the data is checked, so missing slot data leaves them
        // false and the progress at 0.
        Set(m_DeliveryClaimable, false);
        Set(m_DeliveryRunning, false);
        Set(m_DeliveryNotification, false);
        SetProgress(0);
        if (m_LootboxDeliveryData == null)
            return;
        long now = Utils.Time.GetCurrentTimeMillis();
        int usable = 0;
        bool claimable = false;
        bool running = false;
        foreach (var (key, record) in m_LootboxDeliveryData.m_DeliveryData)
        {
            if (m_LootboxDeliveryData.Available(key))
                usable++;
            if (record?.end is not long end)
                continue;
            // An end equal to now counts as finished, the same limit the cards use.
            if (end <= now)
            {
                claimable = true;
                SetProgress(1);
            }
            else
            {
                // The length and the end belong together and hold one delivery; with several
                // unfinished records the last one visited is kept.
                m_TimeRequired = MainMenu.DeliveryClock.DeliveryTime(m_LootboxDeliveryTypes, record.id, m_DeliveryTime);
                if (m_EndTimestamp != null)
                    m_EndTimestamp.value = end;
                running = true;
            }
        }
        Set(m_DeliveryClaimable, claimable);
        Set(m_DeliveryRunning, running);
        // The notification means that the player can act: a usable slot with nothing running, or
        // something to claim. A usable slot beside a running delivery does not set it.
        Set(m_DeliveryNotification, (usable > 0 && !running) || claimable);
    }

    protected override void Update()
    {
        if (m_DeliveryRunning is not { value: true })
            return;
        long end = m_EndTimestamp?.value ?? 0;
        // Held at 0 once the end has passed, so listeners never receive a negative time.
        long left = System.Math.Max(0, end - Utils.Time.GetCurrentTimeMillis());
        m_TimeLeft?.SetUniqueValue(left);
        // The share still to wait: 900,000 of 3,600,000 ms gives 0.25 and a progress of 0.75. An
        // unknown length gives NaN, which is treated like a share above 1 and shows as progress 0.
        float ratio = m_TimeRequired > 0 ? (float)left / m_TimeRequired : float.NaN;
        if (ratio > 1f || float.IsNaN(ratio))
            ratio = 1f;
        SetProgress(1f - ratio);
        if (left > 0)
            return;
        Set(m_DeliveryClaimable, true);
        // Clearing this flag ends the countdown, since Update returns at once while it is false.
        // The scan below sets it again if a record is still unfinished.
        Set(m_DeliveryRunning, false);
        Set(m_DeliveryNotification, true);
        SetProgress(1);
        m_AutoDeliveryRecheck?.Raise();
        RecheckLootboxDelivery();
    }

    private static void Set(SOEvents.BoolEvent? channel, bool value) => channel?.SetUniqueValue(value);

    private void SetProgress(float value) => m_DeliveryProgress?.SetUniqueValue(value);
}
