using System.Numerics;

namespace Engine;

/// <summary>
/// Feeds input to the engine: the desktop from its window, tests directly. Everything sent between two frames is applied,
/// in order, at the start of the next frame. Positions are pixels from the lower-left corner of the screen.
/// </summary>
public static class InputInjection
{
    internal enum Kind
    {
        TouchDown,
        TouchMove,
        TouchUp,
        TouchCancel,
        MouseMove,
        MouseDown,
        MouseUp,
        Scroll,
        KeyDown,
        KeyUp,
        Type,
    }

    internal readonly record struct Event(Kind kind, int id, Vector2 position, KeyCode key, string text);

    public static void TouchDown(int fingerId, Vector2 position) => Send(new Event(Kind.TouchDown, fingerId, position, KeyCode.None, ""));

    public static void TouchMove(int fingerId, Vector2 position) => Send(new Event(Kind.TouchMove, fingerId, position, KeyCode.None, ""));

    public static void TouchUp(int fingerId) => Send(new Event(Kind.TouchUp, fingerId, default, KeyCode.None, ""));

    public static void TouchCancel(int fingerId) => Send(new Event(Kind.TouchCancel, fingerId, default, KeyCode.None, ""));

    public static void MouseMove(Vector2 position) => Send(new Event(Kind.MouseMove, 0, position, KeyCode.None, ""));

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static void MouseDown(int button) => Send(new Event(Kind.MouseDown, CheckButton(button), default, KeyCode.None, ""));

    public static void MouseUp(int button) => Send(new Event(Kind.MouseUp, CheckButton(button), default, KeyCode.None, ""));

    public static void Scroll(Vector2 delta) => Send(new Event(Kind.Scroll, 0, delta, KeyCode.None, ""));

    public static void KeyDown(KeyCode key) => Send(new Event(Kind.KeyDown, 0, default, key, ""));

    public static void KeyUp(KeyCode key) => Send(new Event(Kind.KeyUp, 0, default, key, ""));

    /// <summary>A key pressed and released within one frame.</summary>
    public static void KeyPress(KeyCode key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    /// <summary>Characters typed on the keyboard.</summary>
    public static void Type(string text)
    {
        if (!string.IsNullOrEmpty(text))
        {
            Send(new Event(Kind.Type, 0, default, KeyCode.None, text));
        }
    }

    private static void Send(Event e) => Input.Enqueue(e);

    private static int CheckButton(int button) =>
        button is >= 0 and < 3 ? button : throw new ArgumentOutOfRangeException(nameof(button), "mouse buttons are 0, 1 and 2");
}
