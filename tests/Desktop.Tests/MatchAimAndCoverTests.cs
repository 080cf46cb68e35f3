using System.Numerics;
using Desktop.Tests.Rendering;
using Desktop.Tests.UI;
using Engine;
using Engine.Content;
using Fennick.Player;
using Fennick.UI.PlayerControl;

namespace Desktop.Tests;

/// <summary>
/// A live bot match with real input: a long pointer drag turns the camera until the server's yaw limit, where the
/// server's traced aim stops too, and a click on the cover button moves the camera down into cover. Screenshots
/// before the drag, after it and in cover.
/// </summary>
public class MatchAimAndCoverTests
{
    private enum Step { Menu, Clicked, Dragging, Released, Turned, Hiding, Hidden, Back }

    private const int DragSteps = 40;
    private const int DragStepPixels = 15;

    private static RotationController? Rotation() => SceneObject.Find("PlayerRig")?.GetComponentInChildren<RotationController>();

    private static CoverAnimator? Animator() => SceneObject.Find("PlayerRig")?.GetComponentInChildren<CoverAnimator>();

    [Fact]
    public void ALongDragTurnsTheCameraToTheServersLimitAndTheCoverButtonDucksIt()
    {
        Assert.True(PointerHelper.Available, "xdotool is not installed (test.sh installs it)");
        string folder = Directory.CreateTempSubdirectory("fennick-aim-").FullName;
        string rules = Path.Combine(folder, "rules.json");
        string before = Path.Combine(folder, "before.png"), turned = Path.Combine(folder, "turned.png"), cover = Path.Combine(folder, "cover.png");
        File.WriteAllText(rules, """{ "duration": 60, "botHitChance": 0, "botReactionSeconds": 30, "seed": 5 }""");
        MatchRunFolder.Enter(folder, rules);
        var step = Step.Menu;
        var match = new LiveMatch();
        int settled = 0;
        float heightBefore = 0f, heightCover = 0f, lastYaw = float.NaN;
        Vector2? serverAim = null;
        DesktopApp.frameScript = () =>
        {
            match.Frame();
            switch (step)
            {
                case Step.Menu when match.ClickPlay():
                    step = Step.Clicked;
                    break;
                // the first spawn has come with its limits
                case Step.Clicked when SceneManager.activeScene.name == "Farmland" && MatchFromMenuTests.Centre("SwipeArea") is { } area
                                       && ContentSystem.assets.Find<SOEvents.BoolEvent>("FirstSpawnReceived")?.value == true
                                       && ContentSystem.assets.Find<Fennick.Configs.DataTypes.Events.RotationLimitsEvent>("CameraRotationLimits")?.value is { m_Max.Y: > 0 }:
                    match.MoveTo((area.X - 280, area.Y));
                    DesktopApp.screenshotNow = before;
                    step = Step.Dragging;
                    break;
                case Step.Dragging when match.Drag(DragSteps, DragStepPixels):
                    step = Step.Released;
                    break;
                // the drag and its inertia are over when the yaw stays put and the server has traced the same turn
                case Step.Released when Rotation() is { } rotation:
                    settled = rotation.angles.Y == lastYaw ? settled + 1 : 0;
                    lastYaw = rotation.angles.Y;
                    serverAim = BackendBoot.matchServer?.AimOf(ContentSystem.assets.Find<SOEvents.StringEvent>("PlayerId")!.value);
                    if (settled > 30 && serverAim is { Y: > 0 } aim && MathF.Abs(aim.Y - lastYaw) < 0.01f)
                    {
                        DesktopApp.screenshotNow = turned;
                        step = Step.Turned;
                    }
                    break;
                case Step.Turned when match.Click(static () => MatchFromMenuTests.Centre("CoverButton")):
                    heightBefore = Rotation()!.transform.position.Y;
                    step = Step.Hiding;
                    break;
                case Step.Hiding when ContentSystem.assets.Find<SOEvents.BoolEvent>("PlayerInCover")?.value == true && Animator() is { running: false }:
                    heightCover = Rotation()!.transform.position.Y;
                    DesktopApp.screenshotNow = cover;
                    step = Step.Hidden;
                    break;
                case Step.Hidden:
                    step = Step.Back;
                    break;
            }
            return step != Step.Back;
        };
        try
        {
            match.Run(["--frames", "6000", "--width", "640", "--height", "360"], () => step == Step.Back,
                () => $"stopped at {step} after {match.moves} moves (yaw {lastYaw}, server {serverAim})");
            // 600 px of a 640 px window at 50° turn 112°: the yaw stops at the server's 60
            Assert.Equal(60f, lastYaw, 3);
            Assert.Equal(60f, serverAim!.Value.Y, 3);
            var shots = new[] { before, turned, cover }.Select(RgbaImage.Load).ToArray();
            KeptScreenshots.Keep(before, "match_aim_before.png");
            KeptScreenshots.Keep(turned, "match_aim_turned.png");
            KeptScreenshots.Keep(cover, "match_cover.png");
            Assert.True(Difference(shots[0], shots[1]) > 0.05, "the view did not change with the turn");
            Assert.True(Difference(shots[1], shots[2]) > 0.05, "the view did not change in cover");
            // the cover pose is half the eyes' height above the spawn
            Assert.True(heightCover < heightBefore - 0.4f, $"the camera stayed at {heightCover} (aiming at {heightBefore})");
        }
        finally
        {
            MatchRunFolder.Leave(folder);
        }
    }

    /// <summary>The share of pixels whose colour moved by more than a little.</summary>
    private static double Difference(RgbaImage a, RgbaImage b)
    {
        int changed = 0;
        for (int y = 0; y < a.height; y++)
            for (int x = 0; x < a.width; x++)
            {
                var p = a.Pixel(x, y);
                var q = b.Pixel(x, y);
                changed += Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 30 ? 1 : 0;
            }
        return changed / (double)(a.width * a.height);
    }
}
