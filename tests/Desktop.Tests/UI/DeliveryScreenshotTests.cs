using Desktop.Tests.Rendering;
using Engine.Content;
using Fennick.Configs;
using Fennick.UI.MainMenu;
using static Fennick.UI.MainMenu.LootboxDeliveryCard.DeliveryState;

namespace Desktop.Tests.UI;

/// <summary>
/// The supply deliveries reached from the lobby by mouse with the sample player's waiting and finished deliveries: the
/// waiting one started and counting down beside the claimable one, then finished at once for its price, which the
/// backend charges alike, and the lootbox window opened with its box.
/// </summary>
public sealed class DeliveryScreenshotTests : SeededMenuFolder
{
    private const int Width = 1280;
    private const int Height = 720;

    public DeliveryScreenshotTests() : base("fennick-delivery-") { }

    private static LootboxDeliveryCard? Card(int i) => MenuDriver.Find($"DeliveryPopup/Window/Cards/Card{i}")?.GetComponent<LootboxDeliveryCard>();

    private static long Diamonds => ContentSystem.assets.Find<SOEvents.LongEvent>("Diamond")!.value;

    private static bool Settled => Fennick.Backend.VarnexBase.PendingDeltas == 0;

    [Fact]
    public void AStartedDeliveryCountsDownBesideAFinishedOneAndItsInstantFinishOpensTheLootboxWindow()
    {
        string shot = Path.Combine(m_Folder, "deliveries.png");
        LootboxDeliveryCard.DeliveryState[] states = [];
        string? firstTime = null, laterTime = null;
        long before = -1, price = -1, after = -1;
        int boxes = -1;
        bool badge = false, rolledBack = true;
        var (_, unfinished) = new MenuDriver()
            .Until("the sample deliveries and the badge", () => ContentSystem.assets.Find<LootboxDeliveryData>("LootboxDeliveries") is { count: 2 }
                && MenuDriver.Find("LobbyButtons/Deliveries/Badge") is { activeSelf: true })
            .Do("note the badge", () => badge = true)
            .Click("LobbyButtons/Deliveries")
            .Until("the four cards", () => Card(0) is { state: Available } && Card(1) is { state: Claimable })
            .Click("DeliveryPopup/Window/Cards/Card0/Start")
            .Until("the started delivery answered", () => Card(0) is { state: Running } && Settled && MenuDriver.TextOf("DeliveryPopup/Window/Cards/Card0/Body/Timer") is { Length: 8 })
            .Do("read the cards", () =>
            {
                states = Enumerable.Range(0, 4).Select(i => Card(i)!.state).ToArray();
                firstTime = MenuDriver.TextOf("DeliveryPopup/Window/Cards/Card0/Body/Timer");
            })
            // the next shown second, however much of the first one was left
            .Until("the countdown moving on", () => MenuDriver.TextOf("DeliveryPopup/Window/Cards/Card0/Body/Timer") is { } t && t != firstTime)
            .Do("read the countdown", () =>
            {
                laterTime = MenuDriver.TextOf("DeliveryPopup/Window/Cards/Card0/Body/Timer");
                before = Diamonds;
                price = Card(0)!.shownPrice;
                DesktopApp.screenshotNow = shot;
            })
            .Frames(2)
            .Click("DeliveryPopup/Window/Cards/Card0/Instant")
            .Until("the lootbox window with the delivered box", () => MenuDriver.Find("LootboxScreen(Clone)") != null && Settled)
            .Frames(3)
            .Do("read the balance", () =>
            {
                after = Diamonds;
                boxes = ContentSystem.assets.Find<LootboxRewardData>("LootboxRewards")!.count;
                rolledBack = ContentSystem.assets.Find<SOEvents.BoolEvent>("ShowRollbackPopup")!.value;
            })
            .Run(m_Folder, Width, Height, maxFrames: 6000);

        Assert.Null(unfinished);
        Assert.True(badge);
        Assert.Equal([Running, Claimable, Empty, DailyPassLock], states);
        Assert.Matches(@"^00:59:\d\d$", firstTime!);
        Assert.True(string.CompareOrdinal(laterTime, firstTime) < 0, $"{firstTime} then {laterTime}");
        // a delivery of an hour for 20 diamonds, barely started: the whole price, in whole diamonds, as the backend charged it
        Assert.Equal((20L, before - 20), (price, after));
        Assert.Equal(1, boxes);
        Assert.False(rolledBack);
        var stored = Stored();
        Assert.Equal(after, stored.Value<long>("diamond"));
        Assert.Null(stored["box"]!["slots"]!["0"]);
        Assert.NotNull(stored["box"]!["slots"]!["1"]);
        KeptScreenshots.Keep(shot, "delivery-window.png");
        var image = RgbaImage.Load(shot);
        // the four card backgrounds in a row across the middle of the popup
        int cards = 0;
        for (int i = 0; i < 4; i++)
        {
            int x = Width / 2 + (int)((i - 1.5) * 264), count = 0;
            for (int y = Height / 2 - 60; y < Height / 2 + 60; y++)
                for (int dx = -100; dx <= 100; dx += 4)
                {
                    var (r, g, b) = image.Pixel(x + dx, y);
                    if (Math.Abs(r - 0x33) < 8 && Math.Abs(g - 0x40) < 8 && Math.Abs(b - 0x4F) < 8)
                        count++;
                }
            if (count > 300)
                cards++;
        }
        Assert.Equal(4, cards);
    }
}
