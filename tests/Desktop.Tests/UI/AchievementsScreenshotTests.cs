/*
 * Plays one scripted visit to the achievements screen in this process and checks the outcome
 * afterwards. MenuDriver runs the steps in order, polling each wait; the steps copy what they see
 * into locals, and the assertions read those locals only once Run has returned. The last check
 * reads pixels from the screenshot requested before the claim, so it shows the button while it
 * could still be clicked.
 */
using Desktop.Tests.Rendering;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.UI.MainMenu;

namespace Desktop.Tests.UI;

/// <summary>The achievements reached from the lobby by mouse: the badge, the sorted table and a claim the backend agrees with.</summary>
public sealed class AchievementsScreenshotTests : SeededMenuFolder
{
    private const int Width = 1280;
    private const int Height = 720;

    public AchievementsScreenshotTests() : base("fennick-achievements-") { }

    /// <summary>
    /// Looked up afresh on each call and null while the screen is not in the scene, which lets a
    /// wait poll it.
    /// </summary>
    private static AchievementsTable? Table() => MenuDriver.Find("AchievementsScreen(Clone)/List")?.GetComponent<AchievementsTable>();

    private static long Diamonds() => ContentSystem.assets.Find<SOEvents.LongEvent>("Diamond")!.value;

    private static int Claimed() => ContentSystem.assets.Find<Fennick.Configs.AchievementsClaimedData>("AchievementsClaimed")!.Read(204);

    // What the last wait saw, for the message when a run ends before its steps do.
    private string m_Seen = "";

    /// <summary>
    /// A recorded claim is not enough: the wait also needs no pending deltas, so the values read
    /// next are settled ones. The parameter only feeds the message.
    /// </summary>
    private bool Answered(long before)
    {
        m_Seen = $"diamonds {Diamonds()} (before {before}), claimed {Claimed()}, pending {Fennick.Backend.VarnexBase.PendingDeltas}";
        return Claimed() >= 1 && Fennick.Backend.VarnexBase.PendingDeltas == 0;
    }

    [Fact]
    public void TheBadgeLeadsToTheSortedTableAndClaimingTheReachedLevelPaysItsDiamonds()
    {
        int[]? order = null;
        bool[]? claimable = null;
        string? levelsBefore = null, levelsAfter = null;
        long before = 0, after = 0;
        // Both start as true, the failing value, so only the reading step can make the later
        // checks pass.
        bool rolledBack = true, badgeAfter = true;
        string shot = Path.Combine(m_Folder, "achievements.png");
        var (_, unfinished) = new MenuDriver()
            .Until("the achievements badge", () => MenuDriver.Find("LobbyButtons/Achievements/Badge") is { activeSelf: true })
            .Click("LobbyButtons/Achievements")
            .Until("three rows with their names", () => Table() is { rows.Count: 3 } table
                && table.rows.All(r => !string.IsNullOrEmpty(r.sceneObject.transform.Find("Name")?.sceneObject.GetComponent<Text>()?.text)))
            .Frames(3)
            .Do("read the table", () =>
            {
                // Sibling index gives the order on screen, which the order of the rows list need
                // not match.
                var rows = Table()!.rows.OrderBy(r => r.transform.GetSiblingIndex()).ToArray();
                order = rows.Select(r => r.id).ToArray();
                claimable = rows.Select(r => r.sceneObject.transform.Find("Claim")!.sceneObject.GetComponent<Button>()!.interactable).ToArray();
                levelsBefore = MenuDriver.TextOf("AchievementsScreen(Clone)/LevelsCount");
                before = Diamonds();
                // Only requests the capture; the two frames after it let it happen before the
                // click changes the row.
                DesktopApp.screenshotNow = shot;
            })
            .Frames(2)
            .Click("the claim of the first row", () => Table()!.rows.OrderBy(r => r.transform.GetSiblingIndex()).First().sceneObject.transform.Find("Claim")?.sceneObject)
            .Until("the claim answered", () => Answered(before))
            .Frames(3)
            .Do("read the result", () =>
            {
                after = Diamonds();
                levelsAfter = MenuDriver.TextOf("AchievementsScreen(Clone)/LevelsCount");
                rolledBack = ContentSystem.assets.Find<SOEvents.BoolEvent>("ShowRollbackPopup")!.value;
                badgeAfter = ContentSystem.assets.Find<SOEvents.BoolEvent>("AchievementsAvailable")!.value;
            })
            .Run(m_Folder, Width, Height, maxFrames: 6000);

        // Checked first, because the values below mean little when a step was never reached.
        Assert.True(unfinished == null, $"stopped at {unfinished}: {m_Seen}");
        // the sample player hit three enemies: the first level of the hit achievement is reached and sorts first, the others by id
        Assert.Equal(new[] { 204, 201, 207 }, order);
        Assert.Equal(new[] { true, false, false }, claimable);
        Assert.Contains("0", levelsBefore!, StringComparison.Ordinal);
        // The claim pays two diamonds, once: 50 becomes 52.
        Assert.Equal((50L, 52L), (before, after));
        Assert.Contains("1", levelsAfter!, StringComparison.Ordinal);
        Assert.False(rolledBack);
        // Only the first row was claimable, so nothing is left for the badge to announce.
        Assert.False(badgeAfter);
        KeptScreenshots.Keep(shot, "achievements-window.png");
        var image = RgbaImage.Load(shot);
        // the claim button of the first row is drawn in its green
        int green = 0;
        for (int y = Height / 5; y < Height / 2; y++)
            for (int x = Width * 3 / 4; x < Width; x += 2)
            {
                var (r, g, b) = image.Pixel(x, y);
                // Each channel may differ by up to 7. Only every second column is sampled, so 800
                // hits stand for roughly 1600 pixels.
                if (Math.Abs(r - 0x4C) < 8 && Math.Abs(g - 0x9A) < 8 && Math.Abs(b - 0x52) < 8)
                    green++;
            }
        Assert.True(green > 800, $"{green} pixels of the claim button");
    }
}
