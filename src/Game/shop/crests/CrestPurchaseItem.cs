/*
 * Holds one crest's meta object, shows its price and handles its purchase. SetBase must supply the
 * crest before TryBuy can act. TryBuy pays through the price display, publishes the bought crest,
 * for which CrestPurchaseWindow listens, and sends the request.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Items;
using Fennick.UI.Elements;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>A crest for the player: paid locally, taken out of the shop at once, then sent with the change it expects.</summary>
public class CrestPurchaseItem : PurchaseItem
{
    [SerializeField] private BuyableDisplay? m_Buy;
    [SerializeField] private MetaObjectEvent? m_BoughtCrest;
    [SerializeField] private EnumValue? m_GoldEnum;
    [SerializeField] private EnumValue? m_DiamondEnum;
    [NonSerialized] private MetaObject? m_Item;

    public override void SetBase(MetaObject? meta)
    {
        base.SetBase(meta);
        m_Item = meta;
        if (meta != null)
            CrestPrice.Show(m_Buy, meta, m_GoldEnum, m_DiamondEnum);
    }

    public override void TryBuy()
    {
        if (m_Item == null || m_Buy == null)
            return;
        // Read before paying, so the delta sent below carries the price as it stood at the
        // purchase.
        var (currency, cost) = m_Buy.GetCost();
        // A refused payment ends here, with no crest published and no request sent.
        if (!m_Buy.TryBuy())
            return;
        if (m_BoughtCrest != null)
            m_BoughtCrest.value = m_Item;
        VarnexPurchase.Send(new VarnexPurchase.RequestData(EItemType.crest, m_ItemId),
            new VarnexPurchase.Delta(Tuple.Create(currency, cost), EItemType.crest, m_ItemId, (int)EPurchaseState.Purchased));
    }
}
