using System.Numerics;
using Desktop.Tests.Rendering;
using Desktop.Tests.UI;
using Engine;
using Engine.Content;
using Fennick.Player;

namespace Desktop.Tests;

/// <summary>
/// A live bot match with real input against one slow bot: the pointer drags the aim onto the bot, raises the scope and
/// fires until the server reports the kill. The drags are steered by the aim the server traced, since the server
/// decides the hits. Screenshots of the scope view and of a hit's feedback.
/// </summary>
public class MatchKillTests
{
    private const float ChestHeight = 0.9f;
    // inside the chest's outline at the bot's distance, with a margin for the server's sway drifting from ours
    private static readonly Vector2 s_Sway = new(0.2f, 0.08f);
    private const float Tolerance = 0.12f;

    private static T? Asset<T>(string name) where T : ConfigAsset => ContentSystem.assets.Find<T>(name);

    /// <summary>The only enemy's chest, while it is alive and shown.</summary>
    private static Vector3? EnemyChest() =>
        SceneObject.Find("Competitors")?.GetComponentsInChildren<Fennick.EnemyController>()
            .FirstOrDefault(e => e.sceneObject.activeInHierarchy)?.position + new Vector3(0, ChestHeight, 0);

    [Fact]
    public void ThePointerAimsTheScopeOnABotAndFiresUntilTheServerReportsTheKill()
    {
        Assert.True(PointerHelper.Available, "xdotool is not installed (test.sh installs it)");
        string folder = Directory.CreateTempSubdirectory("fennick-kill-").FullName;
        string rules = Path.Combine(folder, "rules.json");
        string scopeShot = Path.Combine(folder, "scope.png"), hitShot = Path.Combine(folder, "hit.png");
        File.WriteAllText(rules, """{ "duration": 150, "botHitChance": 0, "botReactionSeconds": 600, "seed": 5, "teamSize": 1, "health": 40 }""");
        MatchRunFolder.Enter(folder, rules);
        var shots = new ServerSteeredShots(Tolerance, s_Sway);
        bool done = false, hitTaken = false, scopeTaken = false;

        DesktopApp.frameScript = () =>
        {
            if (!shots.InScopedMatch(out var aim, out var area))
                return true;
            if (Asset<SOEvents.LongEvent>("KilledEnemyCount")?.value > 0)
            {
                done = true;
                shots.phase = "killed";
                return false;
            }
            if (!scopeTaken)
            {
                DesktopApp.screenshotNow = scopeShot;
                scopeTaken = true;
                return true;
            }
            shots.Steer(aim, area, EnemyChest, hit =>
            {
                if (hit && !hitTaken)
                {
                    DesktopApp.screenshotNow = hitShot;
                    hitTaken = true;
                }
            });
            return true;
        };
        try
        {
            shots.Run(() => done);
            KeptScreenshots.Keep(scopeShot, "match_kill_scope.png");
            Assert.True(hitTaken, "no shot showed a hit");
            KeptScreenshots.Keep(hitShot, "match_kill_hit.png");
            // the scope's mask darkens the corners of the view
            var scope = RgbaImage.Load(scopeShot);
            var corner = scope.Pixel(4, 4);
            Assert.True(corner.r < 50 && corner.g < 50 && corner.b < 50, $"the scope view's corner is {corner}");
        }
        finally
        {
            MatchRunFolder.Leave(folder);
        }
    }
}
