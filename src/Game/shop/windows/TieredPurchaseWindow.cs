/*
 * Remembers which item shows which pack, so tiers can be refreshed without rebuilding the grid.
 * SetData records each item as it binds it, and RecheckTier walks those records, asking the
 * subclass's GetTier again, also on each enable.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;

namespace Fennick.UI.MainMenu;

/// <summary>A grid of packs that grow by tier: each bound pack shows the tier <see cref="GetTier"/> gives it.</summary>
public abstract class TieredPurchaseWindow : PurchaseWindow
{
    [SerializeField] protected MetaObjectContainer? m_ItemBases;
    [SerializeField] protected MetaObjectContainer? m_ItemTiers;
    protected readonly List<PurchaseTieredItem> m_ActiveItems = new();
    /// <summary>
    /// Runs parallel to m_ActiveItems: if only packs 0 and 2 pass CanSet, it holds 0 and 2.
    /// </summary>
    protected readonly List<int> m_ItemIndexes = new();

    public IReadOnlyList<PurchaseTieredItem> activeItems => m_ActiveItems;

    public abstract int GetTier(int index);

    protected override void OnEnable()
    {
        base.OnEnable();
        RecheckTier();
    }

    public override int GetCount() => m_ItemBases?.length ?? 0;

    public override void SetData(SceneObject item, int index)
    {
        var tiered = item.GetComponent<PurchaseTieredItem>();
        if (tiered == null || m_ItemBases == null)
            return;
        tiered.SetBase(m_ItemBases[index]);
        m_ActiveItems.Add(tiered);
        m_ItemIndexes.Add(index);
        // A pack without tiers passes null, so a reused item doesn't keep the previous pack's
        // list.
        var tiers = m_ItemTiers != null && index < m_ItemTiers.length ? m_ItemTiers[index]?.value as MetaContainer : null;
        tiered.SetTier(tiers);
        // Must follow SetTier, since the index is looked up in the list stored there.
        tiered.SetTierIndex(GetTier(index));
    }

    public override void Clear()
    {
        base.Clear();
        // Both lists empty with the pool; otherwise RecheckTier would write to freed items.
        m_ActiveItems.Clear();
        m_ItemIndexes.Clear();
    }

    public void RecheckTier()
    {
        for (int i = 0; i < m_ActiveItems.Count; i++)
            m_ActiveItems[i].SetTierIndex(GetTier(m_ItemIndexes[i]));
    }
}
