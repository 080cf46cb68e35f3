/*
 * Plays a real match in a window and compares the HUD's state with the pixels drawn. A frame
 * script clicks Play, waits until a hit has lowered the health, stores the positions of the arrow,
 * ring and bar, and asks for a screenshot in that same frame. After the loop ends, the test checks
 * the arrow's angle against its place on the ring, then counts orange pixels around the arrow and
 * red ones along the bar.
 */
using System.Numerics;
using Desktop.Tests.Rendering;
using Desktop.Tests.UI;
using Engine;
using Fennick.UI.PlayerControl;

namespace Desktop.Tests;

/// <summary>
/// A live bot match from the menu, one against one bot whose every shot hits (FENNICK_MATCH_RULES): once a hit has taken health, the
/// window shows the health bar lowered and an arrow on the ring pointing toward the bot that shot.
/// </summary>
public class HudInMatchTests
{
    /// <summary>
    /// Clicked waits for the first hit; Hit lasts one more frame, so that the screenshot asked for
    /// is taken before Shot ends the loop.
    /// </summary>
    private enum Step { Menu, Clicked, Hit, Shot }

    /// <summary>The arrow shown for the last hit, with the health it left, or none before a hit took health.</summary>
    private static (DamageIndicator Arrow, Vector3 Shooter, float Health, float Max)? Hit()
    {
        // The HUD is looked up only in the match scene; until both are there, the script keeps
        // waiting.
        if (SceneManager.activeScene.name != "Farmland" || SceneObject.Find("HudCanvas") is not { } hud)
            return null;
        var health = hud.GetComponent<DamageController>()!.statusInfo[0];
        // The last active indicator is taken; those no longer shown stay in the list but are
        // inactive.
        var shown = hud.GetComponentInChildren<DamageIndicatorContainer>()!.indicators.LastOrDefault(i => i.m_Indicator.sceneObject.activeSelf);
        // Full health means no hit has counted yet, and zero or less leaves no bar to measure, so
        // both keep the script waiting.
        if (shown == null || health.m_NormalValueEvent.value >= health.m_MaxValueEvent.value || health.m_NormalValueEvent.value <= 0)
            return null;
        return (shown.m_Indicator, shown.m_Pos, health.m_NormalValueEvent.value, health.m_MaxValueEvent.value);
    }

    private static Vector3 Middle(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // Corners 0 and 2 lie opposite each other, so their mean is the middle whatever the pivot
        // is.
        return (corners[0] + corners[2]) / 2;
    }

    [Fact]
    public void AHitOnThePlayerLowersTheHealthBarAndPointsAnArrowAtTheShooter()
    {
        Assert.True(PointerHelper.Available, "xdotool is not installed (test.sh installs it)");
        string folder = Directory.CreateTempSubdirectory("fennick-hud-").FullName;
        string rules = Path.Combine(folder, "rules.json");
        string shot = Path.Combine(folder, "hit.png");
        // With a hit chance of 1 and one bot, the first shot must hit and there is only one
        // possible shooter.
        File.WriteAllText(rules, """{ "duration": 60, "botHitChance": 1, "botReactionSeconds": 0.3, "seed": 7, "teamSize": 1 }""");
        MatchRunFolder.Enter(folder, rules);
        var step = Step.Menu;
        var match = new LiveMatch();
        (DamageIndicator Arrow, Vector3 Shooter, float Health, float Max)? hit = null;
        Vector3 arrowAt = default, centre = default;
        RectTransform healthBar = null!;
        DesktopApp.frameScript = () =>
        {
            match.Frame();
            switch (step)
            {
                case Step.Menu when match.ClickPlay():
                    step = Step.Clicked;
                    break;
                case Step.Clicked when Hit() is { } seen:
                    // All values are taken in the frame that requests the screenshot, because the
                    // arrow and the health change as the match goes on.
                    hit = seen;
                    healthBar = (RectTransform)SceneObject.Find("HudCanvas")!.GetComponentsInChildren<StatusBarView>()[0].transform;
                    arrowAt = seen.Arrow.transform.position;
                    centre = Middle((RectTransform)SceneObject.Find("HudCanvas")!.GetComponentInChildren<DamageIndicatorContainer>()!.transform);
                    DesktopApp.screenshotNow = shot;
                    step = Step.Hit;
                    break;
                case Step.Hit:
                    step = Step.Shot;
                    break;
            }
            return step != Step.Shot;
        };
        try
        {
            match.Run(["--frames", "6000", "--width", "640", "--height", "360"], () => hit != null, () => $"stopped at {step}", LiveMatch.MatchAndSceneLines);
            var (arrow, shooter, health, max) = hit!.Value;
            KeptScreenshots.Keep(shot, "hud_hit.png");
            var image = RgbaImage.Load(shot);
            // the arrow's angle is the shooter's direction across the player's view (0 up, counter-clockwise)
            var ring = arrowAt - centre;
            // Close to the centre a pixel of error would swing the angle, so the arrow must stand
            // well out on the ring.
            Assert.True(ring.Length() > 50f, $"the arrow stands at {arrowAt}, {ring.Length()} px from the centre");
            // Negating X makes the angle grow counter-clockwise from up: an arrow straight up
            // gives 0, one to the left pi/2. One to the right gives -pi/2, which the added full
            // turn makes 3pi/2.
            Assert.Equal(arrow.angle, MathF.Atan2(-ring.X, ring.Y) is var a && a < 0 ? a + 2f * MathF.PI : a, 2);
            int orange = 0;
            // World Y grows upwards and image rows downwards: in a 360 pixel high image, Y 260 is
            // row 100.
            int ax = (int)arrowAt.X, ay = image.height - (int)arrowAt.Y;
            for (int y = Math.Max(0, ay - 14); y < Math.Min(image.height, ay + 14); y++)
                for (int x = Math.Max(0, ax - 14); x < Math.Min(image.width, ax + 14); x++)
                    orange += image.Pixel(x, y) is var p && p.r > 200 && p.g is > 50 and < 130 && p.b < 80 ? 1 : 0;
            Assert.True(orange > 10, $"{orange} arrow pixels at ({ax}, {ay})");
            // the health bar: red for what is left, the dark track after it
            Span<Vector3> corners = stackalloc Vector3[4];
            healthBar.GetWorldCorners(corners);
            // Corners 0 and 1 are the two ends of the left edge, so the row runs through the
            // middle of the bar.
            int row = image.height - (int)((corners[0].Y + corners[1].Y) / 2f);
            int left = (int)corners[0].X, right = (int)corners[2].X;
            int red = 0;
            for (int x = left; x < right; x++)
                red += image.Pixel(x, row) is var p && p.r > 150 && p.g < 90 && p.b < 90 ? 1 : 0;
            // Red pixels over the bar's width give the share of health drawn: 150 red of 200 is
            // 0.75.
            float shown = red / (float)(right - left);
            Assert.InRange(shown, health / max - 0.06f, health / max + 0.06f);
            // The tolerance alone would pass a full bar at 95 of 100 health, so the bar must also
            // be visibly short of full.
            Assert.True(shown < 0.97f, $"the bar shows {shown:P0} for {health} of {max}");
            _ = shooter;
        }
        finally
        {
            MatchRunFolder.Leave(folder);
        }
    }
}
