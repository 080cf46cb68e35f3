/*
 * Plays a seeded bot match through the menu and compares three sources: the totals on the end
 * screen, the stored account document before and after, and the pixels of two screenshots. A
 * scripted driver clicks through the match, the results and the profile's history, while its
 * callbacks copy what is shown into local variables. Those values are checked only after the run,
 * when the document can be dumped again.
 */
using System.Globalization;
using Desktop.Tests.Rendering;
using Desktop.Tests.UI;
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;

namespace Desktop.Tests;

/// <summary>
/// A short bot match played from the menu with real input ends on the end screen, whose totals are what the embedded
/// backend added to the stored document by its own rule; then the profile's "History" lists the battle and opens its players.
/// </summary>
public class BattleResultsScreenshotTests
{
    /// <summary>
    /// The pixel rectangles and minimum counts in the test are absolute and hold for this window
    /// size only.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// Reads the current user's stored document by running the command line tool's dump inside this
    /// process; a non-zero exit fails the test with the tool's own error text.
    /// </summary>
    private static JObject Document(string folder)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int code = Varnex.Local.Cli.Program.Run(["dump", "--account", Platform.GameServices.current.userId, "--data", folder], output, errors);
        Assert.True(code == 0, $"dump failed ({code}): {errors}");
        return JObject.Parse(output.ToString());
    }

    /// <summary>
    /// A missing text becomes "" and throws, as does one with group separators such as "1,200", so
    /// a bad label cannot pass as zero.
    /// </summary>
    private static long Shown(string name) =>
        long.Parse(MenuDriver.TextOf(name) ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>
    /// Counts the matching pixels from (x0, y0) up to but not including (x1, y1).
    /// </summary>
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

    [Fact]
    public void ABotMatchEndsOnItsResultsAndTheHistoryOpensTheBattle()
    {
        string folder = Directory.CreateTempSubdirectory("fennick-results-").FullName;
        string rules = Path.Combine(folder, "rules.json");
        string endShot = Path.Combine(folder, "end.png");
        File.WriteAllText(rules, """{ "duration": 6, "botHitChance": 0.3, "botReactionSeconds": 0.5, "seed": 5 }""");
        Environment.SetEnvironmentVariable("FENNICK_MATCH_RULES", rules);
        try
        {
            MenuDriver.SeedSample(folder);
            // Taken after seeding and before the match, so the difference to the later dump is
            // what the match added.
            var before = Document(folder);
            // Starts at -1 so that a total that was never read cannot equal a gain of zero.
            long goldShown = -1, xpShown = -1, diamondShown = -1;
            string? gold = null, scoreboard = null;
            var driver = new MenuDriver()
                .Click("Play")
                .Until("the scoreboard with both teams", () =>
                    MenuDriver.Find("Scoreboard/Allies/Rows/Row(Clone)") != null && MenuDriver.Find("Scoreboard/Enemies/Rows/Row(Clone)") != null)
                .Do("read the scoreboard", () => scoreboard = MenuDriver.TextOf("Scoreboard/Enemies/Rows/Row(Clone)/Name"))
                // a few shots straight ahead, across the field where the other team stands
                .Click("Actions/Shoot").Frames(50).Click("Actions/Shoot").Frames(50).Click("Actions/Shoot")
                .Until("the end screen with its icons", () =>
                    MenuDriver.Find("EndScreen/Panel/Medals/Spotter/Icon")?.GetComponent<Image>()?.sprite != null)
                .Frames(3)
                .Do("read the totals and keep the end screen", () =>
                {
                    gold = MenuDriver.TextOf("EndScreen/Panel/Gold/Total/Value");
                    goldShown = Shown("EndScreen/Panel/Gold/Total/Value");
                    xpShown = Shown("EndScreen/Panel/Experience/Total/Value");
                    diamondShown = Shown("EndScreen/Panel/Diamonds/Total/Value");
                    // Requested in the same step that reads the totals, so picture and numbers
                    // come from the same screen; the frames that follow leave time for it to be
                    // taken.
                    DesktopApp.screenshotNow = endShot;
                })
                .Frames(2)
                .Until("back in the menu", () => SceneManager.activeScene.name == "MainMenu" && MenuDriver.Find("Play") != null)
                .Click("NavBar/Profile")
                .Click("History")
                .Until("the battle listed", () => MenuDriver.Find("Rows/BattleRow(Clone)") != null)
                .Click("Rows/BattleRow(Clone)")
                .Until("its players", () => MenuDriver.Find("Players/PlayerRow(Clone)") != null)
                .Frames(3);

            using var log = Log.Capture();
            var (opened, unfinished) = driver.Run(folder, Width, Height, maxFrames: 4000);

            // When a step never finished, the message names it and adds up to 20 logged warnings
            // or errors.
            Assert.True(unfinished == null, $"stopped at: {unfinished}; " + string.Join(" | ", log.Lines.Where(l => l.level >= LogLevel.Warning).Take(20).Select(l => l.message)));
            Assert.False(string.IsNullOrEmpty(scoreboard), "the scoreboard shows the other team's names");
            var after = Document(folder);
            // A key absent from the document counts as 0: nothing before and 5 after is a gain of
            // 5.
            long Gained(string key) => (after.Value<long?>(key) ?? 0) - (before.Value<long?>(key) ?? 0);
            Assert.Equal(Gained("gold"), goldShown);
            Assert.Equal(Gained("diamond"), diamondShown);
            // The experience sits inside the rank object, which both documents must have.
            Assert.Equal(after["rank"]!.Value<long>("xp") - before["rank"]!.Value<long>("xp"), xpShown);

            // The rectangle checked for the panel is 880 by 420, or 369,600 pixels, so the 100,000
            // asked for is a little over a quarter of it.
            var end = RgbaImage.Load(endShot);
            KeptScreenshots.Keep(endShot, "battle_results_end.png");
            // the dark results panel fills the middle, with the yellow totals and the medal icons on it
            Assert.True(Count(end, p => p.r < 40 && p.g < 45 && p.b < 55, 200, 150, 1080, 570) > 100_000, "no results panel");
            Assert.True(Count(end, p => p.r > 220 && p.g > 180 && p.b < 110, 100, 40, 1180, 680) > 200, "no totals or victory colour");
            // Looks only at the bottom band, from row 500 to 699, for the medal's blue.
            Assert.True(Count(end, p => p.b > 170 && p.r < 110 && p.g > 110 && p.g < 170, 100, 500, 1180, 700) > 100, "no spotter medal icon");

            // the opened battle: its row, then one line per seat in the ally and enemy colours
            Assert.True(Count(opened, p => p.r < 60 && p.g > 55 && p.g < 80 && p.b > 90 && p.b < 115, 0, 0, Width, Height) > 2_000, "no ally lines");
            // Red must lie above 80 here and below 60 for the ally lines, so no pixel counts for
            // both.
            Assert.True(Count(opened, p => p.r > 80 && p.r < 100 && p.g < 50 && p.b < 50, 0, 0, Width, Height) > 2_000, "no enemy lines");
        }
        finally
        {
            Environment.SetEnvironmentVariable("FENNICK_MATCH_RULES", null);
            try
            {
                // A folder that cannot be deleted must not hide the test's own result.
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
