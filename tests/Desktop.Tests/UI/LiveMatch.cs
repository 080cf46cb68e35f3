using System.Numerics;
using Engine;

namespace Desktop.Tests.UI;

/// <summary>
/// What the live match window tests share: the real pointer clicking the menu's Play, a drag across the match in moves
/// the window sees one by one, and the run of the desktop with its closing checks.
/// </summary>
internal sealed class LiveMatch
{
    private (int X, int Y) m_Target;
    private bool m_Aiming;
    private bool m_Pressed;

    public PointerHelper? pointer { get; private set; }

    /// <summary>The moves of the current or last drag.</summary>
    public int moves { get; private set; }

    /// <summary>Called first in every frame: finds the desktop's window once it is there.</summary>
    public void Frame() => pointer ??= PointerHelper.TryFind();

    /// <summary>Whether the window has seen the pointer where it was last moved.</summary>
    public bool seen => Raylib_cs.Raylib.GetMousePosition() == new Vector2(m_Target.X, m_Target.Y);

    public void MoveTo((int X, int Y) at)
    {
        m_Target = at;
        pointer!.Move(at.X, at.Y);
    }

    /// <summary>One frame towards the click on the menu's Play (see <see cref="Click"/>).</summary>
    public bool ClickPlay() => Click(PlayCentre);

    /// <summary>
    /// The menu's Play once it takes presses (its match setup is made), the player's values are shown and a press on it
    /// would reach it (no screen still covering it as it closes), or none.
    /// </summary>
    public static SceneObject? PlayToClick() =>
        DesktopApp.playerValuesShown && SceneObject.Find("Play") is { } play && play.GetComponent<Engine.UI.Button>() is { interactable: true } && MenuDriver.Hittable(play) ? play : null;

    /// <summary>The centre of <see cref="PlayToClick"/>, or none.</summary>
    public static (int X, int Y)? PlayCentre() => PlayToClick() is { } play ? MenuDriver.Centre(play) : null;

    /// <summary>
    /// One frame towards a click on what <paramref name="where"/> finds: the pointer goes there first, so that the press
    /// lands where the window already saw it arrive. True on the frame it clicked.
    /// </summary>
    public bool Click(Func<(int X, int Y)?> where)
    {
        if (pointer == null)
            return false;
        if (!m_Aiming)
        {
            if (where() is not { } at)
                return false;
            MoveTo(at);
            m_Aiming = true;
            return false;
        }
        if (!seen)
            return false;
        pointer.Click(m_Target.X, m_Target.Y);
        m_Aiming = false;
        return true;
    }

    /// <summary>
    /// One frame of a rightward drag from where the pointer was moved: the press once the window saw it there, then one
    /// move of <paramref name="pixels"/> a frame, each seen before the next, and the release after <paramref name="steps"/>.
    /// True on the frame it released.
    /// </summary>
    public bool Drag(int steps, int pixels)
    {
        if (!seen)
            return false;
        if (!m_Pressed)
        {
            pointer!.Press();
            m_Pressed = true;
            moves = 0;
            return false;
        }
        if (moves == steps)
        {
            pointer!.Release();
            m_Pressed = false;
            return true;
        }
        moves++;
        MoveTo((m_Target.X + pixels, m_Target.Y));
        return false;
    }

    /// <summary>
    /// Runs the desktop with <paramref name="args"/>: it must end cleanly with <paramref name="reached"/> true, or the
    /// failure says <paramref name="where"/> it stopped, the window, and the run's warnings (or the lines <paramref name="shown"/> picks).
    /// </summary>
    public void Run(string[] args, Func<bool> reached, Func<string> where, Func<LogLine, bool>? shown = null)
    {
        using var log = Log.Capture();
        int rc = Program.Main(args);
        Assert.Equal(0, rc);
        Assert.True(reached(), $"{where()} (window {pointer?.Window ?? "not found: " + PointerHelper.Describe()}); "
            + string.Join(" | ", log.Lines.Where(shown ?? (static l => l.level >= LogLevel.Warning)).Take(30).Select(l => l.message)));
    }

    /// <summary>What a run that stopped short said: its errors, then the last lines of its way into the match and of its scenes.</summary>
    public static string StoppedLines(LogCapture log, ServerLines? server = null) =>
        string.Join(" | ", log.Errors.Take(15).Concat(log.Lines.Where(MatchAndSceneLines).TakeLast(25)).Select(l => l.message))
        + (server?.ToString() is { Length: > 0 } lines ? " || server: " + lines.ReplaceLineEndings(" | ") : "");

    /// <summary>The match's end screen is open with its results drawn (its headings' icons come last).</summary>
    public static bool ResultsShown() => MenuDriver.Find("EndScreen/Panel/Experience/Heading/Icon")?.GetComponent<Engine.UI.Image>()?.sprite != null;

    /// <summary>The lines of a run worth showing when the way into the match stops: warnings, and what the match and scene steps said.</summary>
    public static bool MatchAndSceneLines(LogLine line) =>
        line.level >= LogLevel.Warning || line.message.Contains("atch", StringComparison.Ordinal) || line.message.Contains("cene", StringComparison.Ordinal);
}

/// <summary>
/// What the servers running in the test's process write to the error stream while a run lasts (the match server's own
/// log lines, such as why it closed a connection), for the failure message of a run that stopped short.
/// </summary>
internal sealed class ServerLines : IDisposable
{
    private readonly TextWriter m_Before = Console.Error;
    private readonly StringWriter m_Lines = new(System.Globalization.CultureInfo.InvariantCulture);
    // the synchronized writer takes its own lock for every write: reading takes the same one
    private readonly TextWriter m_Writer;

    public ServerLines()
    {
        m_Writer = TextWriter.Synchronized(m_Lines);
        Console.SetError(m_Writer);
    }

    public override string ToString()
    {
        lock (m_Writer)
            return m_Lines.ToString();
    }

    public void Dispose()
    {
        Console.SetError(m_Before);
        m_Lines.Dispose();
    }
}

/// <summary>
/// The scoped shots of a live match steered by the aim the server traced, since the server decides the hits: each drag
/// is sized from the turn per pixel learnt from the drags before it, and a shot is fired once the sight, sway and kick
/// included, crosses the target. Pointer steps are queued and each one waits until the window has seen the pointer.
/// </summary>
internal sealed class ServerSteeredShots
{
    private const int MaxStep = 12;
    private const int LeadIn = 15;

    private readonly Queue<Action> m_Pending = new();
    private readonly float m_Tolerance;
    private readonly Vector2 m_Sway;
    private (int X, int Y)? m_MoveTo;
    private int m_Wait, m_SwayWait, m_Settled;
    private bool m_Pressed;
    // degrees per pixel, pitch and yaw: learnt from each drag
    private Vector2 m_Gain = new(0.05f, 0.1f);
    private Vector2 m_DragStartAim, m_DragPixels, m_LastAim = new(float.NaN);

    /// <param name="tolerance">How far (degrees) the traced aim may stay off the target before another drag.</param>
    /// <param name="sway">How far (pitch, yaw in degrees) the sight may be off the target when a shot is fired.</param>
    public ServerSteeredShots(float tolerance, Vector2 sway)
    {
        m_Tolerance = tolerance;
        m_Sway = sway;
    }

    public PointerHelper? pointer { get; private set; }

    public readonly List<string> log = new();

    public string phase = "menu";

    public int drags, shots, hits;

    public void Move(int x, int y) => m_Pending.Enqueue(() => { pointer!.Move(x, y); m_MoveTo = (x, y); });

    public void Do(Action action) => m_Pending.Enqueue(action);

    public void Wait(int frames) => m_Pending.Enqueue(() => m_Wait = frames);

    /// <summary>Runs the queued steps: true while they (or the search for the window) hold this frame.</summary>
    public bool Busy()
    {
        pointer ??= PointerHelper.TryFind();
        if (pointer == null)
            return true;
        if (m_MoveTo is { } m)
        {
            if (Raylib_cs.Raylib.GetMousePosition() != new Vector2(m.X, m.Y))
                return true;
            m_MoveTo = null;
        }
        if (m_Wait > 0)
        {
            m_Wait--;
            return true;
        }
        if (m_Pending.Count > 0)
        {
            m_Pending.Dequeue()();
            return true;
        }
        return false;
    }

    private bool m_Played, m_Scoped, m_ScopeSeen;
    private int m_ScopeWait;

    /// <summary>The aim the server traced for this player: pitch (x) and yaw (y) around the spawn's facing.</summary>
    public static Vector2? ServerAim() =>
        BackendBoot.matchServer?.AimOf(Asset<SOEvents.StringEvent>("PlayerId")!.value);

    /// <summary>
    /// One frame of the way into a live match with the scope raised: the queued steps, the click on the menu's Play, the
    /// match scene with the first spawn and a traced aim, the click on the scope button. True once all are done, with
    /// the traced <paramref name="aim"/> and the middle of the swipe <paramref name="area"/>.
    /// </summary>
    public bool InScopedMatch(out Vector2 aim, out (int X, int Y) area)
    {
        (aim, area) = (default, default);
        if (Busy())
            return false;
        if (!m_Played)
        {
            if (LiveMatch.PlayToClick() is not { } play)
            {
                phase = MenuDriver.Find("Play") is { } covered ? $"Play covered by {MenuDriver.TopAt(covered)?.name ?? "nothing"}" : "no Play";
                return false;
            }
            m_Played = true;
            Click(MenuDriver.Centre(play));
            phase = "clicked Play";
            return false;
        }
        if (SceneManager.activeScene.name != "Farmland" || Asset<SOEvents.BoolEvent>("FirstSpawnReceived")?.value != true
            || ServerAim() is not { } traced || MatchFromMenuTests.Centre("SwipeArea") is not { } swipe)
            return false;
        if (!m_Scoped)
        {
            if (SceneObject.Find("ScopeButton") is not { } scope || !MenuDriver.Hittable(scope))
                return false;
            m_Scoped = true;
            m_ScopeWait = 0;
            Click(MenuDriver.Centre(scope));
            Wait(30);
            phase = "scoped";
            return false;
        }
        if (!m_ScopeSeen && !(m_ScopeSeen = Asset<SOEvents.BoolEvent>("ScopeViewOn")?.value == true))
        {
            // a click the match view did not take (still coming in) is made again once it has had time to show the scope
            if (++m_ScopeWait > 120)
            {
                m_Scoped = false;
                log.Add($"f{Engine.Time.frameCount}: the scope did not come up; clicked again");
            }
            return false;
        }
        (aim, area) = (traced, swipe);
        return true;
    }

    /// <summary>
    /// Runs the small desktop the live shots use: it must end cleanly with <paramref name="reached"/> true, or the failure
    /// says where the shots stopped, their log and the run's warnings.
    /// </summary>
    public void Run(Func<bool> reached)
    {
        using var capture = Log.Capture();
        int rc = Program.Main(["--frames", "9000", "--width", "640", "--height", "360"]);
        Assert.Equal(0, rc);
        Assert.True(reached(), $"stopped {phase} after {drags} drags, {shots} shots, {hits} hits (window {pointer?.Window ?? "not found: " + PointerHelper.Describe()}); "
            + string.Join(" | ", log.Take(80)) + " || "
            + string.Join(" | ", capture.Lines.Where(l => l.level >= LogLevel.Warning).Take(20).Select(l => l.message)));
    }

    /// <summary>A click where the pointer is moved first.</summary>
    public void Click((int X, int Y) at)
    {
        Move(at.X, at.Y);
        Do(() => pointer!.Click(at.X, at.Y));
    }

    private static Fennick.Player.RotationController? Rotation() => SceneObject.Find("PlayerRig")?.GetComponentInChildren<Fennick.Player.RotationController>();

    /// <summary>The sight's ray, sway and kick included.</summary>
    private static Ray? ShotRay() => SceneObject.Find("PlayerRig")?.GetComponentInChildren<Fennick.Player.Raycast>()?.CalcShotRay();

    private static T? Asset<T>(string name) where T : ConfigAsset => Engine.Content.ContentSystem.assets.Find<T>(name);

    public static (int X, int Y)? HudButton(string name) => MatchFromMenuTests.Centre(SceneObject.Find("HudCanvas")?.transform.Find("Actions/" + name));

    private static Vector2 Angles(Vector3 d) => new(-MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * (180f / MathF.PI), MathF.Atan2(d.X, d.Z) * (180f / MathF.PI));

    /// <summary>How far the sight points from <paramref name="target"/>: pitch and yaw in degrees.</summary>
    public static Vector2? OffTarget(Vector3 target)
    {
        if (ShotRay() is not { } ray)
            return null;
        var off = Angles(ray.direction) - Angles(target - ray.origin);
        return off with { Y = Wrap(off.Y) };
    }

    /// <summary>The traced aim (pitch, yaw around the spawn's facing) that puts the server's ray on <paramref name="target"/>.</summary>
    private static Vector2? Wanted(Vector3 target)
    {
        if (ShotRay() is not { } ray || Rotation() is not { } rotation)
            return null;
        // the shot starts at the eye, where the server's starts too
        var angles = Angles(target - ray.origin);
        return new Vector2(angles.X - rotation.originalRotation.X, Wrap(angles.Y - rotation.originalRotation.Y));
    }

    public static float Wrap(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    /// <summary>
    /// One frame of steering the traced <paramref name="aim"/> onto what <paramref name="target"/> finds, by drags on the
    /// swipe <paramref name="area"/>, and of firing at it; <paramref name="shot"/> hears after each shot whether it hit.
    /// </summary>
    public void Steer(Vector2 aim, (int X, int Y) area, Func<Vector3?> target, Action<bool> shot)
    {
        // the server's aim has stopped moving for a while: the drag and any inertia are over
        m_Settled = aim == m_LastAim ? m_Settled + 1 : 0;
        m_LastAim = aim;
        if (m_Pressed)
        {
            if (m_Settled < 8)
                return;
            m_Pressed = false;
            // learn the turn per pixel from this drag, where it moved enough to tell
            var turned = aim - m_DragStartAim;
            log.Add($"frame {Engine.Time.frameCount}: drag {m_DragPixels} turned {turned} target {target()} aim {aim}");
            if (MathF.Abs(m_DragPixels.X) >= 4 && MathF.Abs(turned.Y) > 0.01f)
                m_Gain.Y = MathF.Abs(turned.Y / m_DragPixels.X);
            if (MathF.Abs(m_DragPixels.Y) >= 4 && MathF.Abs(turned.X) > 0.01f)
                m_Gain.X = MathF.Abs(turned.X / m_DragPixels.Y);
            Do(() => pointer!.Release());
            Wait(10);
            return;
        }
        if (m_Settled < 8 || target() is not { } point || Wanted(point) is not { } wanted)
            return;
        var error = wanted - aim;
        error.Y = Wrap(error.Y);
        if (MathF.Abs(error.X) > m_Tolerance || MathF.Abs(error.Y) > m_Tolerance)
        {
            // a right drag turns right, a downward one lowers the aim (a higher pitch)
            int dx = Math.Clamp((int)MathF.Round(error.Y / m_Gain.Y), -200, 200);
            int dy = Math.Clamp((int)MathF.Round(error.X / m_Gain.X), -150, 150);
            if (dx == 0 && dy == 0)
            {
                dx = Math.Sign(error.Y);
                dy = MathF.Abs(error.X) > m_Tolerance ? Math.Sign(error.X) : 0;
            }
            drags++;
            phase = $"f{Engine.Time.frameCount} aiming: error {error}, drag {dx},{dy}, gain {m_Gain}";
            log.Add(phase);
            m_DragStartAim = aim;
            m_DragPixels = new Vector2(dx, dy);
            int x = area.X - dx / 2, y = area.Y - dy / 2;
            Move(x, y);
            Do(() => pointer!.Press());
            // the drag starts only past the threshold: a lead-in back and forth in one frame each, which adds nothing,
            // then the drag itself, ending on a one-pixel step so that little inertia follows the release
            Move(x - LeadIn, y);
            int steps = Math.Max(1, (Math.Max(Math.Abs(dx + LeadIn), Math.Abs(dy)) + MaxStep - 1) / MaxStep);
            int sx = Math.Sign(dx), sy = sx == 0 ? Math.Sign(dy) : 0;
            for (int i = 1; i <= steps; i++)
                Move(x - LeadIn + (dx + LeadIn - sx) * i / steps, y + (dy - sy) * i / steps);
            Move(x + dx, y + dy);
            Do(() => { m_Pressed = true; m_Settled = 0; });
            return;
        }
        // on target: fire once the weapon is ready
        if (Asset<Fennick.Configs.DataTypes.Events.AmmoEvent>("HudAmmo") is { value: 0 })
        {
            if (HudButton("Reload") is { } reload)
            {
                Click(reload);
                Wait(200);
            }
            return;
        }
        if (HudButton("Shoot") is not { } fire)
        {
            phase = "no fire button";
            return;
        }
        if (Raylib_cs.Raylib.GetMousePosition() != new Vector2(fire.X, fire.Y))
        {
            Move(fire.X, fire.Y);
            m_SwayWait = 0;
            return;
        }
        // the sight sways along the server's idle steps: press when it crosses the target, as a person would
        if (OffTarget(point) is not { } off || (!(MathF.Abs(off.Y) < m_Sway.Y && MathF.Abs(off.X) < m_Sway.X) && ++m_SwayWait < 600))
            return;
        shots++;
        phase = $"firing shot {shots}";
        log.Add($"f{Engine.Time.frameCount} shot {shots}, traced error {error}, sight {off} off");
        Do(() => pointer!.Click(fire.X, fire.Y));
        Wait(1);
        Do(() =>
        {
            bool hit = Asset<SOEvents.BoolEvent>("MatchShoot")?.value == true;
            if (hit)
            {
                hits++;
                log.Add($"f{Engine.Time.frameCount} hit {hits}");
            }
            shot(hit);
        });
        // the weapon's fire interval
        Wait(100);
    }
}
