/*
 * Holds the polled input state that stays fixed between two calls of BeginFrame. InputInjection
 * puts events into s_Queue through Enqueue, and BeginFrame ages the touches, clears the one-frame
 * sets and then runs the waiting events through Apply in order of arrival. Held keys, held buttons
 * and live touches carry over from frame to frame, while the down and up records, scroll and typed
 * text last one frame. Only the queue is guarded by a lock; the rest has no synchronisation and
 * belongs to the thread that runs BeginFrame.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The pointer and keyboard state of the current frame. Input arrives through <see cref="InputInjection"/> (the desktop
/// feeds the window's mouse as the first touch, and tests feed whatever they need) and takes effect at the start of the
/// next frame. Screen positions are pixels from the lower-left corner.
/// </summary>
public static class Input
{
    /// <summary>
    /// Measured from the lift of the previous tap to the next touch down, not from one touch down
    /// to the next.
    /// </summary>
    public const float MultiTapSeconds = 0.5f;
    public const float MultiTapPixels = 40f;

    private static readonly List<Touch> s_Touches = new();
    private static readonly Queue<InputInjection.Event> s_Queue = new();
    private static readonly HashSet<KeyCode> s_Keys = new();
    private static readonly HashSet<KeyCode> s_KeysDown = new();
    private static readonly HashSet<KeyCode> s_KeysUp = new();
    private static readonly bool[] s_Buttons = new bool[3];
    private static readonly bool[] s_ButtonsDown = new bool[3];
    private static readonly bool[] s_ButtonsUp = new bool[3];
    /// <summary>
    /// Kept apart from the touch's phase because a finger that goes down and up within one frame
    /// already reads Ended.
    /// </summary>
    private static readonly HashSet<int> s_BeganThisFrame = new();
    private static Vector2 s_LastTapPosition;
    /// <summary>
    /// Negative infinity means there is no tap to continue, positive infinity that the latest
    /// finger is still down, and a finite value is the time it lifted.
    /// </summary>
    private static float s_LastTapEnd = float.NegativeInfinity;
    private static int s_LastTapCount;
    private static int s_LastTapFinger = int.MinValue;
    private static string s_InputString = "";
    // reused every frame: input handling allocates nothing while nothing is typed
    private static readonly System.Text.StringBuilder s_Typed = new();
    /// <summary>
    /// Holds the drained events so that they can be applied outside the queue's lock.
    /// </summary>
    private static readonly List<InputInjection.Event> s_Arrived = new();

    /// <summary>
    /// An explicit static constructor runs before the first static member is used, so even queueing
    /// an event makes sure the UI system is installed.
    /// </summary>
    static Input() => UI.UISystem.EnsureInstalled();

    public static int touchCount => s_Touches.Count;

    /// <summary>
    /// Builds a new array on every read; touchCount with GetTouch walks the same touches without
    /// allocating.
    /// </summary>
    public static Touch[] touches => s_Touches.ToArray();

    public static Touch GetTouch(int index) => s_Touches[index];

    public static bool touchSupported => true;

    public static bool multiTouchEnabled { get; set; } = true;

    /// <summary>True once a mouse has reported anything.</summary>
    public static bool mousePresent { get; private set; }

    public static Vector3 mousePosition { get; private set; }

    /// <summary>Wheel movement this frame (y: away from the user is positive).</summary>
    public static Vector2 mouseScrollDelta { get; private set; }

    /// <summary>Characters typed this frame.</summary>
    public static string inputString => s_InputString;

    /// <summary>
    /// Touches that ended this frame are still in the list, so they count here until the next
    /// BeginFrame.
    /// </summary>
    public static bool anyKey => s_Keys.Count > 0 || s_Buttons.Any(static b => b) || s_Touches.Count > 0;

    public static bool anyKeyDown => s_KeysDown.Count > 0 || s_ButtonsDown.Any(static b => b);

    public static bool GetKey(KeyCode key) => s_Keys.Contains(key);

    public static bool GetKeyDown(KeyCode key) => s_KeysDown.Contains(key);

    public static bool GetKeyUp(KeyCode key) => s_KeysUp.Contains(key);

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && s_Buttons[button];

    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && s_ButtonsDown[button];

    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && s_ButtonsUp[button];

    internal static bool TouchBeganThisFrame(int fingerId) => s_BeganThisFrame.Contains(fingerId);

    /// <summary>A button or finger went down or up this frame: what is under each pointer must be looked at again.</summary>
    internal static bool anyPointerChange
    {
        get
        {
            if (s_BeganThisFrame.Count > 0)
            {
                return true;
            }
            for (var i = 0; i < 3; i++)
            {
                if (s_ButtonsDown[i] || s_ButtonsUp[i])
                {
                    return true;
                }
            }
            // Lifted and cancelled touches stay listed for the frame in which they ended, which is
            // how a release is noticed here.
            foreach (var t in s_Touches)
            {
                if (t.phase is TouchPhase.Ended or TouchPhase.Canceled)
                {
                    return true;
                }
            }
            return false;
        }
    }

    internal static void Enqueue(InputInjection.Event e)
    {
        lock (s_Queue)
        {
            s_Queue.Enqueue(e);
        }
    }

    /// <summary>Turns last frame's touches over and applies the input that arrived since.</summary>
    internal static void BeginFrame()
    {
        // Ended touches have now been visible for one frame. They must go before the loop below,
        // which would otherwise turn them into stationary ones.
        s_Touches.RemoveAll(static t => t.phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (var i = 0; i < s_Touches.Count; i++)
        {
            var t = s_Touches[i];
            t.phase = TouchPhase.Stationary;
            t.deltaPosition = Vector2.Zero;
            // Touch is a struct, so the changed copy has to be written back.
            s_Touches[i] = t;
        }
        s_BeganThisFrame.Clear();
        s_KeysDown.Clear();
        s_KeysUp.Clear();
        Array.Clear(s_ButtonsDown);
        Array.Clear(s_ButtonsUp);
        mouseScrollDelta = Vector2.Zero;
        s_Typed.Clear();
        lock (s_Queue)
        {
            // Emptying the queue first keeps the lock short, and an event sent while these are
            // being applied waits for the next frame.
            while (s_Queue.TryDequeue(out var e))
            {
                s_Arrived.Add(e);
            }
        }
        try
        {
            foreach (var e in s_Arrived)
            {
                Apply(e, s_Typed);
            }
        }
        finally
        {
            // Runs even if Apply throws, so a failed batch is not applied again in the next frame.
            s_Arrived.Clear();
        }
        s_InputString = s_Typed.Length == 0 ? "" : s_Typed.ToString();
    }

    /// <summary>
    /// A press and release in one batch leave the button or key not held, yet both its down and up
    /// records are set for the frame. Button ids index the arrays unchecked because InputInjection
    /// rejects any outside 0 to 2.
    /// </summary>
    private static void Apply(InputInjection.Event e, System.Text.StringBuilder typed)
    {
        switch (e.kind)
        {
            case InputInjection.Kind.TouchDown:
                TouchDown(e.id, e.position);
                break;
            case InputInjection.Kind.TouchMove:
                TouchMove(e.id, e.position);
                break;
            case InputInjection.Kind.TouchUp:
            case InputInjection.Kind.TouchCancel:
                TouchEnd(e.id, e.kind == InputInjection.Kind.TouchCancel);
                break;
            case InputInjection.Kind.MouseMove:
                mousePresent = true;
                mousePosition = new Vector3(e.position, 0f);
                break;
            case InputInjection.Kind.MouseDown:
                mousePresent = true;
                s_Buttons[e.id] = true;
                s_ButtonsDown[e.id] = true;
                break;
            case InputInjection.Kind.MouseUp:
                s_Buttons[e.id] = false;
                s_ButtonsUp[e.id] = true;
                break;
            case InputInjection.Kind.Scroll:
                mousePresent = true;
                // Several wheel events in one frame add up.
                mouseScrollDelta += e.position;
                break;
            case InputInjection.Kind.KeyDown:
                // Add returns false for a key already held, so repeated key-down events do not
                // report a new press.
                if (s_Keys.Add(e.key))
                {
                    s_KeysDown.Add(e.key);
                }
                break;
            case InputInjection.Kind.KeyUp:
                if (s_Keys.Remove(e.key))
                {
                    s_KeysUp.Add(e.key);
                }
                break;
            case InputInjection.Kind.Type:
                typed.Append(e.text);
                break;
        }
    }

    // a loop rather than a predicate: a closure over the id would be made for every touch event
    private static int IndexOfFinger(int id)
    {
        for (var i = 0; i < s_Touches.Count; i++)
        {
            if (s_Touches[i].fingerId == id)
            {
                return i;
            }
        }
        return -1;
    }

    private static void TouchDown(int id, Vector2 position)
    {
        var index = IndexOfFinger(id);
        // A second down for a finger that is still down counts as a move, leaving its tap count
        // and start position alone.
        if (index >= 0 && s_Touches[index].phase is not (TouchPhase.Ended or TouchPhase.Canceled))
        {
            TouchMove(id, position);
            return;
        }
        if (index >= 0)
        {
            // The finger lifted and came back within one frame; dropping the old entry keeps one
            // touch per finger id, as IndexOfFinger expects.
            s_Touches.RemoveAt(index);
        }
        var now = Time.unscaledTime;
        // The infinity test is needed because now minus positive infinity is negative infinity,
        // which would pass the time limit while another finger is still down. For example, a tap
        // lifted at 10.0 s and a touch at 10.3 s within 40 pixels gives count 2, while one at 10.6
        // s starts again at 1.
        var repeat = !float.IsPositiveInfinity(s_LastTapEnd) && now - s_LastTapEnd <= MultiTapSeconds
            && Vector2.Distance(position, s_LastTapPosition) <= MultiTapPixels;
        var taps = repeat ? s_LastTapCount + 1 : 1;
        s_LastTapCount = taps;
        s_LastTapFinger = id;
        s_LastTapPosition = position;
        s_LastTapEnd = float.PositiveInfinity;
        s_BeganThisFrame.Add(id);
        s_Touches.Add(new Touch { fingerId = id, position = position, rawPosition = position, phase = TouchPhase.Began, tapCount = taps });
    }

    private static void TouchMove(int id, Vector2 position)
    {
        var index = IndexOfFinger(id);
        if (index < 0)
        {
            return;
        }
        var t = s_Touches[index];
        // Moves within a frame accumulate: x going from 10 to 14 and then to 20 gives a delta of 4
        // + 6 = 10.
        t.deltaPosition += position - t.position;
        t.position = position;
        // Only a stationary touch becomes Moved, so one that began this frame still reports Began.
        if (t.phase == TouchPhase.Stationary)
        {
            t.phase = TouchPhase.Moved;
        }
        s_Touches[index] = t;
    }

    private static void TouchEnd(int id, bool canceled)
    {
        var index = IndexOfFinger(id);
        if (index < 0)
        {
            return;
        }
        var t = s_Touches[index];
        t.phase = canceled ? TouchPhase.Canceled : TouchPhase.Ended;
        s_Touches[index] = t;
        // Only the finger that went down last can close the tap, and only while it is open;
        // lifting an earlier finger leaves the record alone.
        if (id == s_LastTapFinger && float.IsPositiveInfinity(s_LastTapEnd))
        {
            // a finger that wandered off does not start a double tap
            s_LastTapEnd = Vector2.Distance(t.position, s_LastTapPosition) <= MultiTapPixels ? Time.unscaledTime : float.NegativeInfinity;
        }
    }

    internal static void Reset()
    {
        s_Touches.Clear();
        lock (s_Queue)
        {
            s_Queue.Clear();
        }
        s_Keys.Clear();
        s_KeysDown.Clear();
        s_KeysUp.Clear();
        Array.Clear(s_Buttons);
        Array.Clear(s_ButtonsDown);
        Array.Clear(s_ButtonsUp);
        s_BeganThisFrame.Clear();
        // With this value the next touch counts as a first tap, so the old s_LastTapPosition can
        // stay.
        s_LastTapEnd = float.NegativeInfinity;
        s_LastTapCount = 0;
        s_LastTapFinger = int.MinValue;
        s_InputString = "";
        mousePresent = false;
        mousePosition = Vector3.Zero;
        mouseScrollDelta = Vector2.Zero;
    }
}
