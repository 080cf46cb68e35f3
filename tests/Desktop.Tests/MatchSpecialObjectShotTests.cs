using System.Numerics;
using Desktop.Tests.UI;
using Engine;
using Engine.Content;

namespace Desktop.Tests;

/// <summary>
/// A live bot match with the Halloween objects standing on the field and real input: the pointer aims the scope at the
/// nearest pumpkin and fires until the server reports it fallen. Screenshots of the first hit the server confirmed and of
/// the fallen pumpkin.
/// </summary>
public class MatchSpecialObjectShotTests
{
    // half the pumpkin's height in the match rules: the middle of the figure a shot meets
    private const float Middle = 0.4f;
    private static readonly Vector2 s_Sway = new(0.2f, 0.08f);
    private const float Tolerance = 0.12f;
    // a target the server never reports hit after this many shots is taken to stand behind cover
    private const int ShotsPerTarget = 6;

    private static T? Asset<T>(string name) where T : ConfigAsset => ContentSystem.assets.Find<T>(name);

    private static Fennick.ClientSpecialObjectManager? Objects() => SceneObject.Find("SpecialObjects")?.GetComponent<Fennick.ClientSpecialObjectManager>();

    [Fact]
    public void ThePointerAimsTheScopeAtAPumpkinAndFiresUntilTheServerReportsItFallen()
    {
        Assert.True(PointerHelper.Available, "xdotool is not installed (test.sh installs it)");
        string folder = Directory.CreateTempSubdirectory("fennick-pumpkin-").FullName;
        string rules = Path.Combine(folder, "rules.json");
        string hitShot = Path.Combine(folder, "hit.png"), fallenShot = Path.Combine(folder, "fallen.png");
        File.WriteAllText(rules, """{ "duration": 150, "botHitChance": 0, "botReactionSeconds": 600, "seed": 5, "teamSize": 1, "seasonalEvent": "Halloween" }""");
        MatchRunFolder.Enter(folder, rules);
        var shots = new ServerSteeredShots(Tolerance, s_Sway);
        bool hitTaken = false, fallenTaken = false, aliveLookAtFall = true;
        Fennick.SpecialObject? target = null;
        int full = 0, shotsAtTarget = 0, framesSinceFall = -1;
        var skipped = new HashSet<int>();

        Fennick.SpecialObject? Nearest(Vector3 from) => Objects()?.shownObjects
            .Where(o => o.m_Health > 0 && o.sceneObject.activeInHierarchy && !skipped.Contains(o.m_Id))
            .OrderBy(o => Vector3.Distance(o.transform.position, from)).FirstOrDefault();

        DesktopApp.frameScript = () =>
        {
            if (!shots.InScopedMatch(out var aim, out var area))
                return true;
            if (framesSinceFall >= 0)
            {
                // the fallen look a few frames into its dissolve
                if (++framesSinceFall == 10)
                {
                    DesktopApp.screenshotNow = fallenShot;
                    fallenTaken = true;
                    aliveLookAtFall = (target as Fennick.SpecialObjectHittable)?.m_AliveObject?.activeInHierarchy ?? true;
                }
                return framesSinceFall < 12;
            }
            if (target == null)
            {
                var eye = SceneObject.Find("MatchCamera")?.transform.position ?? Vector3.Zero;
                if (Nearest(eye) is not { } nearest)
                    return true;
                (target, full, shotsAtTarget) = (nearest, nearest.m_Health, shots.shots);
                shots.log.Add($"target {nearest.m_Id} at {nearest.transform.position}, health {full}");
            }
            if (!hitTaken && target.m_Health < full)
            {
                // the first hit the server reported, with its effect playing
                DesktopApp.screenshotNow = hitShot;
                hitTaken = true;
            }
            if (target.m_Health <= 0)
            {
                shots.phase = "fallen";
                framesSinceFall = 0;
                return true;
            }
            if (target.m_Health == full && shots.shots - shotsAtTarget >= ShotsPerTarget)
            {
                skipped.Add(target.m_Id);
                target = null;
                return true;
            }
            var aimed = target;
            shots.Steer(aim, area, () => aimed.sceneObject.activeInHierarchy ? aimed.transform.position + new Vector3(0, Middle, 0) : null, static _ => { });
            return true;
        };
        using var capture = Log.Capture();
        try
        {
            int rc = Program.Main(["--frames", "9000", "--width", "640", "--height", "360"]);
            Assert.Equal(0, rc);
            Assert.True(fallenTaken, $"stopped {shots.phase} after {shots.drags} drags, {shots.shots} shots (window {shots.pointer?.Window ?? "not found: " + PointerHelper.Describe()}); "
                + string.Join(" | ", shots.log.Take(80)) + " || "
                + string.Join(" | ", capture.Lines.Where(l => l.level >= LogLevel.Warning).Take(20).Select(l => l.message)));
            Assert.True(hitTaken, "no shot was confirmed by the server before the fall");
            KeptScreenshots.Keep(hitShot, "match_special_object_hit.png");
            KeptScreenshots.Keep(fallenShot, "match_special_object_fallen.png");
            // the server's health reached nothing and the pumpkin fell: its standing look is gone, the fallen one dissolves
            Assert.True(target!.m_Health <= 0 && full > 0, $"health {target.m_Health} of {full}");
            Assert.False(aliveLookAtFall, "the pumpkin still stands after the server reported it fallen");
        }
        finally
        {
            MatchRunFolder.Leave(folder);
        }
    }
}
