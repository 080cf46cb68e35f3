/*
 * Tracks supply deliveries by slot number. Slots 0 to 2 are ordinary, and slot 3 counts only while
 * the daily pass channel is true; capacity and placement follow from that.
 */
using Engine;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.Configs;

/// <summary>The supply-delivery slots; slot 3 is kept for the daily pass.</summary>
public class LootboxDeliveryData : ConfigAsset
{
    public static int s_PassSlotIndex = 3;

    public BoolEvent m_DailyPassRunning;
    [NonSerialized] public Dictionary<int, LootboxDeliveryRewardData> m_DeliveryData = new();

    public int maxSlots => m_DailyPassRunning.value ? s_PassSlotIndex + 1 : s_PassSlotIndex;

    public int count => m_DeliveryData.Count;

    /// <summary>
    /// Becomes -1 when four slots are filled and the pass stops running: 3 - 4.
    /// </summary>
    public int remainingSlots => maxSlots - count;

    /// <summary>
    /// True only when the pass slot holds the sole record and that record has no end time.
    /// </summary>
    public bool ignorePassBox =>
        m_DeliveryData.Count == 1
        && m_DeliveryData.TryGetValue(s_PassSlotIndex, out var pass)
        && pass != null && pass.end == null;

    public void Initialize(Dictionary<int, LootboxDeliveryRewardData> data) => m_DeliveryData = data;

    public void AddRunning(LootboxDeliveryRewardData item)
    {
        for (int slot = 0; slot < maxSlots; slot++)
        {
            // TryAdd fails on a taken slot, so the lowest free one is used: with 0 and 2 taken,
            // the item goes to 1.
            if (m_DeliveryData.TryAdd(slot, item))
                return;
        }
        Log.Error("Failed to add a lootbox delivery as all slots are filled", this);
    }

    public void Remove(int key) => m_DeliveryData.Remove(key);

    /// <summary>A delivery ending exactly now still counts as running.</summary>
    public LootboxDeliveryRewardData? GetRunning()
    {
        long now = Utils.Time.GetCurrentTimeMillis();
        foreach (var record in m_DeliveryData.Values)
        {
            // Records without an end time are skipped, and the first match is returned.
            if (record?.end is long end && end >= now)
                return record;
        }
        return null;
    }

    /// <summary>
    /// Tells whether the slot is unlocked, not whether it is empty.
    /// </summary>
    public bool Available(int key) => key != s_PassSlotIndex || m_DailyPassRunning.value;
}
