using System.Numerics;
using Desktop.Tests.UI;
using Engine;
using Engine.Content;

namespace Desktop.Tests;

/// <summary>
/// The seasonal objects of a live match shot one by one, nearest first, by the scoped shots the server's traced aim
/// steers: an object the server never reports hit after a few shots is taken to stand behind cover and is passed over.
/// </summary>
internal sealed class SeasonalObjectShots
{
    // a target the server never reports hit after this many shots is taken to stand behind cover
    private const int ShotsPerTarget = 6;

    private readonly HashSet<int> m_Skipped = new();
    private int m_ShotsAtTarget;

    public readonly ServerSteeredShots shots = new(0.12f, new Vector2(0.2f, 0.08f));

    /// <summary>The object aimed at, and its health when it was chosen.</summary>
    public Fennick.SpecialObject? target { get; private set; }

    public int full { get; private set; }

    // the middle of the figure a shot meets: half the height the match rules give each kind
    private static float Middle(Fennick.FlatBuffers.SpecialObjectType type) => type == Fennick.FlatBuffers.SpecialObjectType.CptSnowman ? 1f : 0.62f;

    private static Fennick.ClientSpecialObjectManager? Objects() => SceneObject.Find("SpecialObjects")?.GetComponent<Fennick.ClientSpecialObjectManager>();

    public static bool Standing(Fennick.SpecialObject? target) => (target as Fennick.SpecialObjectHittable)?.m_AliveObject?.activeInHierarchy ?? false;

    /// <summary>Whether the target took a hit the server reported, short of its fall.</summary>
    public bool hitStanding => target != null && target.m_Health < full && target.m_Health > 0;

    /// <summary>
    /// One frame of aiming at the nearest standing object and firing at it, with the traced <paramref name="aim"/> and the
    /// swipe <paramref name="area"/> of <see cref="ServerSteeredShots.InScopedMatch"/>. True once the server reported it fallen.
    /// </summary>
    public bool Frame(Vector2 aim, (int X, int Y) area)
    {
        if (target == null)
        {
            var eye = SceneObject.Find("MatchCamera")?.transform.position ?? Vector3.Zero;
            var nearest = Objects()?.shownObjects
                .Where(o => o.m_Health > 0 && o.sceneObject.activeInHierarchy && !m_Skipped.Contains(o.m_Id))
                .OrderBy(o => Vector3.Distance(o.transform.position, eye)).FirstOrDefault();
            if (nearest == null)
                return false;
            (target, full, m_ShotsAtTarget) = (nearest, nearest.m_Health, shots.shots);
            shots.log.Add($"target {nearest.m_Id} at {nearest.transform.position}, health {full}");
        }
        if (target.m_Health <= 0)
        {
            shots.phase = "fallen";
            return true;
        }
        if (target.m_Health == full && shots.shots - m_ShotsAtTarget >= ShotsPerTarget)
        {
            m_Skipped.Add(target.m_Id);
            target = null;
            return false;
        }
        var aimed = target;
        shots.Steer(aim, area, () => aimed.sceneObject.activeInHierarchy ? aimed.transform.position + new Vector3(0, Middle(aimed.type), 0) : null, static _ => { });
        return false;
    }
}

/// <summary>
/// A live bot match with the winter objects standing on the field and real input: the pointer aims the scope at the
/// nearest snowman and fires until the server reports it fallen. Screenshots of the first hit the server confirmed, the
/// snowman still standing, and of the fallen snowman.
/// </summary>
public class MatchSpecialObjectShotTests
{
    [Fact]
    public void ThePointerAimsTheScopeAtASnowmanAndFiresUntilTheServerReportsItFallen()
    {
        Assert.True(PointerHelper.Available, "xdotool is not installed (test.sh installs it)");
        string folder = Directory.CreateTempSubdirectory("fennick-snowman-").FullName;
        string rules = Path.Combine(folder, "rules.json");
        string hitShot = Path.Combine(folder, "hit.png"), fallenShot = Path.Combine(folder, "fallen.png");
        File.WriteAllText(rules, """{ "duration": 150, "botHitChance": 0, "botReactionSeconds": 600, "seed": 5, "teamSize": 1, "seasonalEvent": "Winter" }""");
        MatchRunFolder.Enter(folder, rules);
        var objects = new SeasonalObjectShots();
        var shots = objects.shots;
        bool hitTaken = false, fallenTaken = false, standingAtHit = false, standingAtFall = true;
        int framesSinceFall = -1;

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
                    standingAtFall = SeasonalObjectShots.Standing(objects.target);
                }
                return framesSinceFall < 4;
            }
            if (!hitTaken && objects.hitStanding)
            {
                // the first hit the server reported, with its effect playing on the snowman still standing
                DesktopApp.screenshotNow = hitShot;
                hitTaken = true;
                standingAtHit = SeasonalObjectShots.Standing(objects.target);
            }
            if (objects.Frame(aim, area))
                framesSinceFall = 0;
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
            Assert.True(objects.target!.m_Health <= 0 && objects.full > 0, $"health {objects.target.m_Health} of {objects.full}");
            Assert.False(standingAtFall, "the snowman still stands after the server reported it fallen");
        }
        finally
        {
            MatchRunFolder.Leave(folder);
        }
    }
}
