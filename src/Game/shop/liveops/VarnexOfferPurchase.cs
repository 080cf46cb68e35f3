/*
 * Carries a shop row from binding to purchase. SetBaseLiveop must come first, as it stores the
 * item and price that the later steps read. TryBuy then checks that the event still runs, lets
 * m_Buy spend the price, calls OnBuySuccess and locks the row. Subclasses supply
 * IsPurchaseAvailable and may override OnBuySuccess to change local state, but the path has to end
 * in Send for the backend to learn of the purchase.
 */
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.Elements;

namespace Fennick.UI.MainMenu;

/// <summary>
/// A row of an event shop: shows its item at the event's price, spends that price locally when bought and sends
/// "purchaseliveop" with the purchase-state step the local change made.
/// </summary>
public abstract class VarnexOfferPurchase : PurchaseItem
{
    [SerializeField] protected BuyableDisplay? m_Buy;
    [SerializeField] protected Button? m_PurchaseButton;
    [SerializeField] protected SceneObject? m_PurchaseAvailable;
    [SerializeField] protected SceneObject? m_PurchaseLocked;
    [SerializeField] protected VarnexOfferDataContainer? m_Offers;

    [NonSerialized] protected MetaObject? m_Item;
    [NonSerialized] protected VarnexOfferItemData? m_OfferData;

    public VarnexOfferItemData? offerData => m_OfferData;

    public abstract bool IsPurchaseAvailable();

    public virtual void SetBaseLiveop(MetaObject item, VarnexOfferItemData data)
    {
        SetBase(item);
        m_Item = item;
        m_OfferData = data;
        m_Buy?.SetCurrencyAndCost(data.m_Currency, data.m_Cost);
        // Asked last, because overrides look up the item that the lines above have just bound.
        SetAvailable(IsPurchaseAvailable());
    }

    protected override void OnEnable()
    {
        // A row enabled before it is bound has no item to judge. A bound one is judged again,
        // since its item's state may have changed while it was hidden.
        if (m_Item != null)
            SetAvailable(IsPurchaseAvailable());
    }

    public override void TryBuy()
    {
        if (m_OfferData == null || m_Buy == null)
            return;
        if (!IsEventRunning())
        {
            // a shop left open past the event's end: spending now would only be rolled back by the backend's refusal
            Log.Warning($"VarnexOfferPurchase::TryBuy the {m_OfferData.m_OfferType} event is over; {m_ItemId} is not bought", this);
            SetAvailable(false);
            return;
        }
        // On false nothing is sent and the row stays as it was, so the player can try again.
        if (!m_Buy.TryBuy())
            return;
        OnBuySuccess();
        SetAvailable(false);
    }

    private bool IsEventRunning()
    {
        var offer = m_Offers?.Find(o => o != null && o.type == m_OfferData!.m_OfferType);
        // With no container assigned there is nothing to judge by and the event counts as running;
        // an assigned container that lacks the type counts as over.
        if (offer == null)
            return m_Offers == null;
        // Refreshed first, because isRunning may date from before the event's end if the shop
        // stayed open.
        offer.UpdateRunning(VarnexOfferClock.Now());
        return offer.isRunning;
    }

    public virtual void OnBuySuccess() => Send((int)Fennick.Configs.Items.EPurchaseState.Purchased);

    protected void Send(int step)
    {
        // Needs both m_OfferData and m_Buy, which TryBuy has checked by then. The reported cost is
        // read from m_Buy, and step tells how far the local purchase state moved.
        var data = m_OfferData!;
        var (currency, cost) = m_Buy!.GetCost();
        VarnexPurchaseLiveop.Send(new VarnexPurchaseLiveop.RequestData(data.m_OfferType, data.m_ItemType, data.m_Id),
            new VarnexPurchaseLiveop.Delta(Tuple.Create(currency, cost), data.m_ItemType, m_ItemId, step));
    }

    private void SetAvailable(bool available)
    {
        if (m_PurchaseButton != null)
            m_PurchaseButton.interactable = available;
        m_PurchaseAvailable?.SetActive(available);
        m_PurchaseLocked?.SetActive(!available);
    }
}
