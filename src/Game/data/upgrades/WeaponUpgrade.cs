namespace Fennick.Configs;

/// <summary>One weapon upgrade level: its stat columns, prices and delivery time.</summary>
[Serializable]
public class WeaponUpgrade : MetaUpgradeData
{
    public int m_InstantPurchaseGold;
    public int m_InstantPurchaseDiamond;
    public int m_PurchaseGold;
    public int m_PurchaseDiamond;
    public int m_DeliveryTime;

    private static readonly int s_StatCount = System.Enum.GetValues<EWeaponUpgradeStat>().Length;

    /// <summary>One value per stat in enumeration order; 0 where the layout has no column for it.</summary>
    public static float[] GetUpgradeStats(WeaponUpgrade? weapon, WeaponUpgradeSettings.WeaponUpgrades settings)
    {
        var stats = new float[s_StatCount];
        AddStats(weapon, settings, stats);
        return stats;
    }

    /// <summary>The stats of the six slots' records added up, each read with its own slot's layout.</summary>
    public static float[] GetUpgradeArrayStats(WeaponUpgrade?[] weaponsData, WeaponUpgradeSettings settings)
    {
        var stats = new float[s_StatCount];
        for (int slot = 0; slot < (int)EWeaponUpgradeType.Base; slot++)
            AddStats(weaponsData[slot], settings[slot], stats);
        return stats;
    }

    private static void AddStats(WeaponUpgrade? weapon, WeaponUpgradeSettings.WeaponUpgrades settings, float[] stats)
    {
        if (weapon == null)
            return;
        for (int stat = 0; stat < stats.Length; stat++)
        {
            int column = settings.GetIndex((EWeaponUpgradeStat)stat);
            if (column >= 0 && column < weapon.m_Data.Length)
                stats[stat] += weapon.m_Data[column];
        }
    }
}
