/*
 * Creates one ItemSelector per container entry up front and hands them out by item name, so a tile
 * bound again later gets the same instance and reference comparison still holds.
 */
using Engine;
using Fennick.Configs.Containers;

namespace Fennick.UI.MainMenu;

/// <summary>The selection identities of one item container's tiles and the last selection made in it.</summary>
public class SelectorCollection
{
    private ItemSelector? m_SelectedItemID;
    /// <summary>
    /// Runs parallel to the container's data as it was at construction; items added to the
    /// container later get no selector.
    /// </summary>
    private readonly ItemSelector[] m_AllSelectorsID;

    public SelectorCollection(MetaObjectContainer container)
    {
        var items = container?.data ?? Array.Empty<Fennick.Configs.MetaObject>();
        m_AllSelectorsID = new ItemSelector[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            var key = items[i]?.name ?? string.Empty;
            var selector = ConfigAsset.Create<ItemSelector>(key);
            selector.m_Key = key;
            m_AllSelectorsID[i] = selector;
        }
    }

    public ItemSelector? selected
    {
        get => m_SelectedItemID;
        set => m_SelectedItemID = value;
    }

    public int count => m_AllSelectorsID.Length;

    public ItemSelector? this[string key]
    {
        get
        {
            // The match is case-sensitive and the first one wins, so two items with the same name
            // share a selector.
            foreach (var selector in m_AllSelectorsID)
            {
                if (string.Equals(selector.m_Key, key, StringComparison.Ordinal))
                    return selector;
            }
            return null;
        }
    }
}
