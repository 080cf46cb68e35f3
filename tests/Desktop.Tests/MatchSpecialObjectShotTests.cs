using System.Numerics;
using Desktop.Tests.UI;
using Engine;
using Engine.Content;

namespace Desktop.Tests;

/// <summary>
/// A live bot match with the winter objects standing on the field and real input: the pointer aims the scope at the
/// nearest snowman and fires until the server reports it fallen. Screenshots of the first hit the server confirmed, the
/// snowman still standing, and of the fallen snowman.
/// </summary>
public class MatchSpecialObjectShotTests
{
    // the middle of the figure a shot meets: half the height the match rules give each kind
    private static float Middle(Fennick.FlatBuffers.SpecialObjectType type) => type == Fennick.FlatBuffers.SpecialObjectType.CptSnowman ? 1f : 0.62f;
    private static readonly Vector2 s_Sway = new(0.2f, 0.08f);
    private const float Tolerance = 0.12f;
    // a target the server never reports hit after this many shots is taken to stand behind cover
    private const int ShotsPerTarget = 6;

    private static T? Asset<T>(string name) where T : ConfigAsset => ContentSystem.assets.Find<T>(name);

    private static bool Standing(Fennick.SpecialObject? target) => (target as Fennick.SpecialObjectHittable)?.m_AliveObject?.activeInHierarchy ?? false;

    private static Fennick.ClientSpecialObjectManager? Objects() => SceneObject.Find("SpecialObjects")?.GetComponent<Fennick.ClientSpecialObjectManager>();

    [Fact]
    public void ThePointerAimsTheScopeAtASnowmanAndFiresUntilTheServerReportsItFallen()
    {
        Assert.True(PointerHelper.Available, "xdotool is not installed (test.sh installs it)");
        string folder = Directory.CreateTempSubdirectory("fennick-snowman-").FullName;
        string rules = Path.Combine(folder, "rules.json");
        string hitShot = Path.Combine(folder, "hit.png"), fallenShot = Path.Combine(folder, "fallen.png");
        File.WriteAllText(rules, """{ "duration": 150, "botHitChance": 0, "botReactionSeconds": 600, "seed": 5, "teamSize": 1, "seasonalEvent": "Winter" }""");
        MatchRunFolder.Enter(folder, rules);
        var shots = new ServerSteeredShots(Tolerance, s_Sway);
        bool hitTaken = false, fallenTaken = false, standingAtHit = false, standingAtFall = true;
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
                // the fallen look as its dissolve begins
                if (++framesSinceFall == 2)
                {
                    DesktopApp.screenshotNow = fallenShot;
                    fallenTaken = true;
                    standingAtFall = Standing(target);
                }
                return framesSinceFall < 4;
            }
            if (target == null)
            {
                var eye = SceneObject.Find("MatchCamera")?.transform.position ?? Vector3.Zero;
                if (Nearest(eye) is not { } nearest)
                    return true;
                (target, full, shotsAtTarget) = (nearest, nearest.m_Health, shots.shots);
                shots.log.Add($"target {nearest.m_Id} at {nearest.transform.position}, health {full}");
            }
            if (!hitTaken && target.m_Health < full && target.m_Health > 0)
            {
                // the first hit the server reported, with its effect playing on the snowman still standing
                DesktopApp.screenshotNow = hitShot;
                hitTaken = true;
                standingAtHit = Standing(target);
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
            shots.Steer(aim, area, () => aimed.sceneObject.activeInHierarchy ? aimed.transform.position + new Vector3(0, Middle(aimed.type), 0) : null, static _ => { });
            return true;
        };
        try
        {
            shots.Run(() => fallenTaken);
            KeptScreenshots.Keep(hitShot, "match_special_object_hit.png");
            KeptScreenshots.Keep(fallenShot, "match_special_object_fallen.png");
            Assert.True(hitTaken, "no hit short of the fall was confirmed by the server: " + string.Join(" | ", shots.log.Take(80)));
            Assert.True(standingAtHit, "the snowman did not stand after its first hit");
            // the server's health reached nothing and the snowman fell: its standing look is gone, the fallen one dissolves
            Assert.True(target!.m_Health <= 0 && full > 0, $"health {target.m_Health} of {full}");
            Assert.False(standingAtFall, "the snowman still stands after the server reported it fallen");
        }
        finally
        {
            MatchRunFolder.Leave(folder);
        }
    }
}
