using System.Numerics;
using System.Text;
using Engine;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Hands the window's input to the engine: the left mouse button is the first touch (finger 0), the mouse itself hovers
/// and scrolls, the other buttons are mouse buttons, and Escape is the back key. Presses and releases are latched
/// between polls: a tap inside one frame is a press and a release in the next.
/// </summary>
internal static class DesktopInput
{
    /// <summary>What one wheel notch scrolls on the desktop: three lines of 16 pixels.</summary>
    public const float WheelNotchDistance = 48f;

    private static readonly Dictionary<KeyboardKey, KeyCode> s_Keys = BuildKeys().ToDictionary(static k => k.Item1, static k => k.Item2);
    private static readonly HashSet<KeyboardKey> s_KeysDown = new();
    private static readonly List<KeyboardKey> s_Released = new();
    private static readonly List<(MouseButton button, bool down)> s_ButtonEvents = new();
    private static readonly bool[] s_ButtonsDown = new bool[3];
    private static Vector2? s_LastMouse;
    private static bool s_TouchDown;
    private static readonly StringBuilder s_Typed = new();
    private static IWindowInput? s_Source;
    private static bool s_FullScreenAsked;

    /// <summary>F11 was pressed since the last call: the window's own key, not the game's.</summary>
    internal static bool TakeFullScreenToggle()
    {
        var asked = s_FullScreenAsked;
        s_FullScreenAsked = false;
        return asked;
    }

    /// <summary>The window's input; a test sets its own.</summary>
    internal static IWindowInput source
    {
        get => s_Source ??= new RaylibWindowInput();
        set
        {
            if (!ReferenceEquals(s_Source, value)) (s_Source as IDisposable)?.Dispose();
            s_Source = value;
        }
    }

    /// <summary>
    /// A point of the window (pixels from its top-left corner) on the engine's screen, whose origin is its lower-left
    /// corner and whose pixels are <paramref name="windowToScreen"/> of a window pixel when the frame is drawn smaller.
    /// </summary>
    internal static Vector2 ToScreen(Vector2 window, int screenHeight, float windowToScreen)
        => new(window.X * windowToScreen, screenHeight - window.Y * windowToScreen);

    public static void Poll(int screenHeight, float windowToScreen = 1f)
    {
        var input = source;
        var position = ToScreen(input.mousePosition, screenHeight, windowToScreen);
        if (s_LastMouse != position)
        {
            InputInjection.MouseMove(position);
            if (s_TouchDown)
            {
                InputInjection.TouchMove(0, position);
            }
        }
        s_LastMouse = position;
        // every press and release since the last poll, so a tap inside one frame is a click in the next
        s_ButtonEvents.Clear();
        input.TakeButtonEvents(s_ButtonEvents);
        foreach (var (button, down) in s_ButtonEvents)
        {
            Button(button, down, position);
        }

        var wheel = input.wheelMove;
        if (wheel != Vector2.Zero)
        {
            InputInjection.Scroll(wheel);
        }
        Keys(input);
        var typed = s_Typed.Clear();
        Span<char> units = stackalloc char[2];
        for (var c = input.NextCharPressed(); c > 0; c = input.NextCharPressed())
        {
            // a code point that is no character (a lone surrogate half) would throw here
            if (Rune.TryCreate(c, out var rune))
            {
                typed.Append(units[..rune.EncodeToUtf16(units)]);
            }
        }
        if (typed.Length > 0)
        {
            InputInjection.Type(typed.ToString());
        }
    }

    private static void Button(MouseButton button, bool down, Vector2 position)
    {
        if (button == MouseButton.Left)
        {
            if (down && !s_TouchDown)
            {
                InputInjection.TouchDown(0, position);
            }
            else if (!down && s_TouchDown)
            {
                InputInjection.TouchUp(0);
            }
            s_TouchDown = down;
            return;
        }
        var engine = button == MouseButton.Right ? 1 : 2;
        if (down == s_ButtonsDown[engine])
        {
            return;
        }
        s_ButtonsDown[engine] = down;
        if (down)
        {
            InputInjection.MouseDown(engine);
        }
        else
        {
            InputInjection.MouseUp(engine);
        }
    }

    // raylib queues every key pressed in the frame, also one released again before its end: that is a tap
    private static void Keys(IWindowInput input)
    {
        for (var key = input.NextKeyPressed(); key != KeyboardKey.Null; key = input.NextKeyPressed())
        {
            if (key == KeyboardKey.F11)
            {
                s_FullScreenAsked = true;
                continue;
            }
            if (!s_Keys.TryGetValue(key, out var engine))
            {
                continue;
            }
            if (!s_KeysDown.Add(key))
            {
                // held at the last poll, released and pressed again since
                InputInjection.KeyUp(engine);
            }
            InputInjection.KeyDown(engine);
        }
        s_Released.Clear();
        foreach (var key in s_KeysDown)
        {
            if (!input.IsKeyDown(key))
            {
                s_Released.Add(key);
            }
        }
        foreach (var key in s_Released)
        {
            s_KeysDown.Remove(key);
            InputInjection.KeyUp(s_Keys[key]);
        }
    }

    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var keys = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
            (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Up, KeyCode.UpArrow),
            (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl),
        };
        for (var i = 0; i < 26; i++)
        {
            keys.Add(((KeyboardKey)((int)KeyboardKey.A + i), (KeyCode)((int)KeyCode.A + i)));
        }
        for (var i = 0; i < 10; i++)
        {
            keys.Add(((KeyboardKey)((int)KeyboardKey.Zero + i), (KeyCode)((int)KeyCode.Alpha0 + i)));
        }
        return keys.ToArray();
    }

    /// <summary>Closes the window input's own connection; the next poll opens a new one.</summary>
    internal static void Release()
    {
        (s_Source as IDisposable)?.Dispose();
        s_Source = null;
    }

    internal static void Reset()
    {
        s_LastMouse = null;
        s_TouchDown = false;
        s_KeysDown.Clear();
        Array.Clear(s_ButtonsDown);
        s_FullScreenAsked = false;
        EventSystem.current.scrollDistance = WheelNotchDistance;
    }
}
