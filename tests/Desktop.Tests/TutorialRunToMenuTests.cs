using System.Numerics;
using Desktop.Tests.Rendering;
using Desktop.Tests.UI;
using Engine;
using Engine.Content;
using Fennick.Tutorial;
using Fennick.UI.PlayerControl;

namespace Desktop.Tests;

/// <summary>
/// The first tutorial played through by mouse: "Tutorial" on the lobby, then the hints (the shoot hint with a bot
/// under the crosshair, a tap on Shoot, drags to the second bot, Shoot again) up to the last step, which returns to the
/// menu with the progress stored; a second start of the desktop on the same data folder reads that progress back.
/// </summary>
public class TutorialRunToMenuTests
{
    private static T? Asset<T>(string name) where T : ConfigAsset => ContentSystem.assets?.Find<T>(name);

    private static int StepIndex() => SceneManager.activeScene.name == "Tutorial" ? Asset<SOEvents.IntEvent>("TutorialStepIndex")?.value ?? -1 : -1;

    private static bool InSight() => SceneManager.activeScene.name == "Tutorial" && Asset<SOEvents.BoolEvent>("TutorialCompetitorInSight")?.value == true;

    /// <summary>
    /// The live bot left after the first kill as the view sees it: the whole angle to its middle, and the signed turn
    /// to it about the vertical (positive to the right), in degrees.
    /// </summary>
    private static (float Angle, float Yaw) ToLiveBot()
    {
        var competitors = SceneObject.Find("Competitors")?.GetComponent<CompetitorsController>();
        var camera = SceneObject.Find("PlayerRig")?.transform.Find("MatchCamera");
        var bot = competitors?.m_Competitors.FirstOrDefault(c => c.m_Object is { activeInHierarchy: true } && c.m_HealthData.m_CurrentHealth > 0);
        if (bot?.m_Object == null || camera == null)
            return (float.NaN, float.NaN);
        var forward = Vector3.Normalize(camera.forward);
        var to = Vector3.Normalize(bot.m_Object.transform.position + new Vector3(0f, 0.9f, 0f) - camera.position);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(forward, to), -1f, 1f)) * 180f / MathF.PI;
        float yaw = (MathF.Atan2(to.X, to.Z) - MathF.Atan2(forward.X, forward.Z)) * 180f / MathF.PI;
        return (angle, yaw);
    }

    /// <summary>
    /// Aims at the live bot by drags across the swipe area and fires with a click on Shoot, until the step after the
    /// kill is current. Each drag waits for the view to come to rest (the swipe has inertia); the turn a drag gave per
    /// pixel sizes the next one, so the view closes on the bot under any frame rate; a shot that missed is aimed again.
    /// </summary>
    private static Func<bool> AimAndShoot(int stepAfterKill)
    {
        var live = new LiveMatch();
        int pixels = 30, drags = 0, still = 0, waited = 0;
        float before = 0f, last = float.NaN, perPixel = float.NaN;
        string phase = "settle";
        return () =>
        {
            live.Frame();
            if (live.pointer == null)
                return false;
            if (StepIndex() == stepAfterKill)
                return true;
            var (angle, yaw) = ToLiveBot();
            switch (phase)
            {
                case "settle":
                case "turned":
                    still = MathF.Abs(yaw - last) < 0.01f ? still + 1 : 0;
                    last = yaw;
                    if (still < 3)
                        return false;
                    if (phase == "turned" && MathF.Abs(yaw - before) > 0.05f)
                        perPixel = (yaw - before) / pixels;
                    phase = "settle";
                    // "in sight" is a wider cone than the body: the shot waits for the view on the bot's middle
                    if (InSight() && angle < 0.4f)
                    {
                        phase = "shoot";
                        return false;
                    }
                    if (drags++ > 60)
                        throw new InvalidOperationException($"no bot came under the crosshair ({angle:0.00}° off)");
                    if (MenuDriver.Find("SwipeCanvas/SwipeArea") is not { } area)
                        return false;
                    pixels = float.IsNaN(perPixel) ? pixels : (int)Math.Clamp(MathF.Round(-yaw / perPixel), -60f, 60f);
                    if (pixels == 0)
                        pixels = -yaw / perPixel > 0 ? 1 : -1;
                    var centre = MenuDriver.Centre(area);
                    before = yaw;
                    live.MoveTo((centre.X - pixels - Math.Sign(pixels), centre.Y + 40));
                    phase = "drag";
                    return false;
                case "drag":
                    // slow drags of one pixel a move, so the swipe's inertia adds little to them
                    if (!live.Drag(Math.Abs(pixels) + 1, Math.Sign(pixels)))
                        return false;
                    phase = "turned";
                    still = 0;
                    return false;
                case "shoot":
                    if (!live.Click(static () => MenuDriver.Find("AimCanvas/TutorialButtons/ShootButton") is { } b ? MenuDriver.Centre(b) : null))
                        return false;
                    waited = 0;
                    phase = "wait";
                    return false;
                default:
                    // a miss leaves the step as it was: aim again
                    if (++waited > 45)
                    {
                        phase = "settle";
                        still = 0;
                    }
                    return false;
            }
        };
    }

    /// <summary>
    /// Adds the first tutorial played by mouse to a script: "Tutorial" on the lobby, the shoot hint with a bot under the
    /// crosshair (<paramref name="atHint"/> runs on its frame, and may ask for a screenshot), a tap on Shoot, the second
    /// bot aimed at by drags and shot, and the menu again; <paramref name="finished"/> hears the progress the tutorial
    /// left as it ended.
    /// </summary>
    internal static MenuDriver PlayFirstTutorial(MenuDriver driver, Action atHint, Action<int> finished) => driver
        .Until("the tutorial button takes presses", TutorialButtonTakesPresses)
        .Click("MainMenuCanvas/LobbyButtons/TutorialButton")
        .Until("the shoot hint with a bot under the crosshair", () => StepIndex() == 2 && InSight()
            && MenuDriver.Find("AimCanvas/TutorialButtons/ShootButton") != null)
        .Do("the shoot hint", atHint)
        .Frames(2)
        .Click("AimCanvas/TutorialButtons/ShootButton")
        .Until("the second enemy's hint", () => StepIndex() == 3)
        .Until("the second bot shot", AimAndShoot(4))
        .Do("the progress", () => finished(Asset<SOEvents.IntEvent>("TutorialFirstBattleState")!.value))
        .Until("the menu again", () => SceneManager.activeScene.name == "MainMenu" && MenuDriver.Find("MainMenuCanvas/LobbyButtons/TutorialButton") != null);

    /// <summary>The lobby's Tutorial button is shown and nothing (a popup, a closing screen) covers it.</summary>
    internal static bool TutorialButtonTakesPresses() =>
        MenuDriver.Find("MainMenuCanvas/LobbyButtons/TutorialButton") is { } button && MenuDriver.Hittable(button);

    /// <summary>The hint's text shown at the top of the tutorial's view.</summary>
    internal static string? Hint() => MenuDriver.TextOf("AimCanvas/Hint/Text");

    private static int Count(RgbaImage image, int x0, int x1, int y0, int y1, Func<(byte r, byte g, byte b), bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(image.height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(image.width, x1); x++)
                n += match(image.Pixel(x, y)) ? 1 : 0;
        return n;
    }

    // the hint's dark panel over the sky
    private static bool HintPanel((byte r, byte g, byte b) p) => p.r is > 30 and < 70 && p.g is > 45 and < 85 && p.b is > 60 and < 105;

    private static bool Sky((byte r, byte g, byte b) p) => p.b > 200 && p.g > 170 && p.r is > 120 and < 200;

    private static bool EnemyRed((byte r, byte g, byte b) p) => p.r > 110 && p.r > p.g * 2 && p.r > p.b * 2;

    [Fact]
    public void TheFirstTutorialFollowedByItsHintsReturnsToTheMenuAndASecondStartReadsTheStoredProgress()
    {
        string folder = Directory.CreateTempSubdirectory("fennick-tutorial-run-").FullName;
        string hint = Path.Combine(folder, "hint.png"), menuShot = Path.Combine(folder, "menu.png");
        string? hintText = null;
        int finished = -1, storedAfterRestart = -1;
        try
        {
            var (menu, unfinished) = PlayFirstTutorial(new MenuDriver(), () =>
                {
                    hintText = Hint();
                    DesktopApp.screenshotNow = hint;
                }, progress => finished = progress)
                .Frames(30)
                .Do("the menu screenshot", () => DesktopApp.screenshotNow = menuShot)
                .Frames(2)
                .Run(folder, 640, 360, maxFrames: 6000);
            Assert.Null(unfinished);
            Assert.Equal("Tap Shoot to fire.", hintText);
            Assert.Equal(2, finished);
            KeptScreenshots.Keep(hint, "tutorial_hint_bot_in_sight.png");
            KeptScreenshots.Keep(menuShot, "tutorial_back_in_the_menu.png");
            var shot = RgbaImage.Load(hint);
            Assert.True(Count(shot, 0, shot.width, 0, shot.height / 6, HintPanel) > 2000, "no hint panel at the top");
            // the bot's red body within a few pixels of the crosshair in the middle
            int cx = shot.width / 2, cy = shot.height / 2;
            Assert.True(Count(shot, cx - 8, cx + 8, cy - 8, cy + 12, EnemyRed) > 0, "no bot under the crosshair");
            var back = RgbaImage.Load(menuShot);
            // the menu, not the tutorial's sky
            Assert.True(Count(shot, 0, shot.width, shot.height / 6, shot.height / 3, Sky) > 1000, "no sky in the tutorial");
            Assert.Equal(0, Count(back, 0, back.width, back.height / 6, back.height / 3, Sky));
            Assert.True(menu.width > 0);

            var (_, again) = new MenuDriver()
                .Until("the stored progress", () => Asset<SOEvents.BoolEvent>("TutorialStatesReceived")?.value == true)
                .Do("the progress read", () => storedAfterRestart = Asset<SOEvents.IntEvent>("TutorialFirstBattleState")!.value)
                .Run(folder, 640, 360);
            Assert.Null(again);
            Assert.Equal(2, storedAfterRestart);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
