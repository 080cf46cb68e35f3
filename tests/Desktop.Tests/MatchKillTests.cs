using System.Globalization;
using System.Numerics;
using Desktop.Tests.Rendering;
using Desktop.Tests.UI;
using Engine;
using Engine.Content;
using Fennick.Player;

namespace Desktop.Tests;

/// <summary>
/// The scoped shots of a live match at its only bot's chest until the server reports the kill, with a screenshot of the
/// first scoped frame and of the first hit's feedback.
/// </summary>
internal sealed class BotKillShots(string scopeShot, string hitShot)
{
    private const float ChestHeight = 0.9f;

    // inside the chest's outline at the bot's distance, with a margin for the server's sway drifting from ours
    public readonly ServerSteeredShots shots = new(0.12f, new Vector2(0.2f, 0.08f));

    public bool killed, scopeTaken, hitTaken;

    private static T? Asset<T>(string name) where T : ConfigAsset => ContentSystem.assets.Find<T>(name);

    /// <summary>The only enemy's chest, while it is alive and shown.</summary>
    private static Vector3? EnemyChest() =>
        SceneObject.Find("Competitors")?.GetComponentsInChildren<Fennick.EnemyController>()
            .FirstOrDefault(e => e.sceneObject.activeInHierarchy)?.position + new Vector3(0, ChestHeight, 0);

    /// <summary>
    /// One frame of aiming at the bot and firing, with the traced <paramref name="aim"/> and the swipe <paramref name="area"/>
    /// of <see cref="ServerSteeredShots.InScopedMatch"/>. True once the server reported the kill.
    /// </summary>
    public bool Frame(Vector2 aim, (int X, int Y) area)
    {
        if (Asset<SOEvents.LongEvent>("KilledEnemyCount")?.value > 0)
        {
            killed = true;
            shots.phase = "killed";
            return true;
        }
        if (!scopeTaken)
        {
            DesktopApp.screenshotNow = scopeShot;
            scopeTaken = true;
            return false;
        }
        shots.Steer(aim, area, EnemyChest, hit =>
        {
            if (hit && !hitTaken)
            {
                DesktopApp.screenshotNow = hitShot;
                hitTaken = true;
            }
        });
        return false;
    }

    /// <summary>The scope's mask darkens the corners of the view.</summary>
    public void AssertScopeShown()
    {
        var corner = RgbaImage.Load(scopeShot).Pixel(4, 4);
        Assert.True(corner.r < 50 && corner.g < 50 && corner.b < 50, $"the scope view's corner is {corner}");
    }
}

/// <summary>
/// A live bot match with real input against one slow bot: the pointer drags the aim onto the bot, raises the scope and
/// fires until the server reports the kill. The drags are steered by the aim the server traced, since the server
/// decides the hits. Screenshots of the scope view and of a hit's feedback.
/// </summary>
public class MatchKillTests
{
    /// <param name="resolution">the stored drawn-size choice: 0 full size, 1 the three quarters a slow first start falls back to</param>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ThePointerAimsTheScopeOnABotAndFiresUntilTheServerReportsTheKill(int resolution)
    {
        Assert.True(PointerHelper.Available, "xdotool is not installed (test.sh installs it)");
        string folder = Directory.CreateTempSubdirectory("fennick-kill-").FullName;
        string rules = Path.Combine(folder, "rules.json");
        string scopeShot = Path.Combine(folder, "scope.png"), hitShot = Path.Combine(folder, "hit.png");
        File.WriteAllText(rules, """{ "duration": 150, "botHitChance": 0, "botReactionSeconds": 600, "seed": 5, "teamSize": 1, "health": 40 }""");
        MatchRunFolder.Enter(folder, rules);
        StoredSettings.SetInt(string.Format(CultureInfo.InvariantCulture, SOEvents.BaseCaching<SOEvents.IntEvent, int>.KeyFormat, "ResolutionScalingIndex"), resolution);
        var kill = new BotKillShots(scopeShot, hitShot);
        var shots = kill.shots;

        bool fullSize = true;
        DesktopApp.frameScript = () =>
        {
            fullSize = Screen.width == Screen.windowWidth;
            return !shots.InScopedMatch(out var aim, out var area) || !kill.Frame(aim, area);
        };
        try
        {
            shots.Run(() => kill.killed);
            Assert.Equal(resolution == 0, fullSize);
            KeptScreenshots.Keep(scopeShot, $"match_kill_scope_{resolution}.png");
            Assert.True(kill.hitTaken, "no shot showed a hit");
            KeptScreenshots.Keep(hitShot, $"match_kill_hit_{resolution}.png");
            kill.AssertScopeShown();
        }
        finally
        {
            MatchRunFolder.Leave(folder);
        }
    }
}
