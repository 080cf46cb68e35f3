/*
 * Plays a short bot match in the real desktop program and checks that the battle survives in the
 * settings file. A script called each frame moves a small state machine from the menu through the
 * click into the match and back. The test then parses the file itself, and finally loads it
 * through a fresh history table and cache, as a later run would. Engine state, the frame script
 * and the rules variable are shared by the whole process, so they are put back afterwards.
 */
using System.Numerics;
using Desktop.Tests.UI;
using Engine;
using Fennick.Table.BattleHistory;
using Newtonsoft.Json.Linq;

namespace Desktop.Tests;

/// <summary>
/// The desktop on a data folder of its own, with real clicks on "Play": a short bot match, after
/// which the battle is in the settings file under the player's id, and a cache on that file reads it back.
/// </summary>
public class BattleHistoryRunTests
{
    /// <summary>
    /// The steps are passed in this order and never go back; the last one reached tells how far a
    /// failed run came.
    /// </summary>
    private enum Step { Menu, Aimed, Clicked, Match, Done }

    /// <summary>
    /// Screen position of a named UI object's middle, or null while it is missing, inactive or has
    /// no RectTransform, so a caller can simply ask again next frame.
    /// </summary>
    private static (int X, int Y)? Centre(string name)
    {
        if (SceneObject.Find(name)?.transform is not RectTransform rect || !rect.sceneObject.activeInHierarchy)
            return null;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their average is the centre.
        var middle = (corners[0] + corners[2]) / 2;
        // UI coordinates count up from the bottom, the pointer's down from the top: at height 360
        // a middle of 100 becomes 260.
        return ((int)middle.X, (int)(Screen.height - middle.Y));
    }

    /// <summary>Clicks Play, then runs <paramref name="inMatch"/> each frame of the match until it says the run is done.</summary>
    private static Step Run(string folder, Func<bool> inMatch)
    {
        new HeadlessHost().Reset();
        Application.SetDataPath(folder);
        // as a new process starts: the settings file of the data folder
        StoredSettings.UseDefaultFile();
        var step = Step.Menu;
        PointerHelper? pointer = null;
        (int X, int Y) target = default;
        // One case at most runs per frame, and a case whose condition does not hold yet is retried
        // on the next.
        DesktopApp.frameScript = () =>
        {
            pointer ??= PointerHelper.TryFind();
            switch (step)
            {
                case Step.Menu when pointer != null && Centre("Play") is { } play:
                    pointer.Move(play.X, play.Y);
                    target = play;
                    step = Step.Aimed;
                    break;
                // The move takes effect some time after it is sent; clicking before the window
                // reports the pointer on the target could miss the button.
                case Step.Aimed when Raylib_cs.Raylib.GetMousePosition() == new Vector2(target.X, target.Y):
                    pointer!.Click(target.X, target.Y);
                    step = Step.Clicked;
                    break;
                case Step.Clicked when SceneManager.activeScene.name == "Farmland":
                    step = Step.Match;
                    break;
                case Step.Match when inMatch():
                    step = Step.Done;
                    break;
            }
            return step != Step.Done;
        };
        try
        {
            Assert.Equal(0, Program.Main(["--frames", "4800", "--width", "640", "--height", "360"]));
            return step;
        }
        finally
        {
            // The script is static and would otherwise drive the next test's run too.
            DesktopApp.frameScript = null;
        }
    }

    [Fact]
    public void ABotMatchIsStoredUnderThePlayersIdAndReadBackFromTheSettingsFile()
    {
        Assert.True(PointerHelper.Available, "xdotool is not installed (test.sh installs it)");
        string folder = Directory.CreateTempSubdirectory("fennick-history-").FullName;
        string rules = Path.Combine(folder, "rules.json");
        File.WriteAllText(rules, """{ "duration": 4, "botHitChance": 0.3, "botReactionSeconds": 0.5, "seed": 5 }""");
        // Must be set before Run, since the match is played inside this same process.
        Environment.SetEnvironmentVariable("FENNICK_MATCH_RULES", rules);
        try
        {
            bool left = false;
            // Asked only after the match scene was seen, so an active Play button in the main menu
            // means the match is over and not that it has yet to start.
            Assert.Equal(Step.Done, Run(folder, () => left |= SceneManager.activeScene.name == "MainMenu" && SceneObject.Find("Play") is { activeInHierarchy: true }));

            var settings = JObject.Parse(File.ReadAllText(Path.Combine(folder, StoredSettings.DefaultFileName)));
            var stored = Assert.Single(((JObject)settings["strings"]!).Properties(), p => p.Name.EndsWith("::battleHistory", StringComparison.Ordinal));
            // The key is the player's id followed by the suffix: "abc::battleHistory" leaves
            // "abc".
            string player = stored.Name[..^"::battleHistory".Length];
            Assert.NotEmpty(player);
            var history = BattleHistoryTableDataConverter.FromJson(stored.Value.Value<string>(), out string problem);
            Assert.True(history is { count: 1 }, problem);
            var battle = history!.GetBattleByIndex(0);
            Assert.Equal(player, battle.m_PlayerId.value);
            Assert.Equal(8, battle.m_Allies!.Length + battle.m_Enemies!.Length);
            Assert.Contains(battle.m_Allies, l => l.m_PlayerId == player);

            // The next run's match scene: its cache reads the settings file of the data folder afresh.
            var host = new HeadlessHost();
            host.Reset();
            StoredSettings.UseFile(Path.Combine(folder, StoredSettings.DefaultFileName));
            var next = (BattleHistoryTableData)ConfigAsset.CreateUninitialized(typeof(BattleHistoryTableData), "BattleHistory");
            // Set before the load hooks so that they already see the size.
            next.m_TotalSize = 20;
            next.RunLoadHooks();
            var id = ConfigAsset.Create<SOEvents.StringEvent>("PlayerId");
            id.value = player;
            var cache = new SceneObject("BattleHistory").AddComponent<Fennick.BattleHistoryCache>();
            (cache.m_PlayerId, cache.m_BattleHistory, cache.m_CacheHistory) = (id, next, ConfigAsset.Create<SOEvents.SOEvent>());
            // The cache gets its three assets before this first frame, after which the table must
            // hold the stored battle.
            host.Step();
            Assert.Equal((1, battle.m_DateTime.value), (next.count, next.GetBattleByIndex(0).m_DateTime.value));
        }
        finally
        {
            Environment.SetEnvironmentVariable("FENNICK_MATCH_RULES", null);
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
