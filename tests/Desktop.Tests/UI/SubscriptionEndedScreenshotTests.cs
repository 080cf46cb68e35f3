/*
 * Seeds the stored data with a subscription about to expire, scripts the menu with MenuDriver, and
 * asserts afterwards on what the steps saw. Popup and Running are the probes that the waiting
 * steps poll. Steps hand their findings over through captured locals, so the assertions mean
 * something only after Run has returned. The screenshot requested in the middle of the run is
 * checked last, by counting pixels of one colour.
 */
using Desktop.Tests.Rendering;
using Engine.Content;
using Fennick.UI.MainMenu;

namespace Desktop.Tests.UI;

/// <summary>
/// A premium subscription with renewal off runs out while the menu is open: the ended popup comes up once with the
/// premium card in it, and closing it by mouse leaves no second one behind.
/// </summary>
public sealed class SubscriptionEndedScreenshotTests : SeededMenuFolder
{
    private const int Width = 1280;
    private const int Height = 720;
    // long enough for the menu to be up and the subscription seen running before it ends, even on a loaded machine
    private const long RunsForMs = 30_000;

    public SubscriptionEndedScreenshotTests() : base("fennick-subscription-ended-") { }

    /// <summary>
    /// Looks the popup up afresh on each call, so the same probe serves both waits: non-null with
    /// an active card while open, null once closed.
    /// </summary>
    private static SubscriptionEndedPopup? Popup() => MenuDriver.Find("SubscriptionEndedPopup")?.GetComponent<SubscriptionEndedPopup>();

    /// <summary>
    /// A missing asset, an uninitialized dictionary, an absent key and a false value all give
    /// false, so this can be polled before the timers are set up.
    /// </summary>
    private static bool Running(string key) =>
        ContentSystem.assets.Find<Fennick.Configs.Containers.RuntimeBoolEventDictionary>("SubscriptionTimersRunning") is { } running
        && running.initialized && running.Get(key) is { value: true };

    [Fact]
    public void APremiumSubscriptionThatRunsOutWithRenewalOffShowsItsCardInTheEndedPopupOnce()
    {
        // The 30 seconds count from here, so starting the desktop and reaching the menu use up
        // part of them.
        long end = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + RunsForMs;
        PatchStored("{\"storeSpec\": {\"sub\": {\"101\": {\"expire\": " + end + ", \"on\": false}}}}");
        string shot = Path.Combine(m_Folder, "subscription-ended.png");
        // Set inside the polled condition below, which passes only on true; the run therefore
        // cannot reach the popup wait without having seen the subscription active.
        bool seenRunning = false;
        string? cardId = null;
        bool cardInWindow = false;
        // Minus one differs from the expected zeros, so a count that was never taken cannot pass.
        int popupsAfterClose = -1, queuedAfterClose = -1;
        var (_, unfinished) = new MenuDriver()
            .Until("the menu", () => MenuDriver.Find("TopBar/Shop") != null)
            .Until("premium running", () => seenRunning = Running("101"))
            .Until("the ended popup with its card", () => Popup()?.shownCard is { activeInHierarchy: true })
            .Frames(20)
            .Do("read the popup", () =>
            {
                var card = Popup()!.shownCard!;
                cardId = card.GetComponent<SpecialSubscriptionItem>()?.id;
                var inner = ((Engine.RectTransform)card.transform).GetWorldBox();
                var window = ((Engine.RectTransform)MenuDriver.Find("SubscriptionEndedPopup/Window")!.transform).GetWorldBox();
                // Edges may touch: a card exactly as wide as the window still counts as inside.
                cardInWindow = inner.xMin >= window.xMin && inner.xMax <= window.xMax && inner.yMin >= window.yMin && inner.yMax <= window.yMax;
                // Only requests the picture; the two frames that follow come before the click that
                // closes the popup.
                DesktopApp.screenshotNow = shot;
            })
            .Frames(2)
            .Click("SubscriptionEndedPopup/Window/Close")
            .Until("the popup closed", () => Popup() == null)
            .Frames(90)
            .Do("count what is left", () =>
            {
                // The 90 frames before this give a second popup time to appear; the queue count
                // below catches one still waiting to be shown.
                popupsAfterClose = Engine.SceneObject.Find("SubscriptionEndedPopup") is { activeInHierarchy: true } ? 1 : 0;
                queuedAfterClose = ContentSystem.assets.Find<Fennick.Configs.Containers.StringQueue>("SubscriptionEndedQueue")!.count;
            })
            .Run(m_Folder, Width, Height, maxFrames: 9000);

        Assert.Null(unfinished);
        Assert.True(seenRunning);
        Assert.Equal("101", cardId);
        Assert.True(cardInWindow, "the ended card stands outside the popup's window");
        Assert.Equal((0, 0), (popupsAfterClose, queuedAfterClose));
        KeptScreenshots.Keep(shot, "subscription-ended.png");
        var image = RgbaImage.Load(shot);
        // the popup's window and the card on it in the middle of the screen
        int lit = 0;
        // Samples 240 rows by 320 columns, 76,800 pixels; the threshold of 1000 is about 1.3% of
        // them.
        for (int y = Height / 3; y < Height * 2 / 3; y++)
            for (int x = Width / 4; x < Width * 3 / 4; x += 2)
            {
                var (r, g, b) = image.Pixel(x, y);
                // Each channel may differ by at most 7, so red passes from 44 to 58.
                if (Math.Abs(r - 0x33) < 8 && Math.Abs(g - 0x40) < 8 && Math.Abs(b - 0x4F) < 8)
                    lit++;
            }
        Assert.True(lit > 1000, $"the ended card is not drawn: {lit} pixels");
    }
}
