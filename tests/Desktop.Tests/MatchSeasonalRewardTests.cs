using System.Globalization;
using Desktop.Tests.Rendering;
using Desktop.Tests.UI;
using Engine;
using Engine.Content;
using Newtonsoft.Json.Linq;

namespace Desktop.Tests;

/// <summary>
/// A seasonal object's kill carried from a live match to the player's account: the pointer clicks Play, shoots a snowman
/// until the server reports it fallen, the match ends by its time, and the end screen lists the snowmen earned in its
/// event row with the snowmen icon; the backend's stored document gained the same snowmen, and the menu shows them.
/// </summary>
public class MatchSeasonalRewardTests
{
    private const string Rows = "EndScreen/Panel/EventRewards";

    private static T Asset<T>(string name) where T : ConfigAsset => ContentSystem.assets.Find<T>(name)!;

    private static Fennick.UI.MainMenu.VarnexOfferBattleEndSingleRewardDisplay[] EventRows() =>
        MenuDriver.Find(Rows)?.GetComponentsInChildren<Fennick.UI.MainMenu.VarnexOfferBattleEndSingleRewardDisplay>(false) ?? [];

    private static long Snowmen(JObject document) => document.Value<long?>("smen") ?? 0;

    // the icon's white body and its orange nose, on the results' dark panel
    private static bool SnowWhite((byte r, byte g, byte b) p) => p.r > 200 && p.g > 210 && p.b > 225 && p.b >= p.r;

    private static bool Nose((byte r, byte g, byte b) p) => p.r > 220 && p.g is > 100 and < 180 && p.b < 80;

    [Fact]
    public void ASnowmanShotInALiveMatchShowsItsSnowmenOnTheEndScreenAndTheBackendCreditsThemOnce()
    {
        Assert.True(PointerHelper.Available, "xdotool is not installed (test.sh installs it)");
        string folder = Directory.CreateTempSubdirectory("fennick-seasonal-reward-").FullName;
        string rules = Path.Combine(folder, "rules.json"), endShot = Path.Combine(folder, "end.png");
        // a harmless bot, and a match long enough to bring a snowman down on a loaded machine before it ends by time
        File.WriteAllText(rules, """{ "duration": 75, "botHitChance": 0, "botReactionSeconds": 600, "seed": 5, "teamSize": 1, "seasonalEvent": "Winter" }""");
        MatchRunFolder.Enter(folder, rules);
        var objects = new SeasonalObjectShots();
        var shots = objects.shots;
        JObject? before = null, after = null;
        bool fallen = false;
        int serverKills = -1;
        long menuSnowmen = -1;
        string[] rowTexts = [];
        string? icon = null;
        Rect iconBox = default, countBox = default;

        var driver = new MenuDriver()
            .Until("the menu answered", () => MenuDriver.Find("Play") != null && Fennick.Backend.VarnexBase.PendingDeltas == 0)
            .Do("the document before the match", () => before = MenuDriver.Stored(folder))
            // Play, the scope, and shots at the nearest snowman until the server reports it fallen; a match that ends
            // first goes on to its results, and the checks after the run name the missing fall
            .Until("a snowman the server reports fallen", () =>
            {
                if (LiveMatch.ResultsShown())
                    return true;
                if (!shots.InScopedMatch(out var aim, out var area))
                    return false;
                return fallen = objects.Frame(aim, area);
            })
            .Until("the results", LiveMatch.ResultsShown)
            .Until("the event row with its icon", () => EventRows() is [{ } row, ..] && row.transform.Find("Icon")?.sceneObject.GetComponent<Engine.UI.Image>()?.sprite != null)
            .Frames(10)
            .Do("the end screen", () =>
            {
                var rows = EventRows();
                rowTexts = rows.Select(r => r.transform.Find("Count")?.sceneObject.GetComponent<Engine.UI.Text>()?.text ?? "").ToArray();
                var image = rows[0].transform.Find("Icon")!.sceneObject;
                icon = image.GetComponent<Engine.UI.Image>()!.sprite!.name;
                iconBox = ((RectTransform)image.transform).GetWorldBox();
                countBox = ((RectTransform)rows[0].transform.Find("Count")!).GetWorldBox();
                // the kills by object type the match server sent with the match's rewards
                serverKills = (int)(Asset<SOEvents.LongEvent>("ResultSnowmanKills").value + Asset<SOEvents.LongEvent>("ResultCptSnowmanKills").value);
                DesktopApp.screenshotNow = endShot;
            })
            .Until("the menu again, answered", () => SceneManager.activeScene.name == "MainMenu" && MenuDriver.Find("Play") != null
                && Fennick.Backend.VarnexBase.PendingDeltas == 0)
            .Do("the document after the match", () =>
            {
                after = MenuDriver.Stored(folder);
                menuSnowmen = Asset<SOEvents.LongEvent>("Snowmen").value;
            });

        try
        {
            using var log = Log.Capture();
            using var server = new ServerLines();
            var (_, unfinished) = driver.Run(folder, 640, 360, maxFrames: 12000);
            Assert.True(unfinished == null, $"stopped at {unfinished}: shots {shots.phase} after {shots.drags} drags, {shots.shots} shots, {shots.hits} hits; "
                + string.Join(" | ", shots.log.Take(40)) + "; " + LiveMatch.StoppedLines(log, server));
            Assert.True(fallen, "the match ended before a snowman fell: " + string.Join(" | ", shots.log.Take(60)));
            KeptScreenshots.Keep(endShot, "battle_results_event_row.png");

            // the server counted the fallen snowman; the end screen shows one row, the snowmen earned, with their icon
            Assert.True(serverKills >= 1, $"the match's rewards count {serverKills} snowmen");
            Assert.Equal(["+" + serverKills.ToString(CultureInfo.InvariantCulture)], rowTexts);
            Assert.Contains("nowmen", icon, StringComparison.Ordinal);
            var end = RgbaImage.Load(endShot);
            Assert.True(ScreenBox.Count(end, iconBox, SnowWhite) > 20, $"no snowman drawn in the event row at {iconBox}");
            Assert.True(ScreenBox.Count(end, iconBox, Nose) > 0, $"no orange nose in the event row's icon at {iconBox}");
            Assert.True(ScreenBox.Count(end, countBox, p => p.r > 150 || p.g > 150 || p.b > 150) > 10, $"the event row's count is not drawn at {countBox}");

            // the backend credited the same snowmen, once, and the menu shows what it stored
            Assert.Equal(Snowmen(before!) + serverKills, Snowmen(after!));
            Assert.Equal(Snowmen(after!), menuSnowmen);
            Assert.Equal(before!.Value<long?>("pmp") ?? 0, after!.Value<long?>("pmp") ?? 0);
        }
        finally
        {
            MatchRunFolder.Leave(folder);
        }
    }
}
