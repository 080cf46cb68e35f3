using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>An event-shop row selling a crest: for sale while the crest is among those still to buy.</summary>
public class VarnexOfferCrestPurchase : VarnexOfferPurchase
{
    [SerializeField] private MetaObjectEvent? m_BoughtCrest;
    [SerializeField] private MetaObjectList? m_AvailableCrests;

    public override bool IsPurchaseAvailable()
        => m_AvailableCrests != null && m_AvailableCrests.data.Exists(c => c != null && string.Equals(c.name, m_ItemId, StringComparison.Ordinal));

    public override void OnBuySuccess()
    {
        if (m_BoughtCrest != null && m_Item != null)
            m_BoughtCrest.value = m_Item;
        base.OnBuySuccess();
    }
}
