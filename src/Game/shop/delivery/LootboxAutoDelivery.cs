/*
 * Chains lootbox deliveries so that they run one after another. Either recheck event leads to
 * ApplyAutoDelivery, which checks the pass and hands the current time to TryStartDelivery. That
 * same time is used to look for a running delivery, to compute the new end and to fill the
 * request. Nothing here polls the clock, so a finished delivery is followed by the next only on a
 * recheck event or a direct call.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>While the daily pass runs, starts the next waiting delivery by itself once none runs.</summary>
public class LootboxAutoDelivery : SceneComponent
{
    [SerializeField] private LootboxDeliveryData? m_LootboxDeliveryData;
    [SerializeField] private MetaObjectContainer? m_DeliveryTypes;
    [SerializeField] private SOEvents.BoolEvent? m_DailyPassActive;
    [SerializeField] private SOEvent? m_RecheckDelivery;
    [SerializeField] private SOEvent? m_RecheckAutoDelivery;
    [SerializeField] private EnumValue m_DeliveryTime = new();

    [NonSerialized] private Action? m_OnRecheck;

    protected override void Start()
    {
        m_RecheckDelivery?.Register(m_OnRecheck ??= ApplyAutoDelivery);
        m_RecheckAutoDelivery?.Register(m_OnRecheck ??= ApplyAutoDelivery);
    }

    protected override void OnDestroy()
    {
        if (m_OnRecheck == null)
            return;
        m_RecheckDelivery?.Unregister(m_OnRecheck);
        m_RecheckAutoDelivery?.Unregister(m_OnRecheck);
    }

    public void ApplyAutoDelivery()
    {
        // A missing event counts as an inactive pass.
        if (m_DailyPassActive is not { value: true })
            return;
        TryStartDelivery(Utils.Time.GetCurrentTimeMillis());
    }

    /// <summary>
    /// Starts at most one delivery, in the lowest slot whose record has no end, and returns whether
    /// it did. Finished records keep their end and are passed over: at 1000, with slot 0 ended at
    /// 500 and slot 1 without an end, slot 1 starts.
    /// </summary>
    public bool TryStartDelivery(long now)
    {
        if (m_LootboxDeliveryData == null || CheckIfDeliveryRunning(now))
            return false;
        for (int slot = 0; slot < m_LootboxDeliveryData.maxSlots; slot++)
        {
            if (m_LootboxDeliveryData.m_DeliveryData.TryGetValue(slot, out var record) && record != null && record.end == null)
            {
                StartDelivery(now, slot, record, GetNewDeliveryTime(record));
                return true;
            }
        }
        return false;
    }

    public bool CheckIfDeliveryRunning(long now)
    {
        if (m_LootboxDeliveryData == null)
            return false;
        for (int slot = 0; slot < m_LootboxDeliveryData.maxSlots; slot++)
        {
            // An end equal to now counts as finished, and a record without an end as not running.
            if (m_LootboxDeliveryData.m_DeliveryData.TryGetValue(slot, out var record) && record?.end is long end && end > now)
                return true;
        }
        return false;
    }

    /// <summary>
    /// An unknown type is logged and gives 0, so its delivery ends at the moment it starts.
    /// </summary>
    public long GetNewDeliveryTime(LootboxDeliveryRewardData record)
    {
        if (MainMenu.DeliveryClock.Entry(m_DeliveryTypes, record.id) == null)
            Log.Error($"{nameof(LootboxAutoDelivery)}::{nameof(GetNewDeliveryTime)} no delivery type {record.id}", this);
        return MainMenu.DeliveryClock.DeliveryTime(m_DeliveryTypes, record.id, m_DeliveryTime);
    }

    public void StartDelivery(long now, int slot, LootboxDeliveryRewardData record, long deliveryTime)
    {
        long end = now + deliveryTime;
        VarnexStartSupply.SendStartDelivery(new VarnexStartSupply.RequestData(slot, now), new VarnexStartSupply.DeliveryDelta(slot, end));
        // Storing the end in the shared record makes the next check see this delivery as running;
        // at 1000 with a time of 5000 it is 6000, as in the delta.
        record.end = end;
    }
}
