/*
 * Maps weapon stats to positions in MetaUpgradeData.m_Data. An entry's place in m_Upgrades is the
 * column number, so reordering entries changes which value is read for a stat. WeaponUpgrade takes
 * a slot's layout through the indexer and calls GetIndex for each stat.
 */
using Engine;

namespace Fennick.Configs;

/// <summary>Per weapon slot, which stat each value column of that slot's level records holds.</summary>
public class WeaponUpgradeSettings : ConfigAsset
{
    public WeaponUpgrades[] m_UpgradeSettings = Array.Empty<WeaponUpgrades>();

    public WeaponUpgrades this[int index] => m_UpgradeSettings[index];

    [Serializable]
    public class WeaponUpgrades
    {
        public WeaponUpgradeData[] m_Upgrades = Array.Empty<WeaponUpgradeData>();

        /// <summary>
        /// For a layout of Damage, Ammo, Zoom, asking for Ammo gives 1 and asking for Speed gives
        /// -1, on which WeaponUpgrade adds nothing.
        /// </summary>
        public int GetIndex(EWeaponUpgradeStat stat)
        {
            for (int i = 0; i < m_Upgrades.Length; i++)
            {
                if (m_Upgrades[i] != null && m_Upgrades[i].m_UpgradeStatType == stat)
                    return i;
            }
            return -1;
        }

        /// <summary>
        /// Returns the stats in column order, so element i names the stat of column i.
        /// </summary>
        public EWeaponUpgradeStat[] GetStats()
        {
            var stats = new EWeaponUpgradeStat[m_Upgrades.Length];
            for (int i = 0; i < stats.Length; i++)
                stats[i] = m_Upgrades[i].m_UpgradeStatType;
            return stats;
        }
    }

    [Serializable]
    public class WeaponUpgradeData : UpgradeData<ECellType, EWeaponUpgradeStat> { }
}
