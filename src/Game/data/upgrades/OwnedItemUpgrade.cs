/*
 * Keeps level and delivery time per item, slot and option, and tells listeners about changes. The
 * queries compare each delivery with the current time, so a delivery ends when the clock reaches
 * it, without a write or a notification. Changes must go through the upgradeLevel and delivery
 * properties, because writing m_UpgradeLevel or m_Delivery directly skips Notify.
 * ItemUpgradeDataGetter lists the running deliveries from here, and WeaponUpgradeContainer picks
 * its level records by this progress.
 */
using Engine;
using Fennick.Events;

namespace Fennick.Configs;

/// <summary>
/// The player's upgrade progress of one item kind: progress[item key][slot][option] = (level, delivery).
/// The entries are laid out in the editor; the player document only writes their values.
/// </summary>
public partial class OwnedItemUpgrade : ConfigAsset
{
    public ItemContainer[] m_Data = Array.Empty<ItemContainer>();

    public int count => m_Data.Length;

    public ItemContainer this[int index] => m_Data[index];

    public ItemUpgradeContainer? this[string key] => Get(key);

    /// <summary>
    /// Scans in order and returns the first entry whose key matches exactly, case included, or null
    /// when none does.
    /// </summary>
    public ItemUpgradeContainer? Get(string key)
    {
        foreach (var entry in m_Data)
        {
            if (entry != null && string.Equals(entry.m_Key, key, StringComparison.Ordinal))
                return entry.m_Data;
        }
        return null;
    }

    public void Reset()
    {
        foreach (var entry in m_Data)
            entry.Reset();
    }

    public static bool IsUpgrading(ItemUpgradeContainer? container)
    {
        if (container == null)
            return false;
        long now = Utils.Time.GetCurrentTimeMillis();
        // The items of an item container are its slots, so option is a whole slot here and record
        // is one option in it.
        foreach (var option in container.items)
        {
            foreach (var record in option.items)
            {
                // A delivery equal to now has already arrived, which agrees with the test in
                // WeaponUpgradeContainer.LevelRecord.
                if (record.delivery > now)
                    return true;
            }
        }
        return false;
    }

    /// <summary>Completed levels: a level still in delivery does not count yet.</summary>
    public static int CurrentCount(ItemUpgradeContainer? container)
    {
        // -1 tells a missing item from one without a completed level, which gives 0.
        if (container == null)
            return -1;
        // Read once, so that all records are judged against the same moment.
        long now = Utils.Time.GetCurrentTimeMillis();
        int total = 0;
        foreach (var option in container.items)
        {
            foreach (var record in option.items)
            {
                total += record.upgradeLevel;
                // With levels 3 and 2, the second still in delivery, the total is 3 + 2 - 1 = 4.
                if (record.delivery > now)
                    total--;
            }
        }
        return total;
    }

    public List<ItemUpgradeDataGetter.UpgradingItemData> GetUpgradingItems()
    {
        var result = new List<ItemUpgradeDataGetter.UpgradingItemData>();
        long now = Utils.Time.GetCurrentTimeMillis();
        foreach (var entry in m_Data)
        {
            foreach (var option in entry.m_Data.items)
            {
                foreach (var record in option.items)
                {
                    // A delivery of 0 gives a negative difference and is left out; one due at now
                    // + 5000 is listed with 5000. An item with two running deliveries yields two
                    // records with the same key.
                    long left = record.delivery - now;
                    if (left > 0)
                        result.Add(new ItemUpgradeDataGetter.UpgradingItemData(left, entry.m_Key));
                }
            }
        }
        return result;
    }

    [Serializable]
    public class ItemContainer
    {
        public string m_Key = string.Empty;
        public ItemUpgradeContainer m_Data = new();

        public OptionContainer this[int index]
        {
            get => m_Data[index];
            // Replaces the slot object with its records; listeners registered on the old records
            // are not carried over.
            set => m_Data[index] = value;
        }

        public int count => m_Data.count;

        /// <summary>Delivery before level, each through its setter, so every record notifies twice.</summary>
        public void Reset()
        {
            foreach (var option in m_Data.items)
            {
                foreach (var record in option.items)
                {
                    // At this first notification listeners see delivery 0 with the old level; only
                    // the second shows both cleared.
                    record.delivery = 0;
                    record.upgradeLevel = 0;
                }
            }
        }
    }

    /// <summary>The slots of one item.</summary>
    [Serializable]
    public class ItemUpgradeContainer : ValueContainer<OptionContainer> { }

    /// <summary>The options of one slot: 0 is path "a", 1 is path "b".</summary>
    [Serializable]
    public class OptionContainer : ValueContainer<UpgradeData> { }

    public delegate void UpgradeDelegate(UpgradeData data);

    [Serializable]
    public class UpgradeData
    {
        public int m_UpgradeLevel;
        public long m_Delivery;
        /// <summary>
        /// Left out of serialization, so listeners have to register again on a loaded record.
        /// </summary>
        [NonSerialized] private UpgradeDelegate[] m_OnChange = Array.Empty<UpgradeDelegate>();

        public int upgradeLevel
        {
            get => m_UpgradeLevel;
            set
            {
                // Stored before Notify, so listeners read the new value; they are called even when
                // it equals the old one.
                m_UpgradeLevel = value;
                Notify();
            }
        }

        /// <summary>Milliseconds since the Unix epoch when the last bought level arrives; 0 means none.</summary>
        public long delivery
        {
            get => m_Delivery;
            set
            {
                m_Delivery = value;
                Notify();
            }
        }

        public void RegisterListener(UpgradeDelegate callback) => m_OnChange = CallbackArray.Append(m_OnChange, callback);

        public void UnregisterListener(UpgradeDelegate callback) => m_OnChange = CallbackArray.RemoveLast(m_OnChange, callback);

        private void Notify()
        {
            // The loop keeps the array it started with, even if a listener registers or
            // unregisters and m_OnChange is assigned anew.
            var callbacks = m_OnChange;
            for (int i = 0; i < callbacks.Length; i++)
                callbacks[i](this);
        }
    }
}
