/*
 * Drives the desktop through a step machine that DesktopApp.frameScript runs while Program.Main
 * plays the game in the same process. A step typically waits for a condition in the scene or an
 * asset, acts once and hands over to the next. The finders give null or zero until their objects
 * exist, so a step that needs them simply waits. Captured locals and two screenshots carry the
 * results to the assertions after Main returns.
 */
using System.Numerics;
using Desktop.Tests.Rendering;
using Desktop.Tests.UI;
using Engine;
using Engine.Content;
using Fennick.Tutorial;
using Fennick.UI.PlayerControl;

namespace Desktop.Tests;

/// <summary>
/// The first tutorial from the menu with real input: the pointer clicks "Tutorial" on the lobby, the tutorial scene
/// shows the first state's two bots, the binoculars held on the bot ahead mark it, and a bot's shot (raised by the
/// test, with the bots' own hits held back) lowers the health bar. Screenshots before the shot and after it.
/// </summary>
public class TutorialFromMenuTests
{
    /// <summary>
    /// The steps run in the declared order, and the value names what has been reached; a run that
    /// stalls reports it in the failure message.
    /// </summary>
    private enum Step { Menu, AtTutorial, Clicked, Tutorial, AtBinoculars, Raised, Marked, Lowered, Shot, Hit, Done }

    /// <summary>A component by its path in the tutorial scene: the root by name, the rest below it.</summary>
    private static T? Find<T>(string path) where T : class
    {
        // Outside the tutorial scene the answer is null, so an object of the same name in the menu
        // can't be taken for the tutorial's.
        if (SceneManager.activeScene.name != "Tutorial")
            return null;
        // The path splits at its first slash: "HudCanvas/DamageOverlay" looks up the root
        // HudCanvas and then DamageOverlay below it, while "Marks" has no slash and gives the root
        // itself.
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        var root = SceneObject.Find(slash < 0 ? path : path[..slash]);
        var found = slash < 0 ? root?.transform : root?.transform.Find(path[(slash + 1)..]);
        return found?.sceneObject.GetComponent<T>();
    }

    // once the player's values are shown: the document comes some frames after the menu
    private static (int X, int Y)? TutorialButton() =>
        DesktopApp.playerValuesShown && SceneObject.Find("MainMenuCanvas")?.transform.Find("LobbyButtons/TutorialButton") is { } button
            ? MatchFromMenuTests.Centre(button)
            : null;

    /// <summary>
    /// Null until the canvas and its button exist, which keeps the Clicked step waiting.
    /// </summary>
    private static (int X, int Y)? BinocularsButton() =>
        SceneObject.Find("AimCanvas")?.transform.Find("TutorialButtons/BinocularsButton") is { } button
            ? MatchFromMenuTests.Centre(button)
            : null;

    /// <summary>The bots shown with their models loaded.</summary>
    private static int ShownBots() =>
        Find<EnemySpawner>("Competitors") is { } spawner
            ? spawner.spawnedEnemies.Count(b => b.sceneObject.activeInHierarchy && b.sceneObject.GetComponentInChildren<MeshRenderer>() != null)
            : 0;

    /// <summary>
    /// Marks are asked for by number from 1 to 6; the second argument of Range is a count, not an
    /// end.
    /// </summary>
    private static int CompletedMarks() =>
        Find<MarksHandler>("Marks") is { } marks ? Enumerable.Range(1, 6).Count(marks.IsMarkCompleted) : 0;

    /// <summary>
    /// Counts the matching pixels of a saved screenshot. With topLeft only the left half of the top
    /// quarter is searched, 320 x 90 pixels of a 640 x 360 picture, so red elsewhere in the view
    /// doesn't count towards the health bar.
    /// </summary>
    private static int Pixels(string path, Func<(byte r, byte g, byte b), bool> match, bool topLeft)
    {
        var image = RgbaImage.Load(path);
        int n = 0;
        int w = topLeft ? image.width / 2 : image.width, h = topLeft ? image.height / 4 : image.height;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                n += match(image.Pixel(x, y)) ? 1 : 0;
        return n;
    }

    private static bool HealthRed((byte r, byte g, byte b) p) => p.r is > 195 and < 235 && p.g < 70 && p.b < 70;

    /// <summary>
    /// The green band sets a mark apart from the bar's red: (240, 90, 30) counts here, while (215,
    /// 40, 40) counts only as HealthRed.
    /// </summary>
    private static bool MarkColour((byte r, byte g, byte b) p) => p.r > 220 && p.g is > 60 and < 130 && p.b < 60;

    [Fact]
    public void TutorialOnTheLobbyStartsTheFirstTutorialWhereTheBinocularsMarkABotAndAShotLowersTheHealthBar()
    {
        Assert.True(PointerHelper.Available, "xdotool is not installed (test.sh installs it)");
        string folder = Directory.CreateTempSubdirectory("fennick-tutorial-").FullName;
        string rules = Path.Combine(folder, "rules.json");
        string before = Path.Combine(folder, "before.png"), after = Path.Combine(folder, "after.png");
        File.WriteAllText(rules, """{ "duration": 60 }""");
        MatchRunFolder.Enter(folder, rules);
        var step = Step.Menu;
        PointerHelper? pointer = null;
        (int X, int Y) target = default;
        int frames = 0;
        // These start at values the assertions don't accept, so a step that never recorded them
        // can't pass.
        int selected = -1, progress = -1;
        float health = -1f;
        DesktopApp.frameScript = () =>
        {
            // The window only exists once Main has opened it, so the search repeats until it
            // succeeds. The Menu step requires a pointer, which is why later steps use it without
            // a check.
            pointer ??= PointerHelper.TryFind();
            switch (step)
            {
                case Step.Menu when pointer != null && SceneManager.activeScene.name == "MainMenu" && TutorialButton() is { } button:
                    pointer.Move(button.X, button.Y);
                    target = button;
                    step = Step.AtTutorial;
                    break;
                // The move takes effect outside this process's control, so the click waits until
                // the window reports the pointer exactly on the target.
                case Step.AtTutorial when Raylib_cs.Raylib.GetMousePosition() == new Vector2(target.X, target.Y):
                    pointer!.Click(target.X, target.Y);
                    step = Step.Clicked;
                    break;
                case Step.Clicked when ShownBots() == 2 && BinocularsButton() is { } binoculars:
                    // the bots' own shots are held back, so the one shot the test raises is the only hit
                    ContentSystem.assets.Find<SOEvents.BoolEvent>("TutorialBotsMayHit")!.value = false;
                    // Recorded before anything is marked or hit, so these are the values the
                    // tutorial started with.
                    selected = ContentSystem.assets.Find<SOEvents.IntEvent>("SelectedTutorial")!.value;
                    progress = ContentSystem.assets.Find<SOEvents.IntEvent>("TutorialFirstBattleState")!.value;
                    target = binoculars;
                    pointer!.Move(binoculars.X, binoculars.Y);
                    step = Step.Tutorial;
                    break;
                case Step.Tutorial when Raylib_cs.Raylib.GetMousePosition() == new Vector2(target.X, target.Y):
                    // The click is left to the next step, a frame later, so the picture of the
                    // full health bar is requested before the binoculars open.
                    DesktopApp.screenshotNow = before;
                    step = Step.AtBinoculars;
                    break;
                case Step.AtBinoculars:
                    pointer!.Click(target.X, target.Y);
                    step = Step.Raised;
                    break;
                case Step.Raised when CompletedMarks() == 1:
                    // The target is still the binoculars button, so this second click puts them
                    // down again.
                    pointer!.Click(target.X, target.Y);
                    step = Step.Marked;
                    break;
                // the view back out of the binoculars, so both bots show again
                case Step.Marked when ContentSystem.assets.Find<SOEvents.BoolEvent>("TutorialInBinoculars")?.value == false:
                    frames = 0;
                    step = Step.Lowered;
                    break;
                // The counter goes up only while this step is current, because the guard isn't
                // evaluated for other steps. The shot comes on the twentieth such frame.
                case Step.Lowered when ++frames == 20:
                    var shooter = Find<EnemySpawner>("Competitors")!.spawnedEnemies[0].transform.position;
                    // Setting the event's value raises the shot, with the first bot's position as
                    // the place it came from.
                    ContentSystem.assets.Find<SOEvents.Vector3Event>("TutorialPlayerShot")!.value = shooter;
                    step = Step.Shot;
                    break;
                // once the overlay has faded, so the bar shows in its own colour
                case Step.Shot when Find<DamageAnimator>("HudCanvas/DamageOverlay") is { animationRunning: false }:
                    health = ContentSystem.assets.Find<SOEvents.FloatEvent>("HudHealthNormal")!.value;
                    DesktopApp.screenshotNow = after;
                    step = Step.Hit;
                    break;
                // Leaves a frame between the screenshot request and the return of false that ends
                // the run.
                case Step.Hit:
                    step = Step.Done;
                    break;
            }
            return step != Step.Done;
        };
        using var log = Log.Capture();
        try
        {
            // The frame limit ends a run whose step never completes, so the assertion on the step
            // can tell where it stopped.
            int rc = Program.Main(["--frames", "6000", "--width", "640", "--height", "360"]);
            Assert.Equal(0, rc);
            Assert.True(step == Step.Done, $"stopped at {step} (scene {SceneManager.activeScene.name}, bots {ShownBots()}, marks {CompletedMarks()}) "
                + $"(window {pointer?.Window ?? "not found: " + PointerHelper.Describe()}); "
                + string.Join(" | ", log.Lines.Where(l => l.level >= LogLevel.Warning).Take(30).Select(l => l.message)));
            Assert.Equal((1, 1), (selected, progress));
            Assert.Equal(75f, health);
            KeptScreenshots.Keep(before, "tutorial_before_shot.png");
            KeptScreenshots.Keep(after, "tutorial_marked_and_hit.png");
            Assert.True(Pixels(after, MarkColour, false) > 0, "no complete mark on the screenshot");
            int full = Pixels(before, HealthRed, true), lowered = Pixels(after, HealthRed, true);
            Assert.True(full > 0, "no health bar before the shot");
            // A health of 75 should leave about three quarters of the bar's red pixels, with a
            // margin for its edges: 400 before the shot allow 260 to 340 after it.
            Assert.InRange(lowered, full * 0.65, full * 0.85);
        }
        finally
        {
            // Undoes the Enter above even when an assertion fails.
            MatchRunFolder.Leave(folder);
        }
    }
}
