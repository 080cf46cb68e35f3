using System.Globalization;
using Engine.Content;
using Fennick.Configs.IAP;
using Fennick.UI.MainMenu;

namespace Desktop.Tests.UI;

/// <summary>
/// The shop on the real desktop with the sample player and the local store, bought from by mouse: the diamond packs
/// show the store's prices, the purchase popup spins and ends in success, the balance rises by the backend's grant,
/// and after a restart the balance and the pack's next tier are the same, moved once.
/// </summary>
public sealed class ShopScreenshotTests : SeededMenuFolder
{
    public ShopScreenshotTests() : base("fennick-shop-") { }

    private static long Diamonds => ContentSystem.assets.Find<SOEvents.LongEvent>("Diamond")!.value;

    private static DiamondPurchaseWindow? Window() => MenuDriver.Find("DiamondPacks")?.GetComponent<DiamondPurchaseWindow>();

    private static DiamondPurchaseItem? Pack(string sku) => Window()?.activeItems.OfType<DiamondPurchaseItem>().FirstOrDefault(p => p.sku == sku);

    private static string? PriceOf(string sku) => Pack(sku)?.transform.Find("Buy/Price")?.sceneObject.GetComponent<Engine.UI.Text>()?.text;

    private static int Response => ContentSystem.assets.Find<IAPStoreSetup>("IAPStoreSetup")!.storeResponse!.value;

    private static string Digits(string? text) => new((text ?? "").Where(char.IsAsciiDigit).ToArray());

    private static MenuDriver OpenDiamonds() => new MenuDriver()
        .Until("the sample player and the store's products", () => Diamonds > 0 && Fennick.Backend.VarnexBuyIAP.IsBillingSupported())
        .Click("TopBar/Shop")
        .Click("ShopScreen(Clone)/Diamonds")
        .Until("the packs priced by the store", () => PriceOf("diamonds_pack_1") is { } p && p.Contains("0.99", StringComparison.Ordinal));

    [Fact]
    public void ADiamondPackBoughtByMouseIsCreditedOnceAndMovesToItsNextTier()
    {
        long start = -1, after = -1, restarted = -1, shownTier = -1, shownBefore = -1;
        string? price = null, title = null, balanceText = null;
        bool spun = false;
        var (popup, unfinished) = OpenDiamonds()
            .Do("the balance and the price before", () => (start, price, shownBefore) = (Diamonds, PriceOf("diamonds_pack_1"), Pack("diamonds_pack_1")!.diamonds))
            .Click("Buy", () => Pack("diamonds_pack_1")?.transform.Find("Buy")?.sceneObject)
            .Until("the popup spinning", () => spun = MenuDriver.Find("IAPPopup/Window/Spinner") != null && Response == IAPStoreSetup.Waiting)
            .Until("the popup's success and the credit", () => Response == IAPStoreSetup.Success && MenuDriver.Find("IAPPopup/Window") != null
                && Diamonds == start + 100 && Digits(MenuDriver.TextOf("PlayerDiamonds")) == (start + 100).ToString(CultureInfo.InvariantCulture))
            .Do("read the popup", () => (title, after) = (MenuDriver.TextOf("IAPPopup/Window/Title"), Diamonds))
            .Run(m_Folder);
        Assert.Null(unfinished);
        Assert.Equal(("XTS0.99", 100L), (price, shownBefore));
        Assert.True(spun);
        Assert.Equal(("Purchase complete", start + 100), (title, after));
        // the popup's window colour at the middle of the screen
        var (r, g, b) = popup.Pixel(popup.width / 2, popup.height / 2 - 100);
        Assert.True(Math.Abs(r - 0x2B) < 12 && Math.Abs(g - 0x35) < 12 && Math.Abs(b - 0x44) < 12, $"no popup window drawn: {r},{g},{b}");

        // the next start: the same balance, the pack at its next tier, nothing restored or credited again
        var (grid, again) = OpenDiamonds()
            .Frames(30)
            .Do("read the shop", () => (restarted, shownTier, balanceText) = (Diamonds, Pack("diamonds_pack_1")!.diamonds, MenuDriver.TextOf("PlayerDiamonds")))
            .Run(m_Folder);
        Assert.Null(again);
        Assert.Equal((start + 100, 120L), (restarted, shownTier));
        Assert.Equal((start + 100).ToString(CultureInfo.InvariantCulture), Digits(balanceText));
        Assert.True(grid.width > 0);
    }
}
