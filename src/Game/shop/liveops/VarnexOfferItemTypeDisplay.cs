/*
 * Shows one group of shop items in pooled rows, pairing item i with row i. VarnexOfferShopDisplay
 * passes the group to InitialiseItems, which looks up each configuration object by id through Find
 * and binds it to the row's VarnexOfferPurchase.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;

namespace Fennick.UI.MainMenu;

/// <summary>The rows of one item type in an event shop, each given its item's configuration object.</summary>
public class VarnexOfferItemTypeDisplay : SceneComponent
{
    [SerializeField] private MetaObjectContainer?[] m_ItemMeta = System.Array.Empty<MetaObjectContainer?>();
    [SerializeField] private SceneObjectPool? m_Pool;

    public void InitialiseItems(List<VarnexOfferItemData>? items)
    {
        if (items == null || m_Pool == null)
            return;
        // Rows of an earlier setup go back first, so a repeated call does not add to them.
        m_Pool.FreeAll();
        var rows = m_Pool.ReserveObjects(items.Count);
        // The second bound covers a pool that returns fewer rows than asked: 5 items and 3 rows
        // fill 3.
        for (int i = 0; i < items.Count && i < rows.Length; i++)
        {
            var meta = Find(items[i].m_Id);
            if (meta == null)
            {
                Log.Error($"VarnexOfferItemTypeDisplay::InitialiseItems {items[i].m_Id} has no configuration object", this);
                rows[i].SetActive(false);
                continue;
            }
            rows[i].GetComponent<VarnexOfferPurchase>()?.SetBaseLiveop(meta, items[i]);
        }
    }

    private MetaObject? Find(string id)
    {
        // Names must match exactly, case included; when two lists hold the same name, the earlier
        // list wins.
        foreach (var list in m_ItemMeta)
        {
            if (list?.Find(m => m != null && string.Equals(m.name, id, StringComparison.Ordinal)) is { } meta)
                return meta;
        }
        return null;
    }
}
