using System.Numerics;
using System.Text;
using Engine;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Hands the window's input to the engine: the left mouse button is the first touch (finger 0), the mouse itself hovers
/// and scrolls, the other buttons are mouse buttons, and Escape is the back key.
/// </summary>
internal static class DesktopInput
{
    /// <summary>What one wheel notch scrolls on the desktop: three lines of 16 pixels.</summary>
    public const float WheelNotchDistance = 48f;

    private static readonly (KeyboardKey raylib, KeyCode engine)[] s_Keys = BuildKeys();
    private static Vector2? s_LastMouse;
    private static bool s_TouchDown;
    private static readonly StringBuilder s_Typed = new();

    public static void Poll(int screenHeight)
    {
        var m = Raylib.GetMousePosition();
        var position = new Vector2(m.X, screenHeight - m.Y);
        if (s_LastMouse != position)
        {
            InputInjection.MouseMove(position);
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !s_TouchDown)
        {
            InputInjection.TouchDown(0, position);
            s_TouchDown = true;
        }
        else if (s_TouchDown && s_LastMouse != position)
        {
            InputInjection.TouchMove(0, position);
        }
        if (s_TouchDown && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            InputInjection.TouchUp(0);
            s_TouchDown = false;
        }
        s_LastMouse = position;
        Button(MouseButton.Right, 1);
        Button(MouseButton.Middle, 2);

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            InputInjection.Scroll(wheel);
        }
        foreach (var (raylib, engine) in s_Keys)
        {
            if (Raylib.IsKeyPressed(raylib))
            {
                InputInjection.KeyDown(engine);
            }
            if (Raylib.IsKeyReleased(raylib))
            {
                InputInjection.KeyUp(engine);
            }
        }
        var typed = s_Typed.Clear();
        Span<char> units = stackalloc char[2];
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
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

    private static void Button(MouseButton button, int engineButton)
    {
        if (Raylib.IsMouseButtonPressed(button))
        {
            InputInjection.MouseDown(engineButton);
        }
        if (Raylib.IsMouseButtonReleased(button))
        {
            InputInjection.MouseUp(engineButton);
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

    internal static void Reset()
    {
        s_LastMouse = null;
        s_TouchDown = false;
        EventSystem.current.scrollDistance = WheelNotchDistance;
    }
}
