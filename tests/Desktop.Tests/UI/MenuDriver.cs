using System.Globalization;
using System.Numerics;
using Desktop.Tests.Rendering;
using Engine;
using Engine.UI;

namespace Desktop.Tests.UI;

/// <summary>
/// Drives the real desktop's menu like a person: a script of steps, each run once a frame on the game's main thread
/// until it is done, that clicks objects found by name at the centre of their rectangle, presses keys and turns the
/// wheel through the pointer helper (real X events on the shown window), and waits for what the menu must show.
/// The frame on which the last step is done is drawn and saved as the screenshot.
/// </summary>
internal sealed class MenuDriver
{
    private readonly List<(string What, Func<bool> Step)> m_Steps = new();
    private readonly bool m_Offers;
    private PointerHelper? m_Pointer;
    private int m_Next;

    /// <param name="offers">let the special offer ask the backend (see <see cref="OffersOff"/>)</param>
    public MenuDriver(bool offers = false) => m_Offers = offers;

    /// <summary>Puts the sample player on the account this desktop signs in with, in the given data folder.</summary>
    public static void SeedSample(string folder)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int code = Varnex.Local.Cli.Program.Run(["seed-sample", "--account", Platform.GameServices.current.userId, "--data", folder], output, errors);
        if (code != 0)
            throw new InvalidOperationException($"seed-sample failed ({code}): {errors}");
    }

    /// <summary>The signed-in player's document as the embedded backend has stored it in the folder, read through its command line.</summary>
    public static Newtonsoft.Json.Linq.JObject Stored(string folder)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int code = Varnex.Local.Cli.Program.Run(["dump", "--account", Platform.GameServices.current.userId, "--data", folder], output, errors);
        Assert.True(code == 0, $"dump failed ({code}): {errors}");
        return Newtonsoft.Json.Linq.JObject.Parse(output.ToString());
    }

    /// <summary>The first active object of that name; "Parent/Child" looks below the first active object named Parent.</summary>
    public static SceneObject? Find(string name)
    {
        int slash = name.IndexOf('/', StringComparison.Ordinal);
        var root = SceneObject.Find(slash < 0 ? name : name[..slash]);
        if (root == null || slash < 0)
            return root;
        var child = root.transform.Find(name[(slash + 1)..]);
        return child != null && child.sceneObject.activeInHierarchy ? child.sceneObject : null;
    }

    public static string? TextOf(string name) => Find(name)?.GetComponent<Text>()?.text;

    /// <summary>
    /// Every active object whose names up the hierarchy end with the path's ("SquadRow(Clone)/Name"), top of the screen
    /// first; with <paramref name="showing"/>, only those of which a shown text (its own or a child's) reads so.
    /// </summary>
    public static List<SceneObject> FindAll(string path, string? showing = null)
    {
        var names = path.Split('/');
        return SceneObject.FindObjectsOfType<Transform>().Select(static t => t.sceneObject)
            .Where(o => o.activeInHierarchy && EndsWith(o.transform, names) && (showing == null || TextsOf(o).Contains(showing)))
            .OrderByDescending(static o => o.transform is RectTransform rect ? rect.GetWorldBox().center.Y : 0f).ToList();
    }

    /// <summary>The shown texts of an object and its children, in hierarchy order.</summary>
    public static List<string> TextsOf(SceneObject target)
        => target.GetComponentsInChildren<Text>().Where(static t => t.enabled && t.sceneObject.activeInHierarchy).Select(static t => t.text ?? "").ToList();

    private static bool EndsWith(Transform? at, string[] names)
    {
        for (int i = names.Length - 1; i >= 0; i--)
        {
            if (at == null || at.sceneObject.name != names[i])
                return false;
            at = at.parent;
        }
        return true;
    }

    /// <summary>The centre of an object's rectangle in window pixels from the top-left corner.</summary>
    public static (int X, int Y) Centre(SceneObject target)
    {
        var box = ((RectTransform)target.transform).GetWorldBox();
        // screen-space canvases are laid out in drawn pixels with y up; the drawn frame is scaled to the window
        float toWindow = Screen.windowWidth / (float)Screen.width;
        return ((int)MathF.Round(box.center.X * toWindow), (int)MathF.Round((Screen.height - box.center.Y) * toWindow));
    }

    /// <summary>Waits until the condition holds.</summary>
    public MenuDriver Until(string what, Func<bool> condition)
    {
        m_Steps.Add((what, condition));
        return this;
    }

    /// <summary>Runs an action on the main thread, for example to read what is shown.</summary>
    public MenuDriver Do(string what, Action action) => Until(what, () =>
    {
        action();
        return true;
    });

    /// <summary>Waits for the given number of frames.</summary>
    public MenuDriver Frames(int count)
    {
        int left = count;
        return Until($"{count} frames", () => --left <= 0);
    }

    /// <summary>
    /// Waits until the object is shown, moves the pointer to the centre of its rectangle, presses once the game has seen
    /// the pointer there and releases two frames later, as a person's click spans frames.
    /// </summary>
    public MenuDriver Click(string target) => Click(target, () => Find(target));

    /// <summary>The same for an object the test finds itself, such as one tile of a list of copies.</summary>
    public MenuDriver Click(string target, Func<SceneObject?> find)
    {
        MoveTo(target, find);
        Until($"press on {target}", () =>
        {
            m_Pointer!.Press();
            return true;
        });
        Frames(2);
        return Until($"release on {target}", () =>
        {
            m_Pointer!.Release();
            return true;
        });
    }

    /// <summary>
    /// Clicks what <paramref name="next"/> finds, one click after another, until <paramref name="done"/> holds: for
    /// popups that come in a row whose number the test does not fix.
    /// </summary>
    public MenuDriver ClickUntil(string what, Func<bool> done, Func<SceneObject?> next)
    {
        (int X, int Y) at = default;
        int phase = 0;
        return Until(what, () =>
        {
            switch (phase)
            {
                case 0:
                    if (done())
                        return true;
                    if (next() is not { activeInHierarchy: true } found || Pointer() is not { } pointer)
                        return false;
                    at = Centre(found);
                    pointer.Move(at.X, at.Y);
                    phase = 1;
                    return false;
                case 1:
                    if (!PointerAt(at))
                        return false;
                    m_Pointer!.Press();
                    phase = 2;
                    return false;
                case < 4:
                    // released two frames later, as a person's click spans frames
                    phase++;
                    return false;
                default:
                    m_Pointer!.Release();
                    phase = 0;
                    return false;
            }
        });
    }

    /// <summary>Presses on the shown object and holds the button for <paramref name="seconds"/> of real time before releasing.</summary>
    public MenuDriver LongPress(string target, float seconds)
    {
        MoveTo(target);
        float releaseAt = 0f;
        Until($"press on {target}", () =>
        {
            m_Pointer!.Press();
            releaseAt = Time.realtimeSinceStartup + seconds;
            return true;
        });
        Until($"hold on {target}", () => Time.realtimeSinceStartup >= releaseAt);
        return Until($"release on {target}", () =>
        {
            m_Pointer!.Release();
            return true;
        });
    }

    /// <summary>Presses on the shown object, moves the pointer by (dx, dy) window pixels over a few frames and releases there.</summary>
    public MenuDriver Drag(string target, Func<SceneObject?> find, int dx, int dy, int steps = 6)
    {
        MoveTo(target, find);
        (int X, int Y) start = default;
        int step = 0;
        Until($"press on {target}", () =>
        {
            start = Centre(find()!);
            m_Pointer!.Press();
            return true;
        });
        Until($"drag {target}", () =>
        {
            step++;
            m_Pointer!.Move(start.X + dx * step / steps, start.Y + dy * step / steps);
            return step >= steps;
        });
        return Until($"release {target}", () =>
        {
            m_Pointer!.Release();
            return true;
        });
    }

    /// <summary>Moves the pointer over the shown object and waits until the game's input has the pointer there.</summary>
    private void MoveTo(string target) => MoveTo(target, () => Find(target));

    private void MoveTo(string target, Func<SceneObject?> find)
    {
        (int X, int Y) at = default;
        Until($"move to {target}", () =>
        {
            if (find() is not { activeInHierarchy: true } found || Pointer() is not { } pointer)
                return false;
            at = Centre(found);
            pointer.Move(at.X, at.Y);
            return true;
        });
        Until($"the pointer over {target}", () => PointerAt(at));
    }

    // a press goes with the pointer position the game read last: it must be this one
    private static bool PointerAt((int X, int Y) at) => new Vector2(Input.mousePosition.X, Input.mousePosition.Y) == ToScreen(at);

    private static Vector2 ToScreen((int X, int Y) at) =>
        global::Desktop.Rendering.DesktopInput.ToScreen(new Vector2(at.X, at.Y), Screen.height, Screen.width / (float)Screen.windowWidth);

    private static readonly List<RaycastResult> s_Hits = new();

    /// <summary>
    /// Whether a press at the centre of the shown object would reach it: the topmost graphic there is the object or one
    /// of its children, not a screen that still covers it while it closes.
    /// </summary>
    public static bool Hittable(SceneObject target) => target.activeInHierarchy && TopAt(target) is { } top && top.transform.IsChildOf(target.transform);

    /// <summary>The topmost graphic that takes hits at the centre of the object.</summary>
    public static SceneObject? TopAt(SceneObject target)
    {
        EventSystem.current.RaycastAll(ToScreen(Centre(target)), s_Hits);
        return s_Hits.Count > 0 ? s_Hits[0].sceneObject : null;
    }

    /// <summary>Presses and releases keys by X key name ("Escape").</summary>
    public MenuDriver Key(params string[] keys) => Until($"key {string.Join(' ', keys)}", () =>
    {
        if (Pointer() is not { } pointer)
            return false;
        pointer.Key(keys);
        return true;
    });

    /// <summary>Turns the wheel over an object: positive clicks away from the person (up), negative towards them.</summary>
    public MenuDriver Wheel(string target, int clicks)
    {
        MoveTo(target);
        return Until($"wheel {clicks.ToString(CultureInfo.InvariantCulture)} over {target}", () =>
        {
            int button = clicks > 0 ? 4 : 5;
            for (int i = 0; i < Math.Abs(clicks); i++)
            {
                m_Pointer!.Press(button);
                m_Pointer.Release(button);
            }
            return true;
        });
    }

    /// <summary>
    /// Turns the wheel over the object one notch a frame until <paramref name="done"/> holds: the window reads one wheel
    /// step per frame, so notches sent at once may count as one.
    /// </summary>
    public MenuDriver WheelUntil(string target, bool up, string what, Func<bool> done)
    {
        MoveTo(target);
        return Until(what, () =>
        {
            if (done())
                return true;
            m_Pointer!.Press(up ? 4 : 5);
            m_Pointer.Release(up ? 4 : 5);
            return false;
        });
    }

    private PointerHelper? Pointer() => m_Pointer ??= PointerHelper.TryFind();

    /// <summary>
    /// Runs the current step once and moves on when it is done; true once every step is. For a script that runs
    /// drivers one after another from its own step, once a frame.
    /// </summary>
    public bool Advance()
    {
        // a done step hands over to the next one on the next frame, so every step sees a frame drawn after the one before
        if (m_Next < m_Steps.Count && m_Steps[m_Next].Step())
            m_Next++;
        return m_Next >= m_Steps.Count;
    }

    /// <summary>What the driver waits for now; null once every step is done.</summary>
    public string? Waiting => m_Next < m_Steps.Count ? m_Steps[m_Next].What : null;

    /// <summary>
    /// Runs the desktop in this process on its own data folder with the window shown, through the script. The result
    /// names the step the run stopped at when the frame budget ended first.
    /// </summary>
    /// <param name="arguments">more of the game's command line, such as "--player"</param>
    /// <param name="at">where the window stands on the screen, in screen pixels from its top-left corner; raylib's place when none</param>
    /// <param name="stepTimeout">ends the run when one step waits longer than this in real time, a bound that a slow frame rate under load does not stretch</param>
    public (RgbaImage Screenshot, string? Unfinished) Run(string folder, int width = 1280, int height = 720, int maxFrames = 1800,
        IReadOnlyList<string>? arguments = null, (int X, int Y)? at = null, TimeSpan? stepTimeout = null)
    {
        if (!PointerHelper.Available)
            throw new InvalidOperationException("xdotool is not installed (test.sh installs it)");
        string path = Path.Combine(folder, $"menu-driver-{Guid.NewGuid():N}.png");
        if (at is { } place)
        {
            // two windows on one screen stand apart, so each one's pointer events are its own
            m_Steps.Insert(0, ($"the window at {place}", () =>
            {
                if (Raylib_cs.Raylib.GetWindowPosition() == new Vector2(place.X, place.Y))
                    return true;
                Raylib_cs.Raylib.SetWindowPosition(place.X, place.Y);
                return false;
            }));
        }
        m_Next = 0;
        new HeadlessHost().Reset();
        // Each run is a fresh start of the game: commands an earlier run in this process left unanswered must not
        // keep this run's waits for "nothing pending" from ever ending.
        Fennick.Backend.VarnexBase.ResetForTests();
        Fennick.Backend.VarnexBase.ResetSocialForTests();
        Application.SetDataPath(folder);
        // the settings file of the folder, as a real start reads and writes it
        StoredSettings.UseDefaultFile();
        using var offers = m_Offers ? OffersOff.Allow() : null;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        int step = -1;
        bool timedOut = false;
        DesktopApp.frameScript = () =>
        {
            if (m_Next != step)
            {
                step = m_Next;
                waited.Restart();
            }
            timedOut = stepTimeout is { } limit && waited.Elapsed > limit;
            // the backend's document comes from its worker, some frames after the menu: a step taken before it would
            // find the menu still to be filled in
            return !timedOut && (!DesktopApp.playerValuesShown || !Advance());
        };
        try
        {
            int rc = Program.Main(["--frames", maxFrames.ToString(CultureInfo.InvariantCulture), "--width", width.ToString(CultureInfo.InvariantCulture),
                "--height", height.ToString(CultureInfo.InvariantCulture), "--screenshot", path, .. arguments ?? []]);
            if (rc != 0)
                throw new InvalidOperationException($"the desktop ended with {rc}");
            var image = RgbaImage.Load(path);
            KeptScreenshots.Keep(path, $"menu-driver-{m_Steps.Count}-{m_Next}.png");
            return (image, timedOut ? $"{Waiting} (still waiting after {stepTimeout})" : Waiting);
        }
        finally
        {
            DesktopApp.frameScript = null;
            File.Delete(path);
            new HeadlessHost().Reset();
        }
    }
}
