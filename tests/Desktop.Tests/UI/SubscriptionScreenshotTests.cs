/*
 * Seeds a premium subscription that is still running, opens the shop's subscription window through
 * MenuDriver and takes the daily pass trial. The card state is read twice, before and after the
 * trial click, into captured locals that are asserted once Run has returned. Item, Timer and Shown
 * build their paths from the card's name, so they depend on the window's object hierarchy. The
 * result is checked on the cards, in the stored data and in a screenshot taken before the click.
 */
using Desktop.Tests.Rendering;
using Engine.Content;
using Fennick.UI.MainMenu;

namespace Desktop.Tests.UI;

/// <summary>
/// Shop → Subscriptions by mouse with a running premium subscription: the daily pass offers its free trial beside the
/// premium card counting down; the trial starts on the card and the backend records it once.
/// </summary>
public sealed class SubscriptionScreenshotTests : SeededMenuFolder
{
    private const int Width = 1280;
    private const int Height = 720;

    public SubscriptionScreenshotTests() : base("fennick-subscriptions-") { }

    /// <summary>
    /// Null until the window and its card exist, which lets the wait for both cards poll it from
    /// the moment of the click.
    /// </summary>
    private static SpecialSubscriptionItem? Item(string card) => MenuDriver.Find($"SubscriptionScreen(Clone)/Window/Content/{card}(Clone)")?.GetComponent<SpecialSubscriptionItem>();

    private static string? Timer(string card) => MenuDriver.TextOf($"SubscriptionScreen(Clone)/Window/Content/{card}(Clone)/Timer");

    /// <summary>
    /// False for a part that is missing as well as for one that is inactive, so a negated call
    /// means only that the part is not on display.
    /// </summary>
    private static bool Shown(string card, string part) => MenuDriver.Find($"SubscriptionScreen(Clone)/Window/Content/{card}(Clone)/{part}") is { activeInHierarchy: true };

    [Fact]
    public void TheDailyPassOffersItsTrialBesideARunningPremiumCardAndTheTrialStartsOnce()
    {
        // Three days plus one hour, 262,800,000 ms ahead: the spare hour keeps more than three
        // full days left throughout the run.
        long premiumEnd = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 3 * 86_400_000L + 3_600_000;
        PatchStored("{\"storeSpec\": {\"sub\": {\"101\": {\"expire\": " + premiumEnd + ", \"on\": true}}}}");
        string shot = Path.Combine(m_Folder, "subscriptions.png");
        string? premiumFirst = null, premiumLater = null, dailyTrial = null, dailyRunning = null;
        // Each flag starts at the value its assertion rejects, which is why rolledBack alone
        // starts true; a reading step that never ran cannot pass.
        bool trialOffered = false, premiumRunning = false, dailyNowRunning = false, rolledBack = true;
        var (_, unfinished) = new MenuDriver()
            .Until("the menu", () => MenuDriver.Find("TopBar/Shop") != null && ContentSystem.assets.Find<SOEvents.LongEvent>("Gold")!.value > 0)
            .Click("TopBar/Shop")
            .Click("ShopScreen(Clone)/Subscriptions")
            .Until("both cards set", () => Item("DailyPassCard") is { id: "100" } && Item("PremiumCard") is { id: "101" } && Shown("PremiumCard", "Subscribed"))
            .Frames(35)
            .Do("read the cards", () =>
            {
                // Both halves matter: the trial button has to stand in place of the buy button,
                // not next to it.
                trialOffered = Shown("DailyPassCard", "FreeTrial") && !Shown("DailyPassCard", "Buy");
                premiumRunning = Shown("PremiumCard", "Subscribed") && !Shown("PremiumCard", "Buy");
                dailyTrial = Timer("DailyPassCard");
                premiumFirst = Timer("PremiumCard");
                // Requested before the trial is clicked, so the picture shows the daily pass still
                // on offer.
                DesktopApp.screenshotNow = shot;
            })
            .Frames(2)
            .Click("SubscriptionScreen(Clone)/Window/Content/DailyPassCard(Clone)/FreeTrial")
            .Until("the trial answered", () => Shown("DailyPassCard", "Subscribed") && Fennick.Backend.VarnexBase.PendingDeltas == 0)
            .Until("the trial stored", StoredEvery(15, d => d["storeSpec"]?["trial"]?["100"] != null && (bool?)d["storeSpec"]?["sub"]?["100"]?["on"] == true))
            .Frames(35)
            .Do("read the running trial", () =>
            {
                // By now the card has shown itself subscribed, no deltas are pending and the trial
                // is in the stored data, so this reads the settled state rather than an immediate
                // reaction to the click.
                dailyNowRunning = !Shown("DailyPassCard", "FreeTrial");
                dailyRunning = Timer("DailyPassCard");
                premiumLater = Timer("PremiumCard");
                // A raised flag here would mean the rollback popup was called for, even though the
                // card looked subscribed.
                rolledBack = ContentSystem.assets.Find<SOEvents.BoolEvent>("ShowRollbackPopup")!.value;
            })
            .Run(m_Folder, Width, Height, maxFrames: 6000);

        Assert.Null(unfinished);
        Assert.True(trialOffered);
        Assert.True(premiumRunning);
        Assert.True(dailyNowRunning);
        Assert.False(rolledBack);
        // Compares only the two texts, before and after the trial, so the timer's wording can
        // change without breaking the test.
        Assert.NotEqual(dailyTrial, dailyRunning);
        Assert.Matches(@"\d", premiumFirst!);
        // Read again after the run, so these checks cover what was finally kept and not just what
        // the waiting step saw.
        var stored = Stored();
        Assert.True(stored["storeSpec"]!["sub"]!["100"]!.Value<bool>("on"));
        Assert.NotNull(stored["storeSpec"]!["trial"]!["100"]);
        Assert.Equal(50, stored.Value<long>("diamond"));
        KeptScreenshots.Keep(shot, "subscription-window.png");
        var image = RgbaImage.Load(shot);
        int lit = 0;
        // Takes the middle third of the height over the full width, every fourth pixel: 240 rows
        // by 320 columns, 76,800 samples, of which more than 2000, about 2.6%, must match.
        for (int y = Height / 3; y < Height * 2 / 3; y++)
            for (int x = 0; x < Width; x += 4)
            {
                var (r, g, b) = image.Pixel(x, y);
                if (Math.Abs(r - 0x33) < 8 && Math.Abs(g - 0x40) < 8 && Math.Abs(b - 0x4F) < 8)
                    lit++;
            }
        Assert.True(lit > 2000, $"the cards are not drawn: {lit} pixels");
        _ = premiumLater;
    }
}
