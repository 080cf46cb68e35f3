using System.Numerics;
using Desktop.Tests.Rendering;
using Desktop.Tests.UI;
using Engine;
using Fennick.Table.BattleHistory;
using Newtonsoft.Json.Linq;

namespace Desktop.Tests;

/// <summary>
/// The whole way into a match and back with real input: the pointer clicks "Play" in the menu, the match scene comes
/// with a character for every other seat, and after a short match (the rules shortened by FENNICK_MATCH_RULES) the
/// menu is back, with the battle kept in the player's settings.
/// </summary>
public class MatchFromMenuTests
{

    private enum Step { Menu, Aimed, Clicked, Match, Shot, Back }

    /// <summary>The centre of a shown element in window pixels (top-left origin), or none while it is not shown.</summary>
    internal static (int X, int Y)? Centre(string name)
    {
        if (SceneObject.Find(name)?.transform is not RectTransform rect || !rect.sceneObject.activeInHierarchy)
            return null;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var middle = (corners[0] + corners[2]) / 2;
        return ((int)middle.X, (int)(Screen.height - middle.Y));
    }

    private static int Characters() =>
        SceneManager.activeScene.name == "Farmland"
            ? Enumerable.Range(0, 16).Count(i => SceneObject.Find("Competitor_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { activeInHierarchy: true })
            : 0;

    [Fact]
    public void PlayFromTheMenuShowsTheCharactersOfBothTeamsAndTheMatchEndReturnsToTheMenu()
    {
        Assert.True(PointerHelper.Available, "xdotool is not installed (test.sh installs it)");
        string folder = Directory.CreateTempSubdirectory("fennick-match-").FullName;
        string rules = Path.Combine(folder, "rules.json");
        string shot = Path.Combine(folder, "match.png");
        File.WriteAllText(rules, """{ "duration": 6, "botHitChance": 0.3, "botReactionSeconds": 0.5, "seed": 5 }""");
        Environment.SetEnvironmentVariable("FENNICK_MATCH_RULES", rules);
        new HeadlessHost().Reset();
        // a run earlier in this process left the matchmaking observation on the backend it closed
        Fennick.TestFixtures.Match.MatchmakingObservation.Forget();
        Application.SetDataPath(folder);
        // as a new process starts: the settings file of the data folder
        StoredSettings.UseDefaultFile();
        var step = Step.Menu;
        PointerHelper? pointer = null;
        int seats = 0;
        (int X, int Y) target = default;
        DesktopApp.frameScript = () =>
        {
            pointer ??= PointerHelper.TryFind();
            switch (step)
            {
                case Step.Menu when pointer != null && Centre("Play") is { } play:
                    // the pointer goes there first: the press then lands where the window already saw it arrive
                    pointer.Move(play.X, play.Y);
                    target = play;
                    step = Step.Aimed;
                    break;
                case Step.Aimed when Raylib_cs.Raylib.GetMousePosition() == new Vector2(target.X, target.Y):
                    pointer!.Click(target.X, target.Y);
                    step = Step.Clicked;
                    break;
                case Step.Clicked when Characters() > 0:
                    step = Step.Match;
                    break;
                case Step.Match:
                    // every seat the server lists has its character once the first state is in
                    seats = Math.Max(seats, Characters());
                    if (seats >= 7)
                    {
                        DesktopApp.screenshotNow = shot;
                        step = Step.Shot;
                    }
                    break;
                case Step.Shot when SceneManager.activeScene.name == "MainMenu" && SceneObject.Find("Play") is { activeInHierarchy: true }:
                    step = Step.Back;
                    break;
            }
            return step != Step.Back;
        };
        using var log = Log.Capture();
        try
        {
            // a bound on the run: the match itself lasts a few seconds
            int rc = Program.Main(["--frames", "4800", "--width", "640", "--height", "360"]);
            Assert.Equal(0, rc);
            Assert.True(step == Step.Back, $"stopped at {step} with {seats} characters (window {pointer?.Window ?? "not found: " + PointerHelper.Describe()}); "
                + string.Join(" | ", log.Lines.Where(l => l.level >= LogLevel.Warning || l.message.Contains("atch", StringComparison.Ordinal) || l.message.Contains("cene", StringComparison.Ordinal)).Take(30).Select(l => l.message)));
            Assert.Equal(7, seats);
            var image = RgbaImage.Load(shot);
            KeptScreenshots.Keep(shot, "match_from_menu.png");
            // the view is the player's own, from the red side: the other team stands across the field, below the HUD's bars
            int blue = 0;
            for (int y = image.height / 4; y < image.height; y++)
                for (int x = 0; x < image.width * 3 / 4; x++)
                {
                    var p = image.Pixel(x, y);
                    blue += p.b > 140 && p.r < 90 && p.g < 120 ? 1 : 0;
                }
            Assert.True(blue > 10, $"{blue} blue pixels: the characters of the other team are not shown");

            // the finished battle is kept in the settings file under the player's id, with every seat's line
            var strings = (JObject)JObject.Parse(File.ReadAllText(Path.Combine(folder, StoredSettings.DefaultFileName)))["strings"]!;
            var stored = Assert.Single(strings.Properties(), p => p.Name.EndsWith("::battleHistory", StringComparison.Ordinal));
            string player = stored.Name[..^"::battleHistory".Length];
            var history = BattleHistoryTableDataConverter.FromJson(stored.Value.Value<string>(), out string problem);
            Assert.True(history is { count: 1 }, problem);
            var battle = history!.GetBattleByIndex(0);
            Assert.Equal(player, battle.m_PlayerId.value);
            Assert.Equal(seats + 1, battle.m_Allies!.Length + battle.m_Enemies!.Length);
            Assert.Contains(battle.m_Allies, l => l.m_PlayerId == player);
        }
        finally
        {
            DesktopApp.frameScript = null;
            Environment.SetEnvironmentVariable("FENNICK_MATCH_RULES", null);
            Fennick.TestFixtures.Match.MatchmakingObservation.Forget();
            new HeadlessHost().Reset();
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
