using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.Elements;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// A crest for the player's squad: the balance is checked first, the price is spent only when the backend has
/// bought it, and the response channel tells the popup waiting (0), bought (1), failed (2) or unavailable (3).
/// </summary>
public class SquadCrestPurchaseItem : PurchaseItem
{
    public const int Waiting = 0;
    public const int Bought = 1;
    public const int Failed = 2;
    public const int Unavailable = 3;

    [SerializeField] private BuyableDisplay? m_Buy;
    [SerializeField] private MetaObjectEvent? m_BoughtCrest;
    [SerializeField] private SOEvent? m_RequestSquadRefresh;
    [SerializeField] private EnumValue? m_GoldEnum;
    [SerializeField] private EnumValue? m_DiamondEnum;
    [SerializeField] private SOEvent? m_RequestPopup;
    [SerializeField] private SOEvent? m_ShowInstantly;
    [SerializeField] private IntEvent? m_Response;
    [SerializeField] private MetaObjectContainer? m_AllCrests;
    [NonSerialized] private MetaObject? m_Item;

    public override void SetBase(MetaObject? meta)
    {
        base.SetBase(meta);
        m_Item = meta;
        if (meta == null)
            return;
        // Squad crests are known to the backend by their place among all squad crests.
        m_ItemId = SquadCrests.IdOf(m_AllCrests, meta);
        CrestPrice.Show(m_Buy, meta, m_GoldEnum, m_DiamondEnum);
    }

    public override void TryBuy()
    {
        if (m_Item == null || m_Buy == null || !m_Buy.IsEnoughToBuy(true))
            return;
        var crest = m_Item;
        var (currency, cost) = m_Buy.GetCost();
        // The callbacks belong to this send: the item object may show another crest by the time the answer comes.
        VarnexPurchaseSquadCrest.Send(new VarnexPurchaseSquadCrest.RequestData(m_ItemId), new VarnexCostDelta(Tuple.Create(currency, cost)),
            () => OnSuccess(crest), OnFail, OnUnavailable);
        SetResponse(Waiting);
        m_RequestPopup?.Raise();
        m_ShowInstantly?.Raise();
    }

    public void OnSuccess(MetaObject crest)
    {
        m_Buy?.TryBuy();
        if (m_BoughtCrest != null)
            m_BoughtCrest.value = crest;
        SetResponse(Bought);
    }

    public void OnFail() => SetResponse(Failed);

    public void OnUnavailable()
    {
        SetResponse(Unavailable);
        m_RequestSquadRefresh?.Raise();
    }

    private void SetResponse(int value)
    {
        if (m_Response != null)
            m_Response.value = value;
    }
}
