/*
 * Opens the daily deeds from the lobby, reads the fresh set, then reshuffles the first card twice
 * and follows the diamond balance. Settled separates the two reshuffles by the count kept in the
 * deed and holds the script until no change is pending. Balances and price are copied between the
 * steps and compared after Run, while the drawing is judged from a shot taken before the first
 * reshuffle.
 */
using Desktop.Tests.Rendering;
using Engine;
using Engine.Content;
using Fennick.UI.MainMenu;

namespace Desktop.Tests.UI;

/// <summary>The daily deeds reached from the lobby by mouse: a new set dealt at start, the countdown, a free then a paid reshuffle.</summary>
public sealed class DeedsScreenshotTests : SeededMenuFolder
{
    private const int Width = 1280;
    private const int Height = 720;

    public DeedsScreenshotTests() : base("fennick-deeds-") { }

    /// <summary>
    /// Null until the window and its card exist, which lets the wait conditions poll it from the
    /// start.
    /// </summary>
    private static DeedsCard? Card(int i) => MenuDriver.Find($"DeedsScreen(Clone)/Cards/Card{i}")?.GetComponent<DeedsCard>();

    private static long Diamonds() => ContentSystem.assets.Find<SOEvents.LongEvent>("Diamond")!.value;

    /// <summary>
    /// The shuffle count is a running total for the deed, 1 after the free reshuffle and 2 after
    /// the paid one, so the card's earlier state cannot end the second wait. The pending check
    /// makes sure the balance is read after the backend has answered.
    /// </summary>
    private static bool Settled(int i, int shuffles) => Card(i) is { deed: { } d, generating: false } && d.shfl == shuffles
        && Fennick.Backend.VarnexBase.PendingDeltas == 0;

    [Fact]
    public void ANewSetLightsTheBadgeTheWindowCountsDownAndTheSecondReshuffleCostsTheRanksPrice()
    {
        bool badge = false, rolledBack = true;
        string? timeLeft = null;
        string[]? tracks = null;
        long before = 0, afterFree = 0, afterPaid = 0, cost = 0;
        string shot = Path.Combine(m_Folder, "deeds.png");
        var (_, unfinished) = new MenuDriver()
            .Until("a dealt set of deeds and the badge", () => ContentSystem.assets.Find<Fennick.Configs.DeedsData>("Deeds") is { m_Data.Count: 3 }
                && MenuDriver.Find("LobbyButtons/Deeds/Badge") is { activeSelf: true })
            .Do("note the badge", () => badge = true)
            .Click("LobbyButtons/Deeds")
            .Until("three painted cards and the time left", () => Enumerable.Range(0, 3).All(i => Card(i)?.deed != null)
                && MenuDriver.TextOf("DeedsScreen(Clone)/TimeLeft") is { Length: > 0 })
            .Frames(3)
            .Do("read the window", () =>
            {
                timeLeft = MenuDriver.TextOf("DeedsScreen(Clone)/TimeLeft");
                tracks = Enumerable.Range(0, 3).Select(i => MenuDriver.TextOf($"DeedsScreen(Clone)/Cards/Card{i}/Track")!).ToArray();
                before = Diamonds();
                // Taken before the first click on Shuffle, so the picture shows the set as it was
                // dealt.
                DesktopApp.screenshotNow = shot;
            })
            .Frames(2)
            .Click("DeedsScreen(Clone)/Cards/Card0/Shuffle")
            .Until("the free reshuffle answered", () => Settled(0, 1))
            .Do("read the price of the next", () =>
            {
                afterFree = Diamonds();
                // Has to be read between the two reshuffles: by now the free one is used up and
                // the card holds the price of the paid one.
                cost = Card(0)!.cost;
            })
            .Click("DeedsScreen(Clone)/Cards/Card0/Shuffle")
            .Until("the paid reshuffle answered", () => Settled(0, 2))
            .Frames(3)
            .Do("read the balance", () =>
            {
                afterPaid = Diamonds();
                rolledBack = ContentSystem.assets.Find<SOEvents.BoolEvent>("ShowRollbackPopup")!.value;
            })
            .Run(m_Folder, Width, Height, maxFrames: 6000);

        Assert.Null(unfinished);
        Assert.True(badge);
        Assert.Matches(@"\d", timeLeft!);
        // A newly dealt deed has no progress, so each track must start at 0, whatever its goal is.
        Assert.All(tracks!, t => Assert.Matches(@"^0 / \d+$", t));
        // the sample player is rank 4: the reshuffle after the free one costs that rank's 12 diamonds, and the backend agrees
        Assert.Equal((50L, 50L, 12L, 38L), (before, afterFree, cost, afterPaid));
        Assert.False(rolledBack);
        KeptScreenshots.Keep(shot, "deeds-window.png");
        var image = RgbaImage.Load(shot);
        // three card backgrounds side by side across the middle of the screen
        for (int i = 0; i < 3; i++)
        {
            // The centre of card i, at about 224, 640 and 1056 for a width of 1280.
            int x = (int)(Width * (0.03 + i * 0.325 + 0.145)), count = 0;
            // Samples the middle third of the height, 240 rows of 81 points or 19440 in all; 1500
            // matches are enough, which leaves room for text and pictures on the card.
            for (int y = Height / 3; y < Height * 2 / 3; y++)
                for (int dx = -120; dx <= 120; dx += 3)
                {
                    var (r, g, b) = image.Pixel(x + dx, y);
                    if (Math.Abs(r - 0x26) < 6 && Math.Abs(g - 0x30) < 6 && Math.Abs(b - 0x3C) < 6)
                        count++;
                }
            Assert.True(count > 1500, $"card {i} is not drawn: {count} pixels");
        }
    }
}
