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
    private const float SwayYaw = 0.08f;
    private const float SwayPitch = 0.2f;
    private const float Tolerance = 0.12f;
    private const int MaxStep = 12;
    private const int LeadIn = 15;

    private static RotationController? Rotation() => SceneObject.Find("PlayerRig")?.GetComponentInChildren<RotationController>();

    private static T? Asset<T>(string name) where T : ConfigAsset => ContentSystem.assets.Find<T>(name);

    /// <summary>The only enemy's place, while it is alive and shown.</summary>
    private static Vector3? Enemy() =>
        SceneObject.Find("Competitors")?.GetComponentsInChildren<Fennick.EnemyController>()
            .FirstOrDefault(e => e.sceneObject.activeInHierarchy)?.position;

    /// <summary>The traced aim (pitch, yaw around the spawn's facing) that puts the server's ray on the enemy's chest.</summary>
    private static Ray? ShotRay() => SceneObject.Find("PlayerRig")?.GetComponentInChildren<Raycast>()?.CalcShotRay();

    /// <summary>How far the sight, sway and kick included, points from the enemy's chest: pitch and yaw in degrees.</summary>
    private static Vector2? OffTarget()
    {
        if (ShotRay() is not { } ray || Enemy() is not { } enemy)
            return null;
        static Vector2 Angles(Vector3 d) => new(-MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * (180f / MathF.PI), MathF.Atan2(d.X, d.Z) * (180f / MathF.PI));
        var off = Angles(ray.direction) - Angles(enemy + new Vector3(0, ChestHeight, 0) - ray.origin);
        return off with { Y = Wrap(off.Y) };
    }

    private static Vector2? Wanted()
    {
        if (Enemy() is not { } enemy || ShotRay() is not { } ray || Rotation() is not { } rotation)
            return null;
        // the shot starts at the eye, where the server's starts too
        var d = enemy + new Vector3(0, ChestHeight, 0) - ray.origin;
        float yaw = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI) - rotation.originalRotation.Y;
        float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * (180f / MathF.PI) - rotation.originalRotation.X;
        return new Vector2(pitch, Wrap(yaw));
    }

    private static float Wrap(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    private static (int X, int Y)? HudButton(string name) => MatchFromMenuTests.Centre(SceneObject.Find("HudCanvas")?.transform.Find("Actions/" + name));

    private static Vector2? ServerAim() =>
        BackendBoot.matchServer?.AimOf(Asset<SOEvents.StringEvent>("PlayerId")!.value);

    [Fact]
    public void ThePointerAimsTheScopeOnABotAndFiresUntilTheServerReportsTheKill()
    {
        Assert.True(PointerHelper.Available, "xdotool is not installed (test.sh installs it)");
        string folder = Directory.CreateTempSubdirectory("fennick-kill-").FullName;
        string rules = Path.Combine(folder, "rules.json");
        string scopeShot = Path.Combine(folder, "scope.png"), hitShot = Path.Combine(folder, "hit.png");
        File.WriteAllText(rules, """{ "duration": 150, "botHitChance": 0, "botReactionSeconds": 600, "seed": 5, "teamSize": 1, "health": 40 }""");
        MatchRunFolder.Enter(folder, rules);
        PointerHelper? pointer = null;
        var pending = new Queue<Action>();
        (int X, int Y)? moveTo = null;
        int wait = 0, swayWait = 0, shots = 0, hits = 0, drags = 0, settled = 0;
        bool played = false, scoped = false, pressed = false, done = false, hitTaken = false, scopeTaken = false;
        string phase = "menu";
        Vector2 gain = new(0.05f, 0.1f); // degrees per pixel, pitch and yaw: learnt from each drag
        Vector2 dragStartAim = default, dragPixels = default, lastAim = new(float.NaN);
        var log = new List<string>();

        void Move(int x, int y) => pending.Enqueue(() => { pointer!.Move(x, y); moveTo = (x, y); });
        void Do(Action action) => pending.Enqueue(action);
        void Wait(int frames) => pending.Enqueue(() => wait = frames);

        DesktopApp.frameScript = () =>
        {
            pointer ??= PointerHelper.TryFind();
            if (pointer == null)
                return true;
            if (moveTo is { } m)
            {
                if (Raylib_cs.Raylib.GetMousePosition() != new Vector2(m.X, m.Y))
                    return true;
                moveTo = null;
            }
            if (wait > 0)
            {
                wait--;
                return true;
            }
            if (pending.Count > 0)
            {
                pending.Dequeue()();
                return true;
            }
            if (!played)
            {
                if (MatchFromMenuTests.Centre("Play") is not { } play)
                    return true;
                played = true;
                Move(play.X, play.Y);
                Do(() => pointer.Click(play.X, play.Y));
                phase = "clicked Play";
                return true;
            }
            if (SceneManager.activeScene.name != "Farmland" || Asset<SOEvents.BoolEvent>("FirstSpawnReceived")?.value != true
                || ServerAim() is not { } aim || MatchFromMenuTests.Centre("SwipeArea") is not { } area)
                return true;
            if (Asset<SOEvents.LongEvent>("KilledEnemyCount")?.value > 0)
            {
                done = true;
                phase = "killed";
                return false;
            }
            if (!scoped)
            {
                if (MatchFromMenuTests.Centre("ScopeButton") is not { } scope)
                    return true;
                scoped = true;
                Move(scope.X, scope.Y);
                Do(() => pointer.Click(scope.X, scope.Y));
                Wait(30);
                phase = "scoped";
                return true;
            }
            if (!scopeTaken)
            {
                DesktopApp.screenshotNow = scopeShot;
                scopeTaken = true;
                return true;
            }
            // the server's aim has stopped moving for a while: the drag and any inertia are over
            settled = aim == lastAim ? settled + 1 : 0;
            lastAim = aim;
            if (pressed)
            {
                if (settled < 8)
                    return true;
                pressed = false;
                // learn the turn per pixel from this drag, where it moved enough to tell
                var turned = aim - dragStartAim;
                log.Add($"frame {Engine.Time.frameCount}: drag {dragPixels} turned {turned} enemy {Enemy()} aim {aim}");
                if (MathF.Abs(dragPixels.X) >= 4 && MathF.Abs(turned.Y) > 0.01f)
                    gain.Y = MathF.Abs(turned.Y / dragPixels.X);
                if (MathF.Abs(dragPixels.Y) >= 4 && MathF.Abs(turned.X) > 0.01f)
                    gain.X = MathF.Abs(turned.X / dragPixels.Y);
                Do(() => pointer.Release());
                Wait(10);
                return true;
            }
            if (settled < 8 || Wanted() is not { } wanted)
                return true;
            var error = wanted - aim;
            error.Y = Wrap(error.Y);
            if (MathF.Abs(error.X) > Tolerance || MathF.Abs(error.Y) > Tolerance)
            {
                // a right drag turns right, a downward one lowers the aim (a higher pitch)
                int dx = Math.Clamp((int)MathF.Round(error.Y / gain.Y), -200, 200);
                int dy = Math.Clamp((int)MathF.Round(error.X / gain.X), -150, 150);
                if (dx == 0 && dy == 0)
                {
                    dx = Math.Sign(error.Y);
                    dy = MathF.Abs(error.X) > Tolerance ? Math.Sign(error.X) : 0;
                }
                drags++;
                phase = $"f{Engine.Time.frameCount} aiming: error {error}, drag {dx},{dy}, gain {gain}";
                log.Add(phase);
                dragStartAim = aim;
                dragPixels = new Vector2(dx, dy);
                int x = area.X - dx / 2, y = area.Y - dy / 2;
                Move(x, y);
                Do(() => pointer.Press());
                // the drag starts only past the threshold: a lead-in back and forth in one frame each, which adds nothing,
                // then the drag itself, ending on a one-pixel step so that little inertia follows the release
                Move(x - LeadIn, y);
                int steps = Math.Max(1, (Math.Max(Math.Abs(dx + LeadIn), Math.Abs(dy)) + MaxStep - 1) / MaxStep);
                int sx = Math.Sign(dx), sy = sx == 0 ? Math.Sign(dy) : 0;
                for (int i = 1; i <= steps; i++)
                    Move(x - LeadIn + (dx + LeadIn - sx) * i / steps, y + (dy - sy) * i / steps);
                Move(x + dx, y + dy);
                Do(() => { pressed = true; settled = 0; });
                return true;
            }
            // on target: fire once the weapon is ready
            var ammo = Asset<Fennick.Configs.DataTypes.Events.AmmoEvent>("HudAmmo");
            if (ammo is { value: 0 })
            {
                if (HudButton("Reload") is { } reload)
                {
                    Move(reload.X, reload.Y);
                    Do(() => pointer.Click(reload.X, reload.Y));
                    Wait(200);
                }
                return true;
            }
            if (HudButton("Shoot") is not { } shoot)
            {
                phase = "no fire button";
                return true;
            }
            if (Raylib_cs.Raylib.GetMousePosition() != new Vector2(shoot.X, shoot.Y))
            {
                Move(shoot.X, shoot.Y);
                swayWait = 0;
                return true;
            }
            // the sight sways along the server's idle steps: press when it crosses the chest, as a person would
            if (OffTarget() is not { } off || (!(MathF.Abs(off.Y) < SwayYaw && MathF.Abs(off.X) < SwayPitch) && ++swayWait < 600))
                return true;
            shots++;
            phase = $"firing shot {shots}";
            log.Add($"f{Engine.Time.frameCount} shot {shots}, traced error {error}, sight {off} off");
            Do(() => pointer.Click(shoot.X, shoot.Y));
            Wait(1);
            Do(() =>
            {
                if (Asset<SOEvents.BoolEvent>("MatchShoot")?.value == true)
                {
                    hits++;
                    log.Add($"f{Engine.Time.frameCount} hit {hits}");
                    if (!hitTaken)
                    {
                        DesktopApp.screenshotNow = hitShot;
                        hitTaken = true;
                    }
                }
            });
            // the weapon's fire interval
            Wait(100);
            return true;
        };
        using var capture = Log.Capture();
        try
        {
            int rc = Program.Main(["--frames", "9000", "--width", "640", "--height", "360"]);
            Assert.Equal(0, rc);
            Assert.True(done, $"stopped {phase} after {drags} drags, {shots} shots, {hits} hits (window {pointer?.Window ?? "not found: " + PointerHelper.Describe()}); "
                + string.Join(" | ", log.Take(80)) + " || "
                + string.Join(" | ", capture.Lines.Where(l => l.level >= LogLevel.Warning).Take(20).Select(l => l.message)));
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
