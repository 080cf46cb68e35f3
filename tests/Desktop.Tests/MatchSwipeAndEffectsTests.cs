using Desktop.Tests.Rendering;
using Desktop.Tests.UI;
using Engine;
using Engine.Content;
using Fennick.Particles;

namespace Desktop.Tests;

/// <summary>
/// A live bot match on the local server with real input: the pointer drags across the swipe area and the server's
/// record of the player's seat shows the swipe deltas the client sent; screenshots show a bot's muzzle flash and a
/// scope glint the server sent.
/// </summary>
public class MatchSwipeAndEffectsTests
{
    private enum Step { Menu, Clicked, Dragging, Released, Swiped, Back }

    private const int DragSteps = 10;
    private const int DragStepPixels = 15;

    // an effect with particles out on a character the camera sees
    private static bool Showing<T>() where T : ParticlePlayer =>
        SceneObject.Find("Competitors") is { } competitors
        && competitors.GetComponentsInChildren<T>().Any(p => p.particleSystem is { particleCount: > 0 }
            && p.GetComponentInParent<Fennick.EnemyController>() is { isVisible: true });

    private static int Pixels(RgbaImage image, Func<(byte r, byte g, byte b), bool> test)
    {
        int count = 0;
        for (int y = 0; y < image.height; y++)
            for (int x = 0; x < image.width; x++)
                count += test(image.Pixel(x, y)) ? 1 : 0;
        return count;
    }

    [Fact]
    public void ADragOverTheSwipeAreaReachesTheServerAndBotsFlashAndGlint()
    {
        Assert.True(PointerHelper.Available, "xdotool is not installed (test.sh installs it)");
        string folder = Directory.CreateTempSubdirectory("fennick-swipe-").FullName;
        string rules = Path.Combine(folder, "rules.json");
        string flashShot = Path.Combine(folder, "flash.png");
        string glintShot = Path.Combine(folder, "glint.png");
        File.WriteAllText(rules, """{ "duration": 30, "botHitChance": 0, "botReactionSeconds": 1.5, "glintProbability": 1, "seed": 5 }""");
        MatchRunFolder.Enter(folder, rules);
        var step = Step.Menu;
        var match = new LiveMatch();
        bool flashTaken = false, glintTaken = false;
        int flashPixels = 0, glintPixels = 0, tries = 0;
        string? flashPending = null, glintPending = null;
        (float X, float Y, int Inputs)? swipes = null;
        DesktopApp.frameScript = () =>
        {
            match.Frame();
            // the screenshot of the last frame is on disk now: an effect hidden behind something is tried again on the next one
            if (flashPending != null)
            {
                flashPixels = Pixels(RgbaImage.Load(flashPending), p => p.r > 220 && p.g > 170 && p.b < 130);
                flashTaken = flashPixels > 0 || ++tries > 20;
                flashPending = null;
            }
            if (glintPending != null)
            {
                glintPixels = Pixels(RgbaImage.Load(glintPending), p => p.r > 245 && p.g > 245 && p.b > 245);
                glintTaken = glintPixels > 0 || ++tries > 20;
                glintPending = null;
            }
            if (step is >= Step.Dragging and < Step.Back && SceneManager.activeScene.name == "Farmland")
            {
                if (!flashTaken && Showing<Muzzle>())
                    DesktopApp.screenshotNow = flashPending = flashShot;
                else if (!glintTaken && Showing<Glint>())
                    DesktopApp.screenshotNow = glintPending = glintShot;
            }
            switch (step)
            {
                case Step.Menu when match.ClickPlay():
                    step = Step.Clicked;
                    break;
                case Step.Clicked when SceneManager.activeScene.name == "Farmland" && MatchFromMenuTests.Centre("SwipeArea") is { } area
                                       && ContentSystem.assets.Find<SOEvents.BoolEvent>("MatchInProgress")?.value == true
                                       && SceneObject.Find("Competitors")?.transform.childCount > 0:
                    match.MoveTo((area.X - DragSteps * DragStepPixels / 2, area.Y));
                    step = Step.Dragging;
                    break;
                case Step.Dragging when match.Drag(DragSteps, DragStepPixels):
                    step = Step.Released;
                    break;
                case Step.Released:
                    string player = ContentSystem.assets.Find<SOEvents.StringEvent>("PlayerId")!.value;
                    swipes = BackendBoot.matchServer?.SwipesOf(player);
                    if (swipes is { Inputs: > 0, X: > 0 })
                    {
                        // the drag turned the camera away: look along the spawn's facing again, where the bots are
                        ContentSystem.assets.Find<Fennick.Configs.DataTypes.Events.Vector3Event>("LocalCameraRotation")?.Raise();
                        step = Step.Swiped;
                    }
                    break;
                case Step.Swiped when flashTaken && glintTaken:
                    step = Step.Back;
                    break;
            }
            return step != Step.Back;
        };
        try
        {
            match.Run(["--frames", "6000", "--width", "640", "--height", "360"], () => step == Step.Back,
                () => $"stopped at {step} after {match.moves} moves (scene {SceneManager.activeScene.name}, area {MatchFromMenuTests.Centre("SwipeArea")}, in progress {ContentSystem.assets.Find<SOEvents.BoolEvent>("MatchInProgress")?.value}, flash {flashTaken}, glint {glintTaken}, swipes {swipes})",
                LiveMatch.MatchAndSceneLines);
            // the drag went right: the sum of the deltas the server received points that way, in screen pixels scaled by the canvas
            Assert.True(swipes!.Value.X > DragSteps * DragStepPixels / 2f, $"server's swipe record {swipes}");
            Assert.True(Math.Abs(swipes.Value.Y) < 1f, $"server's swipe record {swipes}");

            Assert.True(flashTaken, "no bot's muzzle flash was shown");
            Assert.True(glintTaken, "no glint was shown");
            KeptScreenshots.Keep(flashShot, "match_muzzle_flash.png");
            KeptScreenshots.Keep(glintShot, "match_glint.png");
            Assert.True(flashPixels > 0, $"{flashPixels} muzzle-flash pixels in the screenshot");
            Assert.True(glintPixels > 0, $"{glintPixels} glint pixels in the screenshot");
        }
        finally
        {
            MatchRunFolder.Leave(folder);
        }
    }
}
