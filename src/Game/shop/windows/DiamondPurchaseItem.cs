/*
 * Fills a diamond pack's card from its configuration and starts its purchase. SetBase resolves the
 * pack's sku to a position in the product container, and TryBuy sends that position, so SetBase
 * has to run first. SetTierInternal sets the diamond amount separately, since it depends on the
 * tier and not on the pack alone.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.IAP;
using Fennick.UI.Elements;
using Fennick.Utils;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>A diamond pack bought with real money: priced as the store gives it, grown by tier, bought through the store.</summary>
public class DiamondPurchaseItem : PurchaseTieredItem
{
    [Serializable]
    public class EnumValues
    {
        public EnumValue m_Deal = new();
        public EnumValue m_Mask = new();
        public EnumValue m_Count = new();
        public EnumValue m_Sku = new();
        public EnumValue m_Money = new();
    }

    [Serializable]
    public class UIFields
    {
        public Text? m_Reward;
        public Text? m_Cost;
        public SceneObject? m_Deal;
        public Image? m_Mask;
        public ParticleSystem? m_Particle;
    }

    [SerializeField] private IAPProductContainer? m_IAppContainer;
    [SerializeField] private IntEvent? m_StoreResponse;
    [SerializeField] private SOEvent? m_RequestPopup;
    [SerializeField] private AttributionEventSend? m_Attribution;
    [SerializeField] private IAPEvent? m_AttemptPurchase;
    [SerializeField] private EventParameters? m_PurchaseParameters;
    [SerializeField] private DiamondPurchaseAnimations? m_DiamondAnimations;
    [SerializeField] private TextContainerIndexDisplay? m_DiamondTierText;
    [SerializeField] private EnumValues m_EnumValues = new();
    [SerializeField] private UIFields m_UIFields = new();
    [SerializeField] private VarnexOfferBonusPurchase? m_Bonus;
    /// <summary>
    /// Stays -1 until SetBase finds a product container.
    /// </summary>
    private int m_IAppIndex = -1;
    private string m_Sku = string.Empty;
    private long m_Diamonds;

    public string sku => m_Sku;

    public int catalogueIndex => m_IAppIndex;

    public long diamonds => m_Diamonds;

    public override void SetBase(MetaObject? meta)
    {
        base.SetBase(meta);
        // A null pack leaves the sku, index and price of the previous one in place.
        if (meta == null)
            return;
        m_Bonus?.SetBaseItem(meta.name);
        // Missing entries get defaults: deal -1, an empty sku and a price of 0.
        int deal = (meta.Get(m_EnumValues.m_Deal) as IntValue)?.value ?? -1;
        m_Sku = (meta.Get(m_EnumValues.m_Sku) as StringValue)?.value ?? string.Empty;
        float money = (meta.Get(m_EnumValues.m_Money) as FloatValue)?.value ?? 0f;
        ShowDeal(m_UIFields.m_Deal, deal);
        m_MaskValue.Set(meta.Get(m_EnumValues.m_Mask) as AssetReferenceValue, m_UIFields.m_Mask, m_UIFields.m_Particle, m_Created);
        var product = m_IAppContainer?.Find(m_Sku);
        m_IAppIndex = m_IAppContainer?.IndexOf(product) ?? -1;
        // The product's own price is used only when it is found and valid. Otherwise a configured
        // 4.9 becomes 4.90, with a decimal point whatever the device's culture.
        if (m_UIFields.m_Cost != null)
        {
            // a pack the store has not priced shows its fallback price in dollars
            m_UIFields.m_Cost.text = product != null && product.Valid()
                ? Common.GetCurrencyString(product.m_CurrencyCode, product.m_Price)
                : Common.GetCurrencyString("USD", money.ToString("0.00", CultureInfo.InvariantCulture));
        }
    }

    protected override void SetTierInternal(EnumLinkedContainer? tier, int index)
    {
        // A missing tier or count gives 0 diamonds, which is also what is then shown.
        m_Diamonds = (tier?.Get(m_EnumValues.m_Count) as LongValue)?.value ?? 0;
        // The index counts from 0 and the text container is read one further: tier 0 shows entry
        // 1.
        m_DiamondTierText?.SetIndex(index + 1);
        m_Bonus?.SetTierForItem(index);
        // When the animated counter is present it owns the amount, and the plain text is left
        // alone.
        if (m_DiamondAnimations != null)
            m_DiamondAnimations.PlayDiamondAnimations(m_Diamonds);
        else if (m_UIFields.m_Reward != null)
            m_UIFields.m_Reward.text = Common.SeparateThousands(m_Diamonds, BuyableDisplay.ThousandsSeparator);
    }

    public override void TryBuy()
    {
        // Set before the popup is requested, so the popup can open on the right state.
        if (m_StoreResponse != null)
            m_StoreResponse.value = VarnexBuyIAP.IsBillingSupported() ? IAPStoreSetup.Waiting : IAPStoreSetup.NotSupported;
        m_RequestPopup?.Raise();
        var product = m_IAppContainer?.Find(m_Sku);
        // Values of an earlier purchase are cleared first; if the product is not found, these
        // blanks and the 0 remain.
        m_PurchaseParameters?.SetClass(string.Empty);
        m_PurchaseParameters?.SetObject(string.Empty);
        m_PurchaseParameters?.SetValue(0);
        m_AttemptPurchase?.SetValues(m_Sku, string.Empty, string.Empty);
        // The purchase goes by catalogue position, while the attempt event above carries the sku.
        VarnexBuyIAP.Send(m_IAppIndex);
        m_Attribution?.Send();
        if (product != null && m_PurchaseParameters != null)
        {
            m_PurchaseParameters.SetObject(product.m_CurrencyCode);
            try
            {
                // The price is text from the product, so reading a number from it can fail; a
                // FormatException then records 0 and the purchase, already sent, is not disturbed.
                m_PurchaseParameters.SetValue(Common.GetSimplePrice(product.m_Price));
            }
            catch (FormatException)
            {
                m_PurchaseParameters.SetValue(0);
            }
        }
    }
}
