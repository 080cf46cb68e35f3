/*
 * Prices an item from the shop lists of the running live events. On an id change SetItemId walks
 * the offers, asks FindEntry for the item in each running event's list, and records the price, the
 * event type and the active flag. SetAvailable and SendCommand then read those fields, so
 * SetItemId has to run before them, as the base class does.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.VarnexData;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The preview of an item sold in the shop of a running live event, bought with the live-event purchase. The event
/// sent is the one whose shop list the price was read from, so the backend charges from the same list.
/// </summary>
public class LiveopItemPreview : BaseItemPreview
{
    [Serializable]
    public class EnumValues
    {
        public EnumValue m_Id = new();
        public EnumValue m_Currency = new();
        public EnumValue m_Cost = new();
        public EnumValue m_Type = new();
    }

    [SerializeField] private MetaObjectContainerContainer? m_LiveopShopItems;
    [SerializeField] private VarnexOfferDataContainer? m_Liveops;
    [SerializeField] private EItemType m_ItemType;
    [SerializeField] private EnumValues m_Enums = new();

    [NonSerialized] private bool m_LiveopActive;
    [NonSerialized] private ELiveOpType m_LiveopType;

    public bool liveopActive => m_LiveopActive;

    public ELiveOpType liveopType => m_LiveopType;

    public override EItemType GetItemType() => m_ItemType;

    /// <summary>
    /// The test here is that the item is not Bought yet, rather than that it is Available, and
    /// there is no locked mark. Without a state or a running event that lists the item, the button
    /// is hidden.
    /// </summary>
    public override void SetAvailable(ItemState? state)
    {
        if (m_BuyableDisplay != null)
            TileParts.SetShown(m_BuyableDisplay.sceneObject, m_LiveopActive && state != null && !state.CheckFlag(EItemState.Bought));
    }

    public override void SetItemId(string id)
    {
        long now = Utils.Time.GetCurrentTimeMillis();
        // Cleared first, so an item that no running event sells does not inherit the active flag
        // of the previous item.
        m_LiveopActive = false;
        if (m_Liveops == null)
            return;
        // The loop goes on after a match: if two running events list the item, the later readable
        // one sets both price and type, so the two still belong together.
        foreach (var offer in m_Liveops.data)
        {
            if (offer == null)
                continue;
            // The running flag is refreshed against the one time taken above, so the offers are
            // judged at the same moment.
            offer.UpdateRunning(now);
            if (!offer.isRunning || FindEntry(offer.type, id) is not { } entry)
                continue;
            const string owner = nameof(LiveopItemPreview);
            try
            {
                // Currency and cost are both read before the button or the event type changes; a
                // failed read keeps what an earlier offer set.
                int currency = Value.ReadValue<IntValue, int>(entry, m_Enums.m_Currency, owner, "currency");
                long cost = Value.ReadValue<LongValue, long>(entry, m_Enums.m_Cost, owner, "cost");
                m_BuyableDisplay?.SetCurrencyAndCost((ECurrencyType)currency, cost);
                // the event of the list the price came from, not merely the last one running
                m_LiveopType = offer.type;
                m_LiveopActive = true;
            }
            catch (InvalidOperationException e)
            {
                Log.Error($"LiveopItemPreview::SetItemId {id} in the {offer.type} shop: {e.Message}", this);
            }
        }
    }

    private MetaObject? FindEntry(ELiveOpType type, string id)
    {
        // The event type doubles as the index of its shop list; a type outside the container, or
        // an empty slot, sells nothing.
        int index = (int)type;
        if (m_LiveopShopItems == null || index < 0 || index >= m_LiveopShopItems.length || m_LiveopShopItems[index] is not { } shop)
            return null;
        const string owner = nameof(LiveopItemPreview);
        foreach (var entry in shop.data)
        {
            if (entry == null)
                continue;
            try
            {
                // Id and type must both match, so an entry with the same id but another item type
                // is passed over. An unreadable entry is logged and the search goes on.
                if (string.Equals(Value.ReadValue<StringValue, string>(entry, m_Enums.m_Id, owner, "id"), id, StringComparison.Ordinal)
                    && Value.ReadValue<IntValue, int>(entry, m_Enums.m_Type, owner, "type") == (int)m_ItemType)
                    return entry;
            }
            catch (InvalidOperationException e)
            {
                Log.Error($"LiveopItemPreview::FindEntry {entry.name}: {e.Message}", this);
            }
        }
        return null;
    }

    /// <summary>
    /// Replaces the base command without calling it, so one buy sends one purchase. The price is
    /// still the one just paid, since TryBuy does not change it.
    /// </summary>
    public override void SendCommand(int stateChange)
    {
        var (currency, cost) = m_BuyableDisplay!.GetCost();
        VarnexPurchaseLiveop.Send(new VarnexPurchaseLiveop.RequestData(m_LiveopType, m_ItemType, m_Current),
            new VarnexPurchaseLiveop.Delta(Tuple.Create(currency, cost), m_ItemType, m_Current, stateChange));
    }
}
