/*
 * Drives the real desktop through scripted MenuDriver steps and checks the result in three places:
 * on screen, in the client's asset values and in the backend's stored document. Each test runs
 * against the seeded folder m_Folder, so anything granted has to be written there before the
 * desktop starts. The lookup helpers return null while their object is absent, which lets an Until
 * step poll them frame after frame. Stored() is read only after Run has returned.
 */
using Engine.Content;
using Fennick.Configs.IAP;
using Fennick.UI.MainMenu;
using SOEvents;

namespace Desktop.Tests.UI;

/// <summary>
/// The live event the sample backend runs (Halloween), on the real desktop by mouse: its pack is downloaded, the lobby
/// shows its banner, the banner opens the shop's event tab where a helmet is bought for pumpkins, and a diamond pack
/// shows the event's bonus badge and credits that bonus.
/// </summary>
public sealed class LiveopScreenshotTests : SeededMenuFolder
{
    public LiveopScreenshotTests() : base("fennick-liveop-") { }

    /// <summary>
    /// The client's own balance, read from its asset; the backend's figure is the "pmp" value of
    /// Stored().
    /// </summary>
    private static long Pumpkins => ContentSystem.assets.Find<LongEvent>("Pumpkin")!.value;

    private const string Banner = "LiveopBanner(Clone)/Banner/Content/HalloweenBanner(Clone)";
    private const string Shop = "EventShop(Clone)/Content/HalloweenShop(Clone)";

    private static VarnexOfferItemPurchase? Helmet() => MenuDriver.Find(Shop + "/Helmets")?.GetComponentsInChildren<VarnexOfferItemPurchase>(false)
        .FirstOrDefault(r => r.itemId == "usa_helmet_03");

    /// <summary>
    /// Runs the backend's command line inside this process on the same data folder the desktop will
    /// use. The amount is formatted with the invariant culture so that the machine's locale cannot
    /// change it, and a non-zero exit code fails the test with the command's error text.
    /// </summary>
    private void Grant(string option, int amount)
    {
        using var errors = new StringWriter();
        int code = Varnex.Local.Cli.Program.Run(["grant", "--account", Platform.GameServices.current.userId, option, amount.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data", m_Folder], TextWriter.Null, errors);
        Assert.True(code == 0, errors.ToString());
    }

    [Fact]
    public void TheEventBannerOpensTheEventShopWhereAHelmetIsBoughtForPumpkins()
    {
        Grant("--pumpkin", 500);
        string? title = null, price = null;
        var (shot, unfinished) = new MenuDriver()
            .Until("the event's banner, once its pack is downloaded", () => MenuDriver.Find(Banner) != null && Pumpkins == 500)
            .Click(Banner)
            .Until("the event shop on its tab", () => Helmet() is { } row && row.transform.Find("Buy")!.sceneObject.activeSelf)
            .Do("read the shop", () => (title, price) = (MenuDriver.TextOf(Shop + "/Title"), MenuDriver.TextOf(Shop + "/Helmets/" + Helmet()!.name + "/Buy/Price")))
            .Click("Buy", () => Helmet()?.transform.Find("Buy")?.sceneObject)
            // shown at once, stored once the backend has answered
            .Until("the helmet bought and answered", () => Helmet() is { } row && row.transform.Find("Bought")!.sceneObject.activeSelf && Pumpkins == 200
                && Fennick.Backend.VarnexBase.PendingDeltas == 0)
            .Frames(20)
            .Run(m_Folder);
        Assert.Null(unfinished);
        Assert.Equal(("Halloween event", "300"), (title, price));
        var stored = Stored();
        // 500 granted less the price of 300 leaves 200.
        Assert.Equal((200L, 2), (stored.Value<long>("pmp"), (int)stored.SelectToken("helmets.usa_helmet_03.pst")!));
        // the shop's event colour fills the middle of the screen
        var (r, g, b) = shot.Pixel(shot.width / 4, shot.height / 2);
        // Each channel may be up to 15 off: red 0x5A is 90, so 75 to 105 passes. The pixel is
        // taken a quarter of the way across, at half height.
        Assert.True(Math.Abs(r - 0x5A) < 16 && Math.Abs(g - 0x2E) < 16 && Math.Abs(b - 0x12) < 16, $"no event shop drawn: {r},{g},{b}");
    }

    private static DiamondPurchaseItem? Pack(string sku) => MenuDriver.Find("DiamondPacks")?.GetComponent<DiamondPurchaseWindow>()?.activeItems
        .OfType<DiamondPurchaseItem>().FirstOrDefault(p => p.sku == sku);

    /// <summary>
    /// Null until the pack and its badge exist; a second active bonus badge on the same pack makes
    /// SingleOrDefault throw.
    /// </summary>
    private static string? BadgeOf(string sku) => Pack(sku)?.transform.Find("Badges")?.sceneObject.GetComponentsInChildren<VarnexOfferSingleBonusPurchaseDisplay>(false)
        .SingleOrDefault()?.sceneObject.GetComponentInChildren<Engine.UI.Text>()?.text;

    private static int Response => ContentSystem.assets.Find<IAPStoreSetup>("IAPStoreSetup")!.storeResponse!.value;

    [Fact]
    public void ADiamondPackShowsTheEventsBonusBadgeAndItsPurchaseCreditsTheBonus()
    {
        string? badge = null;
        var (_, unfinished) = new MenuDriver()
            .Until("the event prepared and the store's products", () => MenuDriver.Find(Banner) != null && Fennick.Backend.VarnexBuyIAP.IsBillingSupported())
            .Click("TopBar/Shop")
            .Click("ShopScreen(Clone)/Diamonds")
            .Until("the pack's bonus badge", () => (badge = BadgeOf("diamonds_pack_1")) == "+10")
            .Click("Buy", () => Pack("diamonds_pack_1")?.transform.Find("Buy")?.sceneObject)
            .Until("the purchase and its bonus credited", () => Response == IAPStoreSetup.Success && Pumpkins == 10)
            .Run(m_Folder);
        Assert.Null(unfinished);
        Assert.Equal("+10", badge);
        // Nothing is granted in this test, and the other one sees exactly 500 after granting 500,
        // so the seeded balance is zero and these 10 are the bonus alone.
        Assert.Equal(10L, Stored().Value<long>("pmp"));
    }
}
