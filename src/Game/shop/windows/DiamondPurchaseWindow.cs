/*
 * Ties store packs to tiers looked up by pack name and keeps them current while the window is
 * enabled. The base grid asks CanSet which indexes get an item and GetTier which tier each one
 * shows. The recheck event and the tier dictionary both lead to RecheckTier, which updates the
 * bound items without rebuilding the grid.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.IAP;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>The diamond packs the store sells, each at the tier of the player document's record (0 without one).</summary>
public class DiamondPurchaseWindow : TieredPurchaseWindow
{
    [SerializeField] protected IAPProductContainer? m_IAppContainer;
    [SerializeField] protected TieredSpecialDictionary? m_TieredSpecials;
    [SerializeField] protected SOEvent? m_RecheckTiers;
    [SerializeField] protected EnumValue m_SkuEnum = new();
    private Action? m_OnRecheck;
    private Action<TieredSpecial?, TieredSpecial?>? m_OnTierChanged;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Both delegates are kept in fields so that OnDisable can unregister the same instances.
        m_RecheckTiers?.Register(m_OnRecheck ??= RecheckTier);
        // a purchase or a new document moves a pack's tier while the window is open
        m_TieredSpecials?.Register(m_OnTierChanged ??= (_, _) => RecheckTier());
    }

    protected override void OnDisable()
    {
        if (m_OnRecheck != null)
            m_RecheckTiers?.Unregister(m_OnRecheck);
        if (m_OnTierChanged != null)
            m_TieredSpecials?.Unregister(m_OnTierChanged);
    }

    public override int GetTier(int index)
    {
        // The record is keyed by the pack's meta name, not by its index.
        var name = m_ItemBases != null && index >= 0 && index < m_ItemBases.length ? m_ItemBases[index]?.name : null;
        return name != null ? m_TieredSpecials?.Get(name)?.tier ?? 0 : 0;
    }

    public override bool CanSet(int index)
    {
        // A pack whose SKU is missing, not a string or unknown to the store container gets no grid
        // item.
        var meta = m_ItemBases != null && index < m_ItemBases.length ? m_ItemBases[index] : null;
        var sku = (meta?.Get(m_SkuEnum) as StringValue)?.value;
        return sku != null && m_IAppContainer != null && m_IAppContainer.Exists(sku);
    }
}
