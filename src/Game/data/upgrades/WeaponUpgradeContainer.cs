namespace Fennick.Configs;

/// <summary>One weapon's upgrade tree with its list place and the price table for finishing deliveries at once.</summary>
public class WeaponUpgradeContainer : GenericUpgradeContainer<WeaponUpgrade>
{
    public int m_SortOrder;
    public bool m_InstantDiamond = true;
    public Delivery[] m_DeliveryTable = Array.Empty<Delivery>();

    private const int SlotCount = (int)EWeaponUpgradeType.Base;

    /// <summary>Level offset 0 gives the record in effect, 1 the next one to buy.</summary>
    public WeaponUpgrade?[] GetUpgrades(OwnedItemUpgrade save, int option, int levelOffset)
    {
        var result = new WeaponUpgrade?[SlotCount];
        var progress = save.Get(name)!;
        long now = Utils.Time.GetCurrentTimeMillis();
        for (int slot = 0; slot < SlotCount; slot++)
            result[slot] = LevelRecord(progress, slot, option, levelOffset, now);
        return result;
    }

    public WeaponUpgrade? GetUpgrade(OwnedItemUpgrade save, int upgrade, int option, int levelOffset) =>
        LevelRecord(save.Get(name)!, upgrade, option, levelOffset, Utils.Time.GetCurrentTimeMillis());

    private WeaponUpgrade? LevelRecord(OwnedItemUpgrade.ItemUpgradeContainer progress, int slot, int option, int levelOffset, long now)
    {
        var levels = m_WeaponUpgradeData[slot][option];
        int count = levels.count;
        if (count <= 0)
            return null;
        var record = progress[slot][option];
        // a level still in delivery is not in effect yet
        int index = now >= record.delivery
            ? record.upgradeLevel + levelOffset - 1
            : record.upgradeLevel + levelOffset - 2;
        return index >= 0 && index < count ? levels[index] as WeaponUpgrade : null;
    }

    /// <summary>The price of finishing a delivery with time milliseconds left; -1 without a price table or for no time.</summary>
    public long GetCost(long time)
    {
        if (m_DeliveryTable == null || m_DeliveryTable.Length == 0 || time <= 0)
            return -1;
        GetMinMax(time, out var min, out var max);
        float t = (float)(time - min.m_Time) / (float)(max.m_Time - min.m_Time);
        if (float.IsNaN(t) || t > 1f)
            t = 1f;
        else if (t < 0f)
            t = 0f;
        float low = m_InstantDiamond ? min.m_Diamonds : min.m_Gold;
        float high = m_InstantDiamond ? max.m_Diamonds : max.m_Gold;
        return (long)MathF.Ceiling(t * (high - low) + low);
    }

    public void GetMinMax(long time, out Delivery min, out Delivery max)
    {
        min = m_DeliveryTable[0];
        max = m_DeliveryTable[m_DeliveryTable.Length - 1];
        foreach (var row in m_DeliveryTable)
        {
            if (time < row.m_Time)
            {
                max = row;
                return;
            }
            min = row;
        }
    }
}
