using Engine;
using Fennick.Configs.Items;

namespace Fennick.Configs.Containers;

/// <summary>The nation item catalogue: one item container per nation.</summary>
public class MetaNationItemsContainer : ConfigAsset
{
    public ItemContainer[] m_Nations = Array.Empty<ItemContainer>();

    [NonSerialized] private HashSet<(int Nation, int Kind)>? m_MissingKinds;

    public ItemContainer this[int index] => m_Nations[index];

    public int GetNationIndex(string itemName, int itemType)
    {
        for (int i = 0; i < m_Nations.Length; i++)
        {
            if (m_Nations[i] != null && m_Nations[i].Exists(itemName, itemType))
                return i;
        }
        return -1;
    }

    public MetaObject? Find(string itemName, int itemType)
    {
        for (int i = 0; i < m_Nations.Length; i++)
        {
            var nation = m_Nations[i];
            if (nation == null)
                continue;
            var items = nation.Kind(itemType);
            if (items == null)
            {
                // a nation listing fewer kinds has none of this kind: the others are still searched, and it is said once
                if ((m_MissingKinds ??= new HashSet<(int, int)>()).Add((i, itemType)))
                    Log.Warning($"MetaNationItemsContainer::Find {name}: nation {i} lists {nation.length} item kinds, none of kind {itemType}; skipped", this);
                continue;
            }
            var found = items.Find(itemName);
            if (found != null)
                return found;
        }
        return null;
    }
}
