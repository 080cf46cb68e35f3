using Desktop.Tests.Rendering;
using Desktop.Tests.UI;
using Engine;
using Engine.Content;
using Fennick.UI.PlayerControl;

namespace Desktop.Tests;

/// <summary>
/// A live bot match with real input: a click raises the binoculars, which rest on a bot; the server's spotting progress
/// fills the bot's mark until the server marks it. Screenshots while it fills and once it is complete.
/// </summary>
public class MatchMarksTests
{
    private enum Step { Menu, Clicked, Raised, Filling, Complete, Back }

    private static MarksHandler? Marks() => SceneObject.Find("Marks")?.GetComponent<MarksHandler>();

    // the aim canvas holds the match's only binoculars button
    private static (int X, int Y)? Button() =>
        SceneObject.Find("AimCanvas")?.transform.Find("AimButtons/Binoculars/BinocularsButton") is { } button && button.sceneObject.activeInHierarchy
            ? MatchFromMenuTests.Centre("BinocularsButton")
            : null;

    /// <summary>The bot whose mark shows, with its fill, or none.</summary>
    private static (int Id, float Fill, bool Completed)? Spotted()
    {
        if (Marks() is not { } marks)
            return null;
        for (int id = 0; id < 16; id++)
        {
            if (marks.IsMarkVisible(id) && marks.GetMark(id)?.fill is { } fill)
                return (id, fill.progress, marks.IsMarkCompleted(id));
        }
        return null;
    }

    [Fact]
    public void TheBinocularsOnABotFillItsMarkFromTheServersProgressUntilItIsComplete()
    {
        Assert.True(PointerHelper.Available, "xdotool is not installed (test.sh installs it)");
        string folder = Directory.CreateTempSubdirectory("fennick-marks-").FullName;
        string rules = Path.Combine(folder, "rules.json");
        string filling = Path.Combine(folder, "filling.png"), complete = Path.Combine(folder, "complete.png");
        File.WriteAllText(rules, """{ "duration": 60, "botHitChance": 0, "botReactionSeconds": 30, "markingDuration": 3, "seed": 5 }""");
        MatchRunFolder.Enter(folder, rules);
        var step = Step.Menu;
        var match = new LiveMatch();
        float fillShot = -1f;
        int frames = 0;
        string seen = "";
        DesktopApp.frameScript = () =>
        {
            match.Frame();
            if (SceneManager.activeScene.name == "Farmland")
                seen = $"{Marks()?.count} marks, button {Button()}";
            switch (step)
            {
                case Step.Menu when match.ClickPlay():
                    step = Step.Clicked;
                    break;
                case Step.Clicked when match.Click(static () => SceneManager.activeScene.name == "Farmland"
                                                               && ContentSystem.assets.Find<SOEvents.BoolEvent>("FirstSpawnReceived")?.value == true
                                                               && Marks() is { count: > 0 }
                                                           ? Button()
                                                           : null):
                    step = Step.Raised;
                    break;
                // halfway or so, while the fill is not moving toward its next report
                case Step.Raised when Spotted() is { Completed: false, Fill: > 0.3f and < 0.75f } spotted:
                    fillShot = spotted.Fill;
                    DesktopApp.screenshotNow = filling;
                    step = Step.Filling;
                    break;
                case Step.Filling when Spotted() is { Completed: true }:
                    frames = 0;
                    step = Step.Complete;
                    break;
                // the complete mark after its fade-in
                case Step.Complete when ++frames == 15:
                    DesktopApp.screenshotNow = complete;
                    break;
                case Step.Complete when frames > 16:
                    step = Step.Back;
                    break;
            }
            return step != Step.Back;
        };
        try
        {
            match.Run(["--frames", "6000", "--width", "640", "--height", "360"], () => step == Step.Back,
                () => $"stopped at {step} (fill {Spotted()?.Fill}, marks {seen})");
            KeptScreenshots.Keep(filling, "match_mark_filling.png");
            KeptScreenshots.Keep(complete, "match_mark_complete.png");
            // the filled part is drawn in the mark's full colour: more of it once complete
            int Filled(string path)
            {
                var image = RgbaImage.Load(path);
                int count = 0;
                for (int y = 0; y < image.height; y++)
                    for (int x = 0; x < image.width; x++)
                        count += image.Pixel(x, y) is var p && p.r > 220 && p.g is > 60 and < 130 && p.b < 60 ? 1 : 0;
                return count;
            }
            int half = Filled(filling), full = Filled(complete);
            Assert.True(half > 0, $"no filled mark at {fillShot}");
            Assert.True(full > half, $"{full} filled pixels when complete, {half} at {fillShot}");
        }
        finally
        {
            MatchRunFolder.Leave(folder);
        }
    }
}
