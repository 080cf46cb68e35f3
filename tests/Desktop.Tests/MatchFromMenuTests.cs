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
/// menu is back, with the battle kept in the player's settings. On the way the end screen shows the battle's results,
/// whose totals are what the embedded backend added to the stored document by its own rule, and the profile's
/// "History" lists the battle and opens its players. One match per run of the test process: the whole way is one test.
/// </summary>
public class MatchFromMenuTests
{

    private enum Step { Menu, Clicked, Match, Board, Shot, Results, Back, Profile, History, Battle, Players, Done }

    private static JObject Document(string folder) => UI.MenuDriver.Stored(folder);

    private static T Channel<T>(string name) where T : Engine.ConfigAsset => Engine.Content.ContentSystem.assets.Find<T>(name)!;

    private static long Number(string name) =>
        long.Parse(UI.MenuDriver.TextOf(name) ?? "", System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture);

    private static int Count(RgbaImage image, Func<(byte r, byte g, byte b), bool> match, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = image.Pixel(x, y);
                n += match((p.r, p.g, p.b)) ? 1 : 0;
            }
        return n;
    }

    /// <summary>The centre of a shown element in window pixels (top-left origin), or none while it is not shown.</summary>
    internal static (int X, int Y)? Centre(string name) => Centre(SceneObject.Find(name)?.transform);

    internal static (int X, int Y)? Centre(Transform? element)
    {
        if (element is not RectTransform rect || !rect.sceneObject.activeInHierarchy)
            return null;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var middle = (corners[0] + corners[2]) / 2;
        // the frame is drawn at a share of the window's size (a slow first start lowers it) and scaled to the window
        float toWindow = Screen.windowWidth / (float)Screen.width;
        return ((int)(middle.X * toWindow), (int)((Screen.height - middle.Y) * toWindow));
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
        string endShot = Path.Combine(folder, "end.png");
        string openedShot = Path.Combine(folder, "opened.png");
        JObject? before = null;
        long goldShown = -1, xpShown = -1, diamondShown = -1;
        // the end screen's medal cells shown, and the medals the battle earned
        int medalsShown = -1, medalsEarned = -2;
        string? enemyName = null;
        File.WriteAllText(rules, """{ "duration": 6, "botHitChance": 0.3, "botReactionSeconds": 0.5, "seed": 5 }""");
        MatchRunFolder.Enter(folder, rules);
        var step = Step.Menu;
        string? serverScene = null, clientScene = null;
        var match = new LiveMatch();
        int seats = 0;
        // the frame after a click has handled it
        bool clicked = false;
        bool Click(string name)
        {
            if (clicked)
            {
                clicked = false;
                return true;
            }
            clicked = match.Click(() => UI.MenuDriver.Find(name) is { } found ? UI.MenuDriver.Centre(found) : null);
            return false;
        }
        DesktopApp.frameScript = () =>
        {
            match.Frame();
            switch (step)
            {
                case Step.Menu when match.ClickPlay():
                    step = Step.Clicked;
                    break;
                case Step.Clicked when Characters() > 0:
                    // the scenes the lobby's play asked for: the map matchmaking searched and the client scene loaded
                    (serverScene, clientScene) = (Channel<SOEvents.StringEvent>("MatchServerScene").value, Channel<SOEvents.StringEvent>("MatchClientScene").value);
                    step = Step.Match;
                    break;
                case Step.Match:
                    // every seat the server lists has its character once the first state is in
                    seats = Math.Max(seats, Characters());
                    // the scoreboard opens from its button
                    if (seats >= 7 && Click("HudPanels/StatisticsButton"))
                        step = Step.Board;
                    break;
                case Step.Board when UI.MenuDriver.Find("Scoreboard/Enemies/Rows/Row(Clone)/Name") != null:
                    {
                        DesktopApp.screenshotNow = shot;
                        enemyName = UI.MenuDriver.TextOf("Scoreboard/Enemies/Rows/Row(Clone)/Name");
                        // what the menu itself credited at sign-in (waiting rewards) is already in it
                        before = Document(folder);
                        step = Step.Shot;
                    }
                    break;
                case Step.Shot when LiveMatch.ResultsShown():
                    goldShown = Number("EndScreen/Panel/Gold/Total/Value");
                    medalsShown = UI.MenuDriver.Find("EndScreen/Panel/Medals")!.GetComponentsInChildren<Fennick.UI.PlayerProfile.BattleStatisticsMedalDisplay>(false).Length;
                    medalsEarned = Engine.Content.ContentSystem.assets.Find<Fennick.Configs.Containers.IntEventContainer>("BattleMedalCounts")!.data.Count(c => c != null && c.value > 0);
                    xpShown = Number("EndScreen/Panel/Experience/Total/Value");
                    diamondShown = Number("EndScreen/Panel/Diamonds/Total/Value");
                    DesktopApp.screenshotNow = endShot;
                    step = Step.Results;
                    break;
                case Step.Results when SceneManager.activeScene.name == "MainMenu" && SceneObject.Find("Play") is { activeInHierarchy: true }:
                    step = Step.Back;
                    break;
                case Step.Back when Click("NavBar/Profile"):
                    step = Step.Profile;
                    break;
                case Step.Profile when Click("History"):
                    step = Step.History;
                    break;
                case Step.History when Click("Rows/BattleRow(Clone)"):
                    step = Step.Battle;
                    break;
                case Step.Battle when UI.MenuDriver.Find("Players/PlayerRow(Clone)") != null:
                    DesktopApp.screenshotNow = openedShot;
                    step = Step.Players;
                    break;
                case Step.Players:
                    step = Step.Done;
                    break;
            }
            return step != Step.Done;
        };
        try
        {
            // a bound on the run: the match itself lasts a few seconds
            match.Run(["--frames", "4800", "--width", "1280", "--height", "720"], () => step == Step.Done,
                () => $"stopped at {step} with {seats} characters", LiveMatch.MatchAndSceneLines);
            Assert.Equal(7, seats);
            // a new account has not opened the tutorial: its first match is on the second training's map (with the
            // lobby's two bots the first training counts as done, so night may fall)
            Assert.Equal("Farmland_Training2", serverScene);
            Assert.Matches("^Farmland_(Night_)?(Easy|Normal)$", clientScene);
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

            // the scoreboard showed the other team; the end screen's totals are what the backend added to the document
            Assert.False(string.IsNullOrEmpty(enemyName), "the scoreboard shows the other team's names");
            var after = Document(folder);
            long Gained(string key) => (after.Value<long?>(key) ?? 0) - (before!.Value<long?>(key) ?? 0);
            Assert.Equal(Gained("gold"), goldShown);
            Assert.Equal(Gained("diamond"), diamondShown);
            Assert.Equal(after["rank"]!.Value<long>("xp") - before!["rank"]!.Value<long>("xp"), xpShown);
            var end = RgbaImage.Load(endShot);
            KeptScreenshots.Keep(endShot, "battle_results_end.png");
            // the dark results panel fills the middle, with the yellow totals on it
            Assert.True(Count(end, p => p.r < 40 && p.g < 45 && p.b < 55, 200, 150, 1080, 570) > 100_000, "no results panel");
            Assert.True(Count(end, p => p.r > 220 && p.g > 180 && p.b < 110, 100, 40, 1180, 680) > 200, "no totals or title colour");
            Assert.Equal(medalsEarned, medalsShown);
            // the opened battle: one line per seat in the ally and enemy colours
            var opened = RgbaImage.Load(openedShot);
            KeptScreenshots.Keep(openedShot, "battle_history_opened.png");
            Assert.True(Count(opened, p => p.r < 60 && p.g > 55 && p.g < 80 && p.b > 90 && p.b < 115, 0, 0, 1280, 720) > 2_000, "no ally lines");
            Assert.True(Count(opened, p => p.r > 80 && p.r < 100 && p.g < 50 && p.b < 50, 0, 0, 1280, 720) > 2_000, "no enemy lines");
        }
        finally
        {
            MatchRunFolder.Leave(folder);
        }
    }
}
