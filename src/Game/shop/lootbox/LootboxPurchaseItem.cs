/*
 * Sells a pack of lootboxes at the price of its current tier. SetTierInternal reads price and box
 * count from the tier and keeps the count in m_Reward, which TryBuy later uses for both the
 * purchase ticket and the local box count. A tier therefore has to be set before a purchase, or
 * the reward is still 0.
 */
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.UI.Elements;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>A lootbox pack: its price and box count follow the tier the window gives it; bought, it opens the lootbox screen.</summary>
public class LootboxPurchaseItem : PurchaseTieredItem
{
    [Serializable]
    public class EnumValues
    {
        public EnumValue m_Diamond = new();
        public EnumValue m_Gold = new();
        public EnumValue m_Count = new();
    }

    [Serializable]
    public class UIFields
    {
        public BuyableDisplay? m_Buy;
        public Text? m_Count;
    }

    [SerializeField] private SOEvent? m_RequestLootboxWindow;
    [SerializeField] private BoolEvent? m_EnteredFromShop;
    [SerializeField] private LootboxCount? m_LootboxCount;
    [SerializeField] private EnumValues m_EnumValues = new();
    [SerializeField] private UIFields m_UIFields = new();
    [NonSerialized] private int m_Reward;

    public int reward => m_Reward;

    public override void SetBase(MetaObject? meta) => base.SetBase(meta);

    protected override void SetTierInternal(EnumLinkedContainer? tier, int index)
    {
        if (tier == null)
        {
            // A missing tier is only logged: price, shown count and m_Reward keep the values of
            // the last tier set.
            Log.Error($"LootboxPurchaseItem::SetTierInternal the pack {m_ItemId} has no tier {index}", this);
            return;
        }
        long diamond = Value.ReadValue<LongValue, long>(tier, m_EnumValues.m_Diamond, nameof(LootboxPurchaseItem), "diamond");
        int boxes = Value.ReadValue<IntValue, int>(tier, m_EnumValues.m_Count, nameof(LootboxPurchaseItem), "count");
        long gold = Value.ReadValue<LongValue, long>(tier, m_EnumValues.m_Gold, nameof(LootboxPurchaseItem), "gold");
        // Stored together with the displayed count, so the boxes credited are the ones shown.
        m_Reward = boxes;
        m_UIFields.m_Buy?.SetCurrencyAndCost(gold, diamond, ECurrencyType.Gold);
        if (m_UIFields.m_Count != null)
            m_UIFields.m_Count.text = boxes.ToString(System.Globalization.CultureInfo.CurrentCulture);
    }

    public override void TryBuy()
    {
        if (m_UIFields.m_Buy == null)
            return;
        // The price is read before the purchase attempt, so the ticket carries the cost as it
        // stood when the player pressed the button.
        var (currency, cost) = m_UIFields.m_Buy.GetCost();
        if (!m_UIFields.m_Buy.TryBuy())
            return;
        // A cost of 0 sends no currency change, only the boxes.
        VarnexPurchaseTicket.Send(new VarnexPurchaseTicket.RequestData(m_ItemId),
            new VarnexPurchaseTicket.Delta(cost > 0 ? Tuple.Create(currency, cost) : null, m_Reward));
        m_LootboxCount?.Buy(m_Reward);
        // Set before the window is requested, so whatever opens on that event can already read it.
        if (m_EnteredFromShop != null)
            m_EnteredFromShop.value = true;
        m_RequestLootboxWindow?.Raise();
    }
}
