/*
 * Builds a SpecialOfferWindow by hand in a headless scene and checks what it shows and sends. The
 * constructor wires the window to its configuration assets while the root is inactive, so it opens
 * only when a test has put an offer in m_Current and calls Show(true). Show toggles the root and
 * steps one frame; the tests then read the window's rows, the cost text and m_SeenEvents. Dispose
 * destroys the root and resets the host before the next test.
 */
using Engine;
using Engine.UI;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.IAP;
using Fennick.UI.MainMenu;
using Game.Tests.Events;
using SOEvents;
using static Game.Tests.Shop.Offers.OfferContentRig;

namespace Game.Tests.Shop.Offers;

/// <summary>The offer window: its rows by kind and line, its price, one seen event per offer, and a buy that cannot start.</summary>
public sealed class SpecialOfferWindowTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly OfferContentRig m_Content = new();
    private readonly MetaObjectEvent m_Current = ConfigAsset.Create<MetaObjectEvent>();
    private readonly BoolEvent m_Seen = ConfigAsset.Create<BoolEvent>();
    private readonly IntEvent m_Response = ConfigAsset.Create<IntEvent>();
    private readonly EventParameters m_SeenParameters = ConfigAsset.Create<EventParameters>();
    private readonly IAPProductContainer m_Products = ConfigAsset.Create<IAPProductContainer>();
    private readonly IAPEvent m_Attempt = ConfigAsset.Create<IAPEvent>();
    private readonly SceneObject m_Root;
    private readonly SceneObject[] m_Lines;
    private readonly SpecialOfferWindow m_Window;
    private readonly List<string> m_SeenEvents = new();

    public SpecialOfferWindowTests()
    {
        m_Host.Reset();
        m_Root = new SceneObject("OfferPopup");
        m_Root.SetActive(false);
        // The text is built at the moment of the raise, because one parameters object serves both
        // offers and the later one overwrites its fields.
        m_SeenParameters.Register(() => m_SeenEvents.Add(m_SeenParameters.m_Class + "/" + m_SeenParameters.m_Modifier));
        // Only this sku is in the catalogue. The store price of offer 301 comes from here, while
        // the skus used for 302 have no entry and lead to the dollar price and the failing buy.
        m_Products.Add("offer_301", 2301, IAPProductContainer.ProductData.IAPType.Offer);
        m_Products.products[0].m_CurrencyCode = "XTS";
        m_Products.products[0].m_Price = "XTS 2.99";
        var templates = new SceneObject("Templates");
        templates.SetActive(false);
        var common = new SceneObject("CommonRow");
        common.transform.SetParent(templates.transform);
        var amount = new SceneObject("Amount");
        amount.transform.SetParent(common.transform);
        var text = amount.AddComponent<Text>();
        common.AddComponent<SpecialOfferRewardCommon>().Set("m_CurrencyAmmount", text)
            .Set("m_Enums", new SpecialOfferRewardCommon.Enums { m_CurrencyType = m_Content.Reward("currencyType"), m_CurrencyAmmount = m_Content.Reward("ammount") });
        var item = new SceneObject("ItemRow");
        item.transform.SetParent(templates.transform);
        item.AddComponent<SpecialOfferRewardItem>();
        m_Lines = [new SceneObject("Line0"), new SceneObject("Line1"), new SceneObject("Line2")];
        foreach (var line in m_Lines)
            line.transform.SetParent(m_Root.transform);
        // The item template fills the first two slots and the common one the last; the first test
        // relies on this when it expects common rows for currencies and an item row for the
        // weapon.
        m_Window = m_Root.AddComponent<SpecialOfferWindow>()
            .Set("m_CurrentOffer", m_Current).Set("m_OfferRewards", m_Content.rewards).Set("m_RowTemplates", new SceneObject?[] { item, item, common })
            .Set("m_Lines", m_Lines.Cast<SceneObject?>().ToArray()).Set("m_OfferSeen", m_Seen).Set("m_StoreResponse", m_Response)
            .Set("m_IAppContainer", m_Products).Set("m_AttemptPurchase", m_Attempt).Set("m_OfferSeenEventParameters", m_SeenParameters)
            .Set("m_UI", new SpecialOfferWindow.UI { m_OfferCost = m_Root.AddComponent<Text>() })
            .Set("m_Enums", new SpecialOfferWindow.Enums
            {
                m_SkuValue = m_Content.Offer("Sku"), m_OfferMoneyValue = m_Content.Offer("Money"),
                m_RewardSortLine = m_Content.Reward("rewardSortLine"), m_RewardType = m_Content.Reward("rewardType"),
            });
    }

    public void Dispose()
    {
        SceneObject.DestroyImmediate(m_Root);
        m_Host.Reset();
    }

    /// <summary>
    /// Reopening is Show(false) followed by Show(true). The step after each change gives the window
    /// a frame before the test looks at it.
    /// </summary>
    private void Show(bool shown)
    {
        m_Root.SetActive(shown);
        m_Host.Step();
    }

    private string Cost => m_Root.GetComponent<Text>()!.text;

    [Fact]
    public void ReopeningKeepsTheRowsANewOfferRebuildsThemAndEachOfferSendsOneSeenEvent()
    {
        m_Content.AddOffer("301", 1, "offer_301", Currency(0, 20_000, 0), Currency(1, 200, 2), Weapon(0, 1, 1));
        m_Content.AddOffer("302", 1, "offer_gold__big_3", Currency(0, 40_000, 1));
        m_Current.value = m_Content.offers.Find("301")!;
        Show(true);
        // Copied, since the end of the test still needs these three rows after the window has
        // built others for offer 302.
        var rows = m_Window.rows.ToList();
        Assert.Equal(3, rows.Count);
        Assert.Equal(20_000, ((SpecialOfferRewardCommon)rows[0]).amount);
        Assert.Same(m_Lines[0], rows[0].sceneObject.transform.parent!.sceneObject);
        Assert.Same(m_Lines[2], rows[1].sceneObject.transform.parent!.sceneObject);
        Assert.IsType<SpecialOfferRewardItem>(rows[2]);
        Assert.Equal("XTS2.99", Cost);

        Show(false);
        Show(true);
        Assert.Equal(rows, m_Window.rows);
        Assert.Equal(["301/offer301"], m_SeenEvents);

        // the next offer: new rows, its own seen event with every underscore gone, the dollar price of its configuration
        m_Seen.value = false;
        Show(false);
        m_Current.value = m_Content.offers.Find("302")!;
        Show(true);
        Assert.Single(m_Window.rows);
        Assert.False(m_Lines[0].activeSelf);
        Assert.True(m_Lines[1].activeSelf);
        // The second event needs the flag cleared above: with m_Seen still true the window would
        // stay silent, as the next test shows.
        Assert.Equal(["301/offer301", "302/offergoldbig3"], m_SeenEvents);
        Assert.Equal("$2.99", Cost);
        m_Host.Step();
        // A row may be gone, have lost its scene object or just be inactive; any of these passes,
        // so destroying and pooling old rows are both allowed.
        Assert.True(rows.All(r => r == null || r.sceneObject == null || !r.sceneObject.activeInHierarchy));
    }

    [Fact]
    public void AWindowShownAgainForAnOfferAlreadySeenSendsNoSeenEvent()
    {
        m_Content.AddOffer("301", 1, "offer_301", Currency(0, 20_000, 0));
        m_Seen.value = true;
        m_Current.value = m_Content.offers.Find("301")!;
        Show(true);
        Assert.Empty(m_SeenEvents);
        Assert.Single(m_Window.rows);
    }

    [Fact]
    public void BuyingAnOfferTheCatalogueDoesNotListStartsNothingAndReportsFailure()
    {
        m_Content.AddOffer("302", 1, "offer_unlisted", Currency(0, 40_000, 0));
        m_Current.value = m_Content.offers.Find("302")!;
        Show(true);
        using var log = Log.Capture();
        m_Response.value = -1;

        m_Window.TryBuy();

        Assert.Equal(IAPStoreSetup.Failure, m_Response.value);
        // For an unknown sku the index is -1, and the attempt event holds no transaction, so no
        // purchase was handed on.
        Assert.Equal(-1, m_Window.catalogueIndex);
        Assert.Null(m_Attempt.transaction);
        Assert.Contains(log.Errors, l => l.message.StartsWith("SpecialOfferWindow::TryBuy", StringComparison.Ordinal));
    }
}
