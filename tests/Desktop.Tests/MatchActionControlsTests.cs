/*
 * Plays matches in a real window with a real mouse pointer. Each test writes a rules file, enters
 * a run folder and builds a Script, whose Frame method becomes DesktopApp.frameScript before Main
 * runs the loop. Click and Drag add steps that wait until the window has seen the pointer where it
 * was sent. Steps store values and request screenshots while the match lives, and the assertions
 * follow once Main has returned. The tests share the static engine, so each leaves its run folder
 * in a finally block.
 */
using System.Numerics;
using Desktop.Tests.Rendering;
using Desktop.Tests.UI;
using Engine;
using Engine.Content;
using Engine.UI;

namespace Desktop.Tests;

/// <summary>
/// The match's action controls with real input on the local server: the layout editor moves buttons (Shoot among them)
/// that are back in place after a restart (with a simulated notch); in a match where the bot's every shot hits, the
/// first hit shows a feed line and the injured mark on the relocation button, and a pressed aid kit is spent; the
/// scoreboard button opens the scoreboard and, in cover, goes back to the cover panel; the scope's zoom slider zooms.
/// </summary>
public class MatchActionControlsTests
{
    /// <summary>
    /// Drag keeps the pointer within this size, so a test that drags must open its window at 640 by
    /// 360, whether through these constants or as literals.
    /// </summary>
    private const int Width = 640;
    private const int Height = 360;
    /// <summary>
    /// The safe area is inset by this much at both sides in the layout test, which checks the
    /// default places against it.
    /// </summary>
    private const int Notch = 40;

    /// <summary>
    /// Each entry ends in a slash, so that it matches a whole first segment; the slash is cut off
    /// again to get the canvas's name.
    /// </summary>
    private static readonly string[] s_OtherCanvases = ["HudCanvas/", "HudPanels/", "AimCanvas/"];

    /// <summary>A control by its path on the action canvas, or on another canvas when the path starts with its name.</summary>
    private static Transform? InCanvas(string path)
    {
        foreach (var root in s_OtherCanvases)
        {
            // "HudPanels/Scoreboard" looks for Scoreboard below HudPanels. A missing canvas or
            // child gives null, which callers take as not there yet.
            if (path.StartsWith(root, StringComparison.Ordinal))
                return SceneObject.Find(root[..^1])?.transform.Find(path[root.Length..]);
        }
        return SceneObject.Find("ActionCanvas")?.transform.Find(path);
    }

    /// <summary>The centre of a control on the action canvas in window pixels (y down), when it is shown.</summary>
    private static (int X, int Y)? Centre(string path) => MatchFromMenuTests.Centre(InCanvas(path));

    /// <summary>
    /// The scene alone is not enough: the match must also have started and have competitors. A
    /// missing object makes the comparison with null false, so this can be asked in any frame, even
    /// in the menu.
    /// </summary>
    private static bool InMatch() =>
        SceneManager.activeScene.name == "Farmland" && ContentSystem.assets.Find<SOEvents.BoolEvent>("MatchInProgress")?.value == true
        && SceneObject.Find("Competitors")?.transform.childCount > 0;

    /// <summary>
    /// The pointer is moved from outside the window, so a move shows up some frames later; acting
    /// before that would press at the old place.
    /// </summary>
    private static bool Seen((int X, int Y) at) => Raylib_cs.Raylib.GetMousePosition() == new Vector2(at.X, at.Y);

    /// <summary>A frame script made of steps: each runs once its condition holds and says whether to go on.</summary>
    private sealed class Script
    {
        private readonly List<(string Name, Func<bool> Ready, Action Act)> m_Steps = new();
        /// <summary>
        /// The index of the step being waited for; it equals the number of steps once all have run.
        /// </summary>
        private int m_Next;

        /// <summary>
        /// Names the step the script is stuck at, for the failure message.
        /// </summary>
        public string current => m_Next < m_Steps.Count ? m_Steps[m_Next].Name : "done";

        public bool done => m_Next >= m_Steps.Count;

        /// <summary>
        /// Adds to this same script and returns it only for chaining, so callers may ignore the
        /// result.
        /// </summary>
        public Script Then(string name, Func<bool> ready, Action act)
        {
            m_Steps.Add((name, ready, act));
            return this;
        }

        public bool Frame()
        {
            // At most one step runs in a frame, so the effect of a step has until the next frame
            // before the following condition is asked.
            if (m_Next < m_Steps.Count && m_Steps[m_Next].Ready())
            {
                // The index moves on only after the action, so an action that throws is still the
                // current step.
                m_Steps[m_Next].Act();
                m_Next++;
            }
            // False after the last step ends the window loop.
            return m_Next < m_Steps.Count;
        }
    }

    /// <summary>Points at and clicks a control once the window has seen the pointer there.</summary>
    private static Script Click(Script script, PointerHolder pointer, string name, Func<(int X, int Y)?> where)
    {
        (int X, int Y) at = default;
        // The condition also stores the place: the assignment compared with itself is true
        // whenever the control is found. The second step then clicks where the first one aimed,
        // even if the control has moved since.
        return script
            .Then("aim at " + name, () => pointer.Get() != null && where() is { } found && (at = found) == found, () => pointer.Get()!.Move(at.X, at.Y))
            .Then("click " + name, () => Seen(at), () => pointer.Get()!.Click(at.X, at.Y));
    }

    /// <summary>Presses on a control, moves the pointer by the offset in steps (one a frame, each seen) and lets go.</summary>
    private static Script Drag(Script script, PointerHolder pointer, string path, (int X, int Y) by, int steps = 8)
    {
        (int X, int Y) at = default, start = default;
        // The start stays fixed while the current place changes with each step. The pointer must
        // have been found by an earlier Click, since only that waits for it.
        var script2 = script
            .Then("aim at " + path, () => Centre(path) is { } found && (start = at = found) == found, () => pointer.Get()!.Move(at.X, at.Y))
            .Then("press " + path, () => Seen(at), () => pointer.Get()!.Press());
        for (int i = 1; i <= steps; i++)
        {
            // A for loop has one variable for all its rounds, and the steps run after it ends.
            // Without this copy each would compute with 9 instead of its own 1 to 8.
            int step = i;
            // Each move waits until the one before it was seen, so the window gets the whole path
            // and not one jump. Multiplying before dividing makes the end exact: for 220 in 8
            // steps, the first is at 27 and the last at 220.
            script2 = script2.Then($"drag {path} {step}", () => Seen(at), () =>
            {
                // the pointer stays in the window; the button's offset from it carries the drag past the edge
                at = (Math.Clamp(start.X + by.X * step / steps, 2, Width - 3), Math.Clamp(start.Y + by.Y * step / steps, 2, Height - 3));
                pointer.Get()!.Move(at.X, at.Y);
            });
        }
        // Letting go waits for the last move to be seen; otherwise the control would be dropped
        // short of its goal.
        return script2.Then("release " + path, () => Seen(at), () => pointer.Get()!.Release());
    }

    private sealed class PointerHolder
    {
        private PointerHelper? m_Pointer;

        /// <summary>
        /// A null result is not kept, so the search is repeated on each call until the window can
        /// be found.
        /// </summary>
        public PointerHelper? Get() => m_Pointer ??= PointerHelper.TryFind();
    }

    /// <summary>
    /// Returns the path of the written file, which MatchRunFolder.Enter takes along with the
    /// folder.
    /// </summary>
    private static string Rules(string folder, string json)
    {
        string rules = Path.Combine(folder, "rules.json");
        File.WriteAllText(rules, json);
        return rules;
    }

    /// <summary>
    /// Only the first 20 lines of warning level or above are listed, to keep the message readable.
    /// </summary>
    private static string Why(Script script, LogCapture log) =>
        $"stopped at \"{script.current}\" (scene {SceneManager.activeScene.name}); "
        + string.Join(" | ", log.Lines.Where(l => l.level >= LogLevel.Warning).Take(20).Select(l => l.message));

    /// <summary>
    /// Counts matching pixels in a square around a point, cut off at the image's edges. The far
    /// side is exclusive, so a radius of 6 covers 12 by 12, or 144 pixels.
    /// </summary>
    private static int Near(RgbaImage image, (int X, int Y) at, Func<(byte r, byte g, byte b), bool> test, int radius = 6)
    {
        int count = 0;
        for (int y = Math.Max(0, at.Y - radius); y < Math.Min(image.height, at.Y + radius); y++)
            for (int x = Math.Max(0, at.X - radius); x < Math.Min(image.width, at.X + radius); x++)
                count += test(image.Pixel(x, y)) ? 1 : 0;
        return count;
    }

    /// <summary>
    /// The light colour the tests look for on the relocation and shoot buttons and on the zoom
    /// handle.
    /// </summary>
    private static bool Grey((byte r, byte g, byte b) p) => p.r > 215 && p.g > 215 && p.b > 215;

    /// <summary>
    /// The aid kit's pale tint, with green above 220 and red and blue held below 225.
    /// </summary>
    private static bool Green((byte r, byte g, byte b) p) => p.r is > 185 and < 225 && p.g > 220 && p.b is > 195 and < 225;

    [Fact]
    public void ButtonsMovedInTheLayoutEditorAreInPlaceAfterARestart()
    {
        Assert.True(PointerHelper.Available, "xdotool is not installed (test.sh installs it)");
        string folder = Directory.CreateTempSubdirectory("fennick-layout-").FullName;
        // A bot that never hits and takes 60 seconds to react leaves the player undisturbed while
        // the buttons are dragged.
        string rules = Rules(folder, """{ "duration": 90, "botHitChance": 0, "botReactionSeconds": 60, "seed": 3, "teamSize": 1 }""");
        string[] shots = [Path.Combine(folder, "edited.png"), Path.Combine(folder, "restarted.png")];
        string[] args = ["--frames", "6000", "--width", Width.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--height", Height.ToString(System.Globalization.CultureInfo.InvariantCulture), "--notch", Notch.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        // Indexed by run, then by button in the order relocation, aid kit, shoot; centres uses the
        // same order.
        var placed = new Vector3[2][];
        var shootDefault = Vector3.Zero;
        int ammoAfterEditing = -1;
        (int X, int Y)[] centres = new (int X, int Y)[3];
        var defaults = new Vector3[2];
        float defaultLeft = 0f;
        try
        {
            // The restart is a second Main in this process on the same folder, so the second run
            // finds the layout that the first one saved.
            for (int run = 0; run < 2; run++)
            {
                MatchRunFolder.Enter(folder, rules);
                var pointer = new PointerHolder();
                var script = new Script();
                int shotRun = run;
                Click(script, pointer, "Play", LiveMatch.PlayCentre);
                // The defaults are read before anything is dragged. The second run overwrites
                // them, which does no harm since they are compared only after the first.
                script.Then("the match", InMatch, () =>
                {
                    defaults[0] = InCanvas("Actions/Relocate")!.position;
                    defaults[1] = InCanvas("Actions/AidKit0")!.position;
                    shootDefault = InCanvas("HudCanvas/Actions/Shoot")!.position;
                    var edges = new Vector3[4];
                    ((RectTransform)InCanvas("Actions/AidKit0")!).GetWorldCorners(edges);
                    // Corner 0 is the lower left one, so its X is the button's left edge.
                    defaultLeft = edges[0].X;
                });
                if (run == 0)
                {
                    Click(script, pointer, "the layout editor", () => Centre("LayoutEditor/Open"));
                    // The action is empty because the step only waits: the drags may not begin
                    // before the editor has raised its flag.
                    script.Then("editing", () => ContentSystem.assets.Find<SOEvents.BoolEvent>("LayoutEditing")?.value == true, () => { });
                    // Offsets are in window pixels with Y down, so this moves the button right and
                    // up.
                    Drag(script, pointer, "Actions/Relocate", (220, -120));
                    Drag(script, pointer, "Actions/AidKit0", (-400, -400)); // far past the top-left corner
                    // Shoot sits on the HUD's own canvas and moves like the others, without firing
                    Drag(script, pointer, "HudCanvas/Actions/Shoot", (-160, -90));
                    Click(script, pointer, "save", () => Centre("LayoutEditor/Panel/Save"));
                    // The flag falls when the editor has closed; only then is the layout looked
                    // at.
                    script.Then("saved", () => ContentSystem.assets.Find<SOEvents.BoolEvent>("LayoutEditing")?.value == false, () => { });
                }
                // the stored places are applied after the match's first frames: the shot waits for a few more
                int settle = 0;
                // The condition itself counts: it is asked once a frame while this step is
                // current, and holds at the tenth time.
                script.Then("settled", () => ++settle >= 10, () => { });
                script.Then("shot", () => true, () =>
                {
                    // Places, ammo and screenshot belong to the same frame, so the pixels can be
                    // checked at the stored centres.
                    ammoAfterEditing = ContentSystem.assets.Find<Fennick.Configs.DataTypes.Events.AmmoEvent>("HudAmmo")!.value;
                    placed[shotRun] = [InCanvas("Actions/Relocate")!.position, InCanvas("Actions/AidKit0")!.position, InCanvas("HudCanvas/Actions/Shoot")!.position];
                    centres = [Centre("Actions/Relocate")!.Value, Centre("Actions/AidKit0")!.Value, Centre("HudCanvas/Actions/Shoot")!.Value];
                    DesktopApp.screenshotNow = shots[shotRun];
                });
                // One more step keeps the loop going for a frame, in which the requested
                // screenshot is taken.
                script.Then("taken", () => true, () => { });
                DesktopApp.frameScript = script.Frame;
                // The capture starts before Main, so that a failure can quote the warnings of this
                // run.
                using var log = Log.Capture();
                int rc = Program.Main(args);
                Assert.Equal(0, rc);
                Assert.True(script.done, $"run {run}: " + Why(script, log));
                KeptScreenshots.Keep(shots[run], run == 0 ? "match_layout_edited.png" : "match_layout_restarted.png");
                var image = RgbaImage.Load(shots[run]);
                // More than 20 of the 144 pixels must match, which leaves room for the icon drawn
                // on the button.
                Assert.True(Near(image, centres[0], Grey) > 20, $"run {run}: no relocation button at {centres[0]}");
                Assert.True(Near(image, centres[1], Green) > 20, $"run {run}: no aid-kit button at {centres[1]}");
                Assert.True(Near(image, centres[2], Grey) > 20, $"run {run}: no shoot button at {centres[2]}");
                if (run == 0)
                {
                    // the defaults lie inside the notch's safe area; the drags moved both; the far one stops with its corner on the screen's
                    Assert.True(defaultLeft >= Notch - 0.5f, $"the aid kit's default {defaults[1]} reaches into the notch (left edge {defaultLeft})");
                    // World Y grows upwards, so the drag by -120 must raise Y. The limits are
                    // about half of the distances dragged, 220 and 120.
                    Assert.True(placed[0][0].X > defaults[0].X + 100 && placed[0][0].Y > defaults[0].Y + 50, $"the relocation button stayed at {placed[0][0]}");
                    Assert.True(placed[0][2].X < shootDefault.X - 100 && placed[0][2].Y > shootDefault.Y + 50, $"the shoot button stayed at {placed[0][2]}");
                    // Shoot was pressed and dragged in the editor, and five rounds still being
                    // there shows that it did not fire.
                    Assert.Equal(5, ammoAfterEditing);
                    var aid = (RectTransform)InCanvas("Actions/AidKit0")!;
                    var corners = new Vector3[4];
                    aid.GetWorldCorners(corners);
                    // The left edge ends at 0, inside the 40 pixel notch: a moved button is held
                    // by the screen, not by the safe area.
                    Assert.Equal(0f, corners[0].X, 0.5f);
                    Assert.Equal(Height, corners[2].Y, 0.5f);
                }
            }
            // Places before and after may differ by less than a pixel.
            for (int i = 0; i < 3; i++)
                Assert.True(Vector3.Distance(placed[0][i], placed[1][i]) < 1f, $"button {i} at {placed[0][i]} before and {placed[1][i]} after the restart");
        }
        finally
        {
            MatchRunFolder.Leave(folder);
        }
    }

    [Fact]
    public void AHitShowsTheFeedLineAndTheInjuryAndAPressedAidKitIsSpent()
    {
        Assert.True(PointerHelper.Available, "xdotool is not installed (test.sh installs it)");
        string folder = Directory.CreateTempSubdirectory("fennick-aidkit-").FullName;
        // Hits and injuries are both certain, so the first shot brings up everything the script
        // waits for.
        string rules = Rules(folder, """{ "duration": 60, "botHitChance": 1, "botReactionSeconds": 0.3, "injureChance": 1, "seed": 7, "teamSize": 1 }""");
        string shot = Path.Combine(folder, "injured.png");
        var pointer = new PointerHolder();
        var script = new Script();
        string? feedLeft = null, feedRight = null, countBefore = null, countAfter = null;
        bool injuredShown = false;
        // Looks the label up afresh at each call, so it can be used only once the match's canvas
        // exists.
        Text Count() => InCanvas("Actions/AidKit0/Count")!.GetComponent<Text>()!;
        MatchRunFolder.Enter(folder, rules);
        Click(script, pointer, "Play", LiveMatch.PlayCentre);
        // The line must be more than half opaque as well as present, because its colours are
        // checked in the screenshot.
        script.Then("the first hit", () => InMatch() && InCanvas("Actions/Relocate/Injured") is { } mark && mark.sceneObject.activeSelf
                && InCanvas("KillFeed/Line0") is { } line && line.GetComponent<CanvasGroup>()!.alpha > 0.5f, () =>
        {
            feedLeft = InCanvas("KillFeed/Line0/Left")!.GetComponent<Text>()!.text;
            feedRight = InCanvas("KillFeed/Line0/Right")!.GetComponent<Text>()!.text;
            injuredShown = true;
            // Read before the aid kit is clicked, as the later step recognises the use by a change
            // from this text.
            countBefore = Count().text;
            DesktopApp.screenshotNow = shot;
        });
        Click(script, pointer, "the aid kit", () => Centre("Actions/AidKit0"));
        // If the count never changes, the script stays at this step until the frames run out and
        // the message names it.
        script.Then("spent", () => Count().text != countBefore, () => countAfter = Count().text);
        DesktopApp.frameScript = script.Frame;
        using var log = Log.Capture();
        try
        {
            int rc = Program.Main(["--frames", "6000", "--width", "640", "--height", "360"]);
            Assert.Equal(0, rc);
            Assert.True(script.done, Why(script, log));
            KeptScreenshots.Keep(shot, "match_hit_injured.png");
            Assert.True(injuredShown);
            Assert.Equal("Bot 1", feedLeft);
            Assert.False(string.IsNullOrEmpty(feedRight));
            Assert.Equal("x3", countBefore);
            Assert.Equal("x2", countAfter);
            // the names in their sides' colours: the bot's blue, the player's red
            var image = RgbaImage.Load(shot);
            int blue = 0, red = 0;
            // Covers the lower half and the middle half of the width, where the feed stands: rows
            // 180 to 359 and columns 160 to 479 at 640 by 360.
            for (int y = image.height / 2; y < image.height; y++)
                for (int x = image.width / 4; x < image.width * 3 / 4; x++)
                {
                    // The channels are compared with each other rather than with fixed levels, so
                    // blended letters still count.
                    var p = image.Pixel(x, y);
                    // small text blends into the ground: a clear tint is enough
                    blue += p.b > p.r + 50 && p.b > p.g + 20 ? 1 : 0;
                    red += p.r > p.g + 60 && p.r > p.b + 60 ? 1 : 0;
                }
            Assert.True(blue > 5 && red > 5, $"{blue} blue and {red} red name pixels in the feed");
        }
        finally
        {
            MatchRunFolder.Leave(folder);
        }
    }

    /// <summary>
    /// A control under a hidden parent is not shown, and neither is one that does not exist.
    /// </summary>
    private static bool Shown(string path) => InCanvas(path) is { } found && found.sceneObject.activeInHierarchy;

    /// <summary>
    /// A channel that is not found counts as false, the same as one that is lowered.
    /// </summary>
    private static bool Channel(string name) => ContentSystem.assets.Find<SOEvents.BoolEvent>(name)?.value == true;

    /// <summary>
    /// The far edges are exclusive and nothing is cut to the image, unlike in Near, so the
    /// rectangle must lie inside the screenshot.
    /// </summary>
    private static int Count(RgbaImage image, Func<(byte r, byte g, byte b), bool> test, int x0, int y0, int x1, int y1)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                count += test(image.Pixel(x, y)) ? 1 : 0;
        return count;
    }

    // the scoreboard's header colour
    private static bool Teal((byte r, byte g, byte b) p) => p.r is > 30 and < 70 && p.g is > 110 and < 145 && p.b is > 125 and < 160;

    [Fact]
    public void TheScoreboardButtonTheCoverPanelAndTheZoomSliderWorkByMouse()
    {
        Assert.True(PointerHelper.Available, "xdotool is not installed (test.sh installs it)");
        string folder = Directory.CreateTempSubdirectory("fennick-panels-").FullName;
        // The harmless bot and the long duration leave time for the whole chain of clicks.
        string rules = Rules(folder, """{ "duration": 120, "botHitChance": 0, "botReactionSeconds": 60, "seed": 5, "teamSize": 1 }""");
        string[] shots = [Path.Combine(folder, "board.png"), Path.Combine(folder, "cover.png"), Path.Combine(folder, "zoom.png")];
        var pointer = new PointerHolder();
        var script = new Script();
        float scopedFov = 0f, zoomedOutFov = 0f, stepAfter = 0f;
        bool boardInCover = false;
        (int X, int Y) handleBefore = default, handleAfter = default;
        MatchRunFolder.Enter(folder, rules);
        Click(script, pointer, "Play", LiveMatch.PlayCentre);
        script.Then("the match", InMatch, () => { });
        Click(script, pointer, "the scoreboard button", () => Centre("HudPanels/StatisticsButton"));
        // Waits for an enemy row and not just the panel, so that the screenshot shows a filled
        // board.
        script.Then("the scoreboard", () => Shown("HudPanels/Scoreboard/Enemies/Rows/Row(Clone)"), () => DesktopApp.screenshotNow = shots[0]);
        Click(script, pointer, "cover", () => Centre("AimCanvas/CoverButton"));
        // hiding closes the scoreboard and shows the cover panel
        script.Then("in cover", () => Channel("PlayerInCover") && Shown("HudPanels/CoverView") && !Shown("HudPanels/Scoreboard"),
            () => DesktopApp.screenshotNow = shots[1]);
        Click(script, pointer, "the scoreboard in cover", () => Centre("HudPanels/StatisticsButton"));
        // Records whether the board took the cover panel's place; the same button then brings the
        // panel back.
        script.Then("the scoreboard in cover", () => Shown("HudPanels/Scoreboard"), () => boardInCover = !Shown("HudPanels/CoverView"));
        Click(script, pointer, "back to the cover panel", () => Centre("HudPanels/StatisticsButton"));
        script.Then("the cover panel again", () => Shown("HudPanels/CoverView") || !Channel("PlayerInCover"), () => { });
        Click(script, pointer, "out of cover", () => Centre("AimCanvas/CoverButton"));
        // The scope button must be shown again before the next step can aim at it.
        script.Then("out of cover", () => !Channel("PlayerInCover") && Shown("AimCanvas/AimButtons/ScopeButton"), () => { });
        Click(script, pointer, "the scope", () => Centre("AimCanvas/AimButtons/ScopeButton"));
        int settle = 0;
        // The counter rises only in frames where the slider is shown, because && stops before it
        // otherwise. The values are read at the 21st such frame.
        script.Then("scoped", () => Shown("AimCanvas/ZoomSlider") && ++settle > 20, () =>
        {
            scopedFov = ContentSystem.assets.Find<Fennick.Configs.DataTypes.Events.FloatEvent>("ZoomTargetFov")!.value;
            handleBefore = Centre("AimCanvas/ZoomSlider/Handle")!.Value;
        });
        // the handle from the top (strongest zoom) to the bottom
        Drag(script, pointer, "AimCanvas/ZoomSlider/Handle", (0, 200));
        // Needs a counter of its own, since the first one is already past 20 and would not wait at
        // all.
        int settle2 = 0;
        script.Then("zoomed out", () => ++settle2 > 20, () =>
        {
            zoomedOutFov = ContentSystem.assets.Find<Fennick.Configs.DataTypes.Events.FloatEvent>("ZoomTargetFov")!.value;
            // Together with the view angle this shows that the slider's place reached the match's
            // input and not only the picture.
            stepAfter = ContentSystem.assets.Find<SOEvents.FloatEvent>("MatchInputZoom")!.value;
            handleAfter = Centre("AimCanvas/ZoomSlider/Handle")!.Value;
            DesktopApp.screenshotNow = shots[2];
        });
        script.Then("taken", () => true, () => { });
        DesktopApp.frameScript = script.Frame;
        using var log = Log.Capture();
        try
        {
            int rc = Program.Main(["--frames", "6000", "--width", "640", "--height", "360"]);
            Assert.Equal(0, rc);
            Assert.True(script.done, Why(script, log));
            KeptScreenshots.Keep(shots[0], "match_scoreboard.png");
            KeptScreenshots.Keep(shots[1], "match_cover_panel.png");
            KeptScreenshots.Keep(shots[2], "match_zoom_slider.png");
            Assert.True(boardInCover, "the scoreboard opened in cover left the cover panel shown");

            // the scoreboard's headers at the top right; in cover they are gone and the cover panel's plate is shown
            var board = RgbaImage.Load(shots[0]);
            var cover = RgbaImage.Load(shots[1]);
            // Both screenshots are counted over the same 240 by 180 area, so the high count here
            // gives the low one for the cover picture its meaning.
            Assert.True(Count(board, Teal, 400, 20, 640, 200) > 300, "no scoreboard on the first screenshot");
            Assert.True(Count(cover, Teal, 400, 20, 640, 200) < 30, "the scoreboard stayed open in cover");
            // The area is 100 by 18 pixels; 500 dark ones of 1800 are enough, as text and icons
            // may cover the rest of the plate.
            Assert.True(Count(cover, p => p.r < 70 && p.g < 75 && p.b < 85, 270, 276, 370, 294) > 500, "no cover panel");

            // the scope opened at its strongest zoom; the handle at the bottom gives the widest scope view
            Assert.Equal(1f, stepAfter);
            // A larger angle is a wider view, so zooming out must raise it, here by more than 10
            // degrees.
            Assert.True(zoomedOutFov > scopedFov + 10f, $"the view went from {scopedFov} to {zoomedOutFov} degrees");
            // Window Y grows downwards, so a lower handle has the larger value; the track may stop
            // it before the full 200 pixels.
            Assert.True(handleAfter.Y > handleBefore.Y + 100, $"the handle went from {handleBefore} to {handleAfter}");
            var zoom = RgbaImage.Load(shots[2]);
            // A radius of 8 looks at 256 pixels around the place where the handle says it is.
            Assert.True(Near(zoom, handleAfter, Grey, 8) > 40, $"no handle drawn at {handleAfter}");
        }
        finally
        {
            MatchRunFolder.Leave(folder);
        }
    }
}
