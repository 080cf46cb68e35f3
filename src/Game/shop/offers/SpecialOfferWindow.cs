/*
 * Presents one special offer and starts its purchase. OnEnable calls SetData for an offer not yet
 * shown, or just Reprice for the one already built. SetData fills the phrases, price and rows; the
 * rows report their asset loads through Increment and Decrement, and Evaluate publishes whether
 * any are still pending. TryBuy swaps this popup for the purchase popup and sends the product to
 * the store by its catalogue index. m_Sku links the price on show to the product bought.
 */
using Engine;
using Engine.UI;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.IAP;
using Fennick.Configs.Language;
using Fennick.Utils;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The offer popup's content: title, subtitle, the store's price, one row per reward and the buy button. It builds
/// again only when shown for another offer, and reports the offer as seen once per offer.
/// </summary>
public class SpecialOfferWindow : SceneComponent
{
    /// <summary>
    /// The values index m_RowTemplates, so that array must hold the weapon, equipment and common
    /// templates in this order.
    /// </summary>
    public enum RewardType
    {
        Weapon = 0,
        Equipment = 1,
        Common = 2,
    }

    [Serializable]
    public class UI
    {
        public Text? m_OfferName;
        public Text? m_OfferSubName;
        public Text? m_OfferCost;
    }

    [Serializable]
    public class Enums
    {
        public EnumValue m_OfferTitle = new();
        public EnumValue m_OfferSubTitle = new();
        public EnumValue m_SkuValue = new();
        public EnumValue m_OfferMoneyValue = new();
        public EnumValue m_RewardSortLine = new();
        public EnumValue m_RewardType = new();
    }

    [SerializeField] private MetaObjectEvent? m_CurrentOffer;
    [SerializeField] private MetaObjectContainer? m_OfferRewards;
    [SerializeField] private SceneObject?[] m_RowTemplates = System.Array.Empty<SceneObject?>();
    /// <summary>
    /// Indexed by the entry's sort line. A line stays hidden until CreateRows finds an entry for
    /// it.
    /// </summary>
    [SerializeField] private SceneObject?[] m_Lines = System.Array.Empty<SceneObject?>();
    [SerializeField] private UI m_UI = new();
    [SerializeField] private BoolEvent? m_OfferSeen;
    [SerializeField] private BoolEvent? m_OfferAssetsLoaded;
    [SerializeField] private IntEvent? m_StoreResponse;
    [SerializeField] private SOEvent? m_RequestIAPPopup;
    [SerializeField] private SOEvent? m_ClosePopup;
    [SerializeField] private SOEvent? m_ShowPopupInstantly;
    [SerializeField] private IAPProductContainer? m_IAppContainer;
    [SerializeField] private AttributionEventSend? m_Attribution;
    [SerializeField] private IAPEvent? m_AttemptPurchase;
    [SerializeField] private EventParameters? m_OfferSeenEventParameters;
    [SerializeField] private EventParameters? m_PurchaseParameters;
    [SerializeField] private Enums m_Enums = new();

    private PhraseId? m_TitlePhrase, m_SubTitlePhrase;
    private List<SpecialOfferReward> m_RewardItems = new();
    /// <summary>
    /// Compared by reference in OnEnable, so a different object with the same content counts as
    /// another offer and is built anew.
    /// </summary>
    private MetaObject? m_ActiveOffer;
    private string m_Sku = string.Empty;
    /// <summary>
    /// Position in the catalogue, or -1 without a catalogue; SetPrice and TryBuy both look it up
    /// again.
    /// </summary>
    private int m_IAppIndex = -1;
    /// <summary>
    /// Loads started less loads finished since the rows were last created.
    /// </summary>
    private int m_AssetsToLoad;
    private Action? m_OnTitle, m_OnSubTitle, m_OnIncrement, m_OnDecrement, m_OnPriced;

    public IReadOnlyList<SpecialOfferReward> rows => m_RewardItems;

    public MetaObject? activeOffer => m_ActiveOffer;

    public string sku => m_Sku;

    public int catalogueIndex => m_IAppIndex;

    protected override void OnEnable()
    {
        // Subscribed only while enabled; price changes missed in between are caught up by the
        // Reprice below or by SetData.
        if (m_IAppContainer != null)
            m_IAppContainer.priced += m_OnPriced ??= Reprice;
        if (m_CurrentOffer?.value is { } offer && !ReferenceEquals(offer, m_ActiveOffer))
            SetData(offer);
        else
            // the store may have priced its products since the rows were made
            Reprice();
    }

    protected override void OnDisable()
    {
        if (m_IAppContainer != null && m_OnPriced != null)
            m_IAppContainer.priced -= m_OnPriced;
    }

    // an open window shows the store's price as soon as the store lists it, not the offer's fallback
    private void Reprice()
    {
        // Keeps the sku that SetData stored and reads the offer's own price again as the fallback.
        if (m_ActiveOffer != null)
            SetPrice(m_Sku, OfferRewardEntries.Text(m_ActiveOffer, m_Enums.m_OfferMoneyValue));
    }

    protected override void OnDestroy()
    {
        // The assignment supplies a delegate even when SetData never ran, so the call does not get
        // a null one.
        PhraseId.UnassignAndUnregister(ref m_TitlePhrase, m_OnTitle ??= RefreshTitle);
        PhraseId.UnassignAndUnregister(ref m_SubTitlePhrase, m_OnSubTitle ??= RefreshSubTitle);
        DestroyRows();
    }

    public void SetData(MetaObject? offer)
    {
        if (offer == null)
            return;
        m_ActiveOffer = offer;
        // A key without an enum type is not looked up, and a value that is not a phrase gives
        // null.
        var title = m_Enums.m_OfferTitle.enumType != null ? offer.Get(m_Enums.m_OfferTitle) as PhraseIdValue : null;
        var subTitle = m_Enums.m_OfferSubTitle.enumType != null ? offer.Get(m_Enums.m_OfferSubTitle) as PhraseIdValue : null;
        string money = OfferRewardEntries.Text(offer, m_Enums.m_OfferMoneyValue);
        string sku = OfferRewardEntries.Text(offer, m_Enums.m_SkuValue);
        PhraseId.AssignAndRegister(ref m_TitlePhrase, title?.value, m_OnTitle ??= RefreshTitle, true, true);
        PhraseId.AssignAndRegister(ref m_SubTitlePhrase, subTitle?.value, m_OnSubTitle ??= RefreshSubTitle, true, true);
        // Must come before SendSeenEvent, which puts the sku stored here into its parameters.
        SetPrice(sku, money);
        SendSeenEvent(offer);
        // The old rows lose their callbacks before CreateRows sets the counter to 0, so a late
        // load of an old row cannot disturb the new count.
        DestroyRows();
        CreateRows(offer);
        // Needed when no row starts a load: no Decrement would come, and the loaded flag would
        // keep its former value.
        Evaluate();
    }

    private void SetPrice(string sku, string money)
    {
        m_Sku = sku;
        var product = m_IAppContainer?.Find(sku);
        m_IAppIndex = m_IAppContainer?.IndexOf(product) ?? -1;
        if (m_UI.m_OfferCost != null)
        {
            // A valid store product shows its own currency and price; otherwise the offer's own
            // amount is shown as US dollars.
            m_UI.m_OfferCost.text = product != null && product.Valid()
                ? Common.GetCurrencyString(product.m_CurrencyCode, product.m_Price)
                : Common.GetCurrencyString("USD", money);
        }
    }

    private void SendSeenEvent(MetaObject offer)
    {
        // The flag is the once-per-offer guard. Nothing here clears it, so the next offer is
        // reported only after it has been reset elsewhere.
        if (m_OfferSeen == null || m_OfferSeen.value)
            return;
        m_OfferSeen.value = true;
        if (m_OfferSeenEventParameters == null)
            return;
        m_OfferSeenEventParameters.SetClass(offer.name);
        // Underscores are removed from the sku, so "pack_a_1" is reported as "packa1".
        m_OfferSeenEventParameters.SetModifier(m_Sku.Replace("_", string.Empty, StringComparison.Ordinal));
        m_OfferSeenEventParameters.Raise();
    }

    private void CreateRows(MetaObject offer)
    {
        m_AssetsToLoad = 0;
        m_RewardItems = new List<SpecialOfferReward>();
        var entries = OfferRewardEntries.Of(m_OfferRewards, offer);
        for (int i = 0; i < (entries?.lenght ?? 0); i++)
        {
            if (entries![i] is not EnumLinkedContainer entry)
                continue;
            int line = OfferRewardEntries.Int(entry, m_Enums.m_RewardSortLine, 0);
            int rewardType = OfferRewardEntries.Int(entry, m_Enums.m_RewardType, -1);
            // The entry's numbers differ from the enum's: a missing type (-1) becomes Common, 0
            // becomes Weapon, and 1, 2 or more become Equipment.
            var kind = rewardType < 0 ? RewardType.Common : rewardType == 0 ? RewardType.Weapon : RewardType.Equipment;
            var parent = line >= 0 && line < m_Lines.Length ? m_Lines[line] : null;
            var template = (int)kind < m_RowTemplates.Length ? m_RowTemplates[(int)kind] : null;
            // An entry with no line or template costs only its own row; the others are still made.
            if (parent == null || template == null)
            {
                Log.Error($"{nameof(SpecialOfferWindow)}::{nameof(CreateRows)} offer {offer.name} has no row {line.ToString(System.Globalization.CultureInfo.InvariantCulture)} or no {kind} template", this);
                continue;
            }
            parent.SetActive(true);
            var made = Instantiate(template, parent.transform);
            made.SetActive(true);
            // A template without a reward component cannot be filled, so its copy is destroyed and
            // not listed.
            var row = made.GetComponent<SpecialOfferReward>();
            if (row == null)
            {
                Destroy(made);
                continue;
            }
            // Registered before SetData, so that loads begun while the row is filled are already
            // counted.
            row.RegisterIncrementCallbacks(m_OnIncrement ??= Increment, m_OnDecrement ??= Decrement);
            row.SetData(entry);
            m_RewardItems.Add(row);
        }
    }

    /// <summary>
    /// Does not publish by itself; the flag follows at the next Decrement or at the Evaluate that
    /// ends SetData.
    /// </summary>
    private void Increment() => m_AssetsToLoad++;

    private void Decrement()
    {
        m_AssetsToLoad--;
        Evaluate();
    }

    private void Evaluate()
    {
        if (m_OfferAssetsLoaded != null)
            m_OfferAssetsLoaded.value = m_AssetsToLoad <= 0;
    }

    private void DestroyRows()
    {
        // Hides every line, and CreateRows shows again just those that get a row, so lines unused
        // by the new offer take no part.
        foreach (var line in m_Lines)
            line?.SetActive(false);
        foreach (var row in m_RewardItems)
        {
            if (row == null)
                continue;
            // Callbacks go first, so a row being destroyed can no longer change the load counter.
            row.UnregisterIncrementCallbacks();
            Destroy(row.sceneObject);
        }
        m_RewardItems.Clear();
    }

    /// <summary>The buy button: the offer popup gives way to the purchase popup, and the store is asked.</summary>
    public void TryBuy()
    {
        // Searched again at the press, since the catalogue may have changed after the price was
        // set.
        var product = m_IAppContainer?.Find(m_Sku);
        m_IAppIndex = m_IAppContainer?.IndexOf(product) ?? -1;
        bool listed = product != null && m_IAppIndex >= 0;
        if (m_StoreResponse != null)
        {
            // a product the catalogue does not list would start a purchase nothing ever answers
            m_StoreResponse.value = !listed ? IAPStoreSetup.Failure
                : VarnexBuyIAP.IsBillingSupported() ? IAPStoreSetup.Waiting : IAPStoreSetup.NotSupported;
        }
        // The order matters where these channels drive a PopupDialog: a close starts its pause and
        // show-instantly ends it, so the reverse order would leave the purchase popup waiting out
        // the delay.
        m_ClosePopup?.Raise();
        m_RequestIAPPopup?.Raise();
        m_ShowPopupInstantly?.Raise();
        // Reset before the early return, so a failed attempt does not keep the currency and price
        // of an earlier one.
        m_PurchaseParameters?.SetClass(m_ActiveOffer?.name ?? string.Empty);
        m_PurchaseParameters?.SetObject(string.Empty);
        m_PurchaseParameters?.SetValue(0);
        if (!listed)
        {
            Log.Error($"{nameof(SpecialOfferWindow)}::{nameof(TryBuy)} the offer's product {m_Sku} is not in the catalogue; no purchase starts", this);
            return;
        }
        // The attempt's sku is recorded before the store is asked, so it is in place when an
        // answer arrives.
        m_AttemptPurchase?.SetValues(m_Sku, string.Empty, string.Empty);
        VarnexBuyIAP.Send(m_IAppIndex);
        m_Attribution?.Send();
        if (m_PurchaseParameters != null)
        {
            // The product is not null here, because an unlisted one has already returned.
            m_PurchaseParameters.SetObject(product!.m_CurrencyCode);
            try
            {
                m_PurchaseParameters.SetValue(Common.GetSimplePrice(product.m_Price));
            }
            catch (FormatException)
            {
                // The request has already been sent, so a price text that cannot be parsed is
                // reported as 0 instead of breaking off the method.
                m_PurchaseParameters.SetValue(0);
            }
        }
    }

    private void RefreshTitle()
    {
        if (m_UI.m_OfferName != null && m_TitlePhrase != null)
            m_UI.m_OfferName.text = m_TitlePhrase.phrase;
    }

    private void RefreshSubTitle()
    {
        if (m_UI.m_OfferSubName != null && m_SubTitlePhrase != null)
            m_UI.m_OfferSubName.text = m_SubTitlePhrase.phrase;
    }
}
