/*
 * Stores the weapon upgrade trees in groups and reads across them in two ways. GetData flattens
 * the groups, in order, into a new array, and Find walks the same order for an asset name.
 */
using Engine;

namespace Fennick.Configs;

/// <summary>All weapons in groups, one group per nation.</summary>
public class WeaponContainer : ConfigAsset
{
    public Element[] m_Items = Array.Empty<Element>();

    public int count => m_Items.Length;

    public Element this[int index]
    {
        get => m_Items[index];
        set => m_Items[index] = value;
    }

    /// <summary>
    /// Builds a new array per call, so changing its elements leaves the groups as they are.
    /// </summary>
    public WeaponUpgradeContainer[] GetData()
    {
        var all = new List<WeaponUpgradeContainer>();
        foreach (var group in m_Items)
            all.AddRange(group.items);
        return all.ToArray();
    }

    public WeaponUpgradeContainer? Find(string itemName)
    {
        foreach (var group in m_Items)
        {
            foreach (var weapon in group.items)
            {
                // Empty places are passed over, and the match is exact, case included; the first
                // one found wins.
                if (weapon != null && string.Equals(weapon.name, itemName, StringComparison.Ordinal))
                    return weapon;
            }
        }
        return null;
    }

    [Serializable]
    public class Element : ValueContainer<WeaponUpgradeContainer> { }
}
