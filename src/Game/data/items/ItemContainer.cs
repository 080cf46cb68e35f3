using Fennick.Configs.Containers;

namespace Fennick.Configs.Items;

/// <summary>One nation's item lists, one meta-object container per item kind.</summary>
[Serializable]
public class ItemContainer
{
    public MetaObjectContainer[] m_Items = Array.Empty<MetaObjectContainer>();

    public int length => m_Items.Length;

    public MetaObjectContainer this[int index] => m_Items[index];

    /// <summary>The list of one item kind, or none when this nation lists fewer kinds.</summary>
    public MetaObjectContainer? Kind(int itemType) => itemType >= 0 && itemType < m_Items.Length ? m_Items[itemType] : null;

    public bool Exists(string itemName, int itemType) => FindIndex(itemName, itemType) >= 0;

    public int FindIndex(string itemName, int itemType)
    {
        var items = Kind(itemType);
        return items == null ? -1 : items.IndexOf(itemName);
    }
}
