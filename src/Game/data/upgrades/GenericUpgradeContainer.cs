using Engine;

namespace Fennick.Configs;

/// <summary>The upgrade tree of one item: base stats and, per slot and option, the level records.</summary>
public class GenericUpgradeContainer<T> : ConfigAsset, INation where T : MetaUpgradeData
{
    public string m_Nation = string.Empty;
    public int m_Tier;
    public int m_UnlockRank;
    public T? m_BaseValues;
    public OptionContainer[] m_WeaponUpgradeData = Array.Empty<OptionContainer>();

    public T? GetUpgrade(int upgrade, int option, int state) => m_WeaponUpgradeData[upgrade][option][state] as T;

    public virtual string GetNation() => m_Nation;
}
