using System.Globalization;
using Engine;
using Engine.Content;
using Fennick.Configs.IAP;
using Fennick.UI.MainMenu;
using Newtonsoft.Json.Linq;

namespace Desktop.Tests.UI;

/// <summary>
/// The special offer on the real desktop with the sample player and the local store: the first offer comes from the
/// backend, the Offer button shows its time left and opens the offer window by mouse, Buy goes through the store,
/// the backend's grant is credited once, and the next offer waits for its delay across a restart until the backend's
/// clock has passed it.
/// </summary>
public sealed class OfferScreenshotTests : SeededMenuFolder
{
    public OfferScreenshotTests() : base("fennick-offer-") { }

    private static T Asset<T>(string name) where T : Engine.ConfigAsset => ContentSystem.assets.Find<T>(name)!;

    private static long Gold => Asset<SOEvents.LongEvent>("Gold").value;

    private static bool Available => Asset<SOEvents.BoolEvent>("OfferAvailable").value;

    private static string? CurrentOffer => Asset<SOEvents.MetaObjectEvent>("CurrentOffer").value?.name;

    private static int Response => Asset<IAPStoreSetup>("IAPStoreSetup").storeResponse!.value;

    private static SpecialOfferWindow? Window() => MenuDriver.Find("OfferPopup/Window")?.GetComponent<SpecialOfferWindow>();

    private static string Cli(params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int code = Varnex.Local.Cli.Program.Run(args, output, errors);
        Assert.True(code == 0, $"{string.Join(' ', args)} failed ({code}): {errors}");
        return output.ToString();
    }

    private static bool WindowShown() => Window() is { rows.Count: 3 } && MenuDriver.Find("OfferPopup/Window/Buy") is { activeInHierarchy: true };

    // the popup opens by itself once the popup queue is empty
    private static MenuDriver OpenOffer() => new MenuDriver(offers: true)
        .Until("the sample player, the store and the first offer's window", () => Gold > 0 && Fennick.Backend.VarnexBuyIAP.IsBillingSupported()
            && Available && WindowShown());

    [Fact]
    public void TheFirstOfferIsShownByMouseBoughtOnceAndItsSuccessorWaitsForItsDelayAcrossARestart()
    {
        string? button = null, title = null, left = null, offer = null;
        long[] amounts = [];
        var (window, unfinished) = OpenOffer()
            // the popup may open before the store lists its prices; it takes the store's price once listed
            .Until("the popup that opened by itself, priced by the store", () => MenuDriver.TextOf("OfferPopup/Window/Buy/Price") == "XTS2.99")
            .Click("OfferPopup/Window/Close")
            .Until("the popup closed", () => Window() == null)
            .Click("OfferButton(Clone)/Offer")
            .Until("the window again from the Offer button, priced by the store", () => WindowShown()
                && MenuDriver.TextOf("OfferPopup/Window/Buy/Price") == "XTS2.99")
            .Frames(10)
            .Do("read the window", () =>
            {
                (button, title, left, offer) = (MenuDriver.TextOf("OfferButton(Clone)/Offer/TimeLeft"), MenuDriver.TextOf("OfferPopup/Window/Title"),
                    MenuDriver.TextOf("OfferPopup/Window/TimeLeft"), CurrentOffer);
                amounts = Window()!.rows.OfType<SpecialOfferRewardCommon>().Select(r => r.amount).ToArray();
            })
            .Run(m_Folder);
        Assert.Null(unfinished);
        Assert.Equal("101", offer);
        Assert.Equal("Recruit offer", title);
        Assert.Equal([20_000L, 200L], amounts);
        // two hours at most, shown to the second
        Assert.Matches(@"^[12]:\d\d:\d\d$", left!);
        Assert.Matches(@"^[12]:\d\d:\d\d$", button!);
        // the window's colour at the middle of the screen
        var (r, g, b) = window.Pixel(window.width / 2, window.height / 2 - 200);
        Assert.True(Math.Abs(r - 0x2B) < 12 && Math.Abs(g - 0x35) < 12 && Math.Abs(b - 0x44) < 12, $"no offer window drawn: {r},{g},{b}");

        // bought by mouse after a restart: the window comes again, the purchase popup ends in success over the menu
        long start = -1, after = -1;
        string? popupTitle = null;
        var (success, notBought) = OpenOffer()
            .Do("the balance before", () => start = Gold)
            .Click("OfferPopup/Window/Buy")
            .Until("the purchase's success and the credit", () => Response == IAPStoreSetup.Success && MenuDriver.Find("IAPPopup/Window") != null
                && Gold == start + 20_000)
            .Frames(5)
            .Do("read the popup", () => (popupTitle, after) = (MenuDriver.TextOf("IAPPopup/Window/Title"), Gold))
            .Run(m_Folder);
        Assert.Null(notBought);
        Assert.Equal(("Purchase complete", start + 20_000), (popupTitle, after));
        var stored = Stored();
        Assert.Equal(2, stored.SelectToken("weapons.usa_rifle_03.pst")?.Value<int>());
        Assert.Equal(102, stored.SelectToken("ofrs.id")?.Value<int>());
        Assert.True(success.width > 0);

        // the next start: the next offer waits for the bought one's end and its delay
        bool shownBeforeDelay = true;
        long goldAgain = -1;
        var (_, restarted) = new MenuDriver(offers: true)
            .Until("the sample player", () => Gold > 0 && Asset<SOEvents.BoolEvent>("OfferBlobReceived").value)
            .Frames(60)
            .Do("read the offer", () => (shownBeforeDelay, goldAgain) = (Available, Gold))
            .Run(m_Folder);
        Assert.Null(restarted);
        Assert.False(shownBeforeDelay);
        Assert.Equal(after, goldAgain);

        // three hours later on the backend's clock the next offer is set up; the sample player owns its weapon, so
        // it gives way to the fallback offer
        Cli("set-skew", (3L * 3_600_000).ToString(CultureInfo.InvariantCulture), "--data", m_Folder);
        string? next = null;
        var (_, later) = new MenuDriver(offers: true)
            .Until("the fallback offer", () => Asset<SOEvents.StringEvent>("OfferID").value == "100")
            .Frames(30)
            .Do("read the offer", () => next = Asset<SOEvents.StringEvent>("OfferID").value)
            .Run(m_Folder);
        Assert.Null(later);
        Assert.Equal("100", next);
        Assert.Equal(100, Stored().SelectToken("ofrs.id")?.Value<int>());
    }

    [Fact]
    public void AnOfferWithACrestShowsTheCrestsIconAndBuyingItGivesThePlayerTheCrest()
    {
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(m_Folder, "backend.db")};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "UPDATE accounts SET document = json_patch(document, '{\"ofrs\": {\"id\": 102}}'), revision = revision + 1";
            Assert.Equal(1, command.ExecuteNonQuery());
        }
        // the backend gives the offer after the one recorded: 103, the offer with a crest
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        string shot = Path.Combine(m_Folder, "offer-crest.png");
        bool owned = false;
        string? shown = null;
        var (_, unfinished) = OpenOffer()
            .Until("the crest row with its icon", () => CrestRow() is { } row && row.transform.Find("Crest") is { sceneObject.activeSelf: true }
                && row.transform.Find("Icon")?.sceneObject.GetComponent<Engine.UI.Image>()?.sprite != null)
            .Frames(5)
            .Do("capture the window", () => (DesktopApp.screenshotNow, shown) = (shot, CurrentOffer))
            .Frames(2)
            .Click("OfferPopup/Window/Buy")
            .Until("the purchase's success", () => Response == IAPStoreSetup.Success && MenuDriver.Find("IAPPopup/Window") != null)
            .Until("the crest owned", () => owned = Asset<Fennick.Configs.Containers.MetaObjectList>("OwnedCrests").data.Any(c => c?.name == "303"))
            .Run(m_Folder);
        Assert.Null(unfinished);
        Assert.Equal("103", shown);
        Assert.True(owned);
        Assert.Equal(2, Stored().SelectToken("crest.303.pst")?.Value<int>());
        KeptScreenshots.Keep(shot, "offer-crest.png");
    }

    private static SceneObject? CrestRow()
        => Window()?.rows.OfType<SpecialOfferRewardItem>().FirstOrDefault(r => r.typeIndex == SpecialOfferRewardItem.CrestType)?.sceneObject;
}
