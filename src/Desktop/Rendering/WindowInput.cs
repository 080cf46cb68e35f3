using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// What the desktop input reads from the window between two polls. Raylib keeps only the state at the end of a frame,
/// so a press and its release inside one frame would be lost; this hands over every press and release in order.
/// </summary>
internal interface IWindowInput
{
    /// <summary>Pixels from the window's top-left corner.</summary>
    Vector2 mousePosition { get; }

    Vector2 wheelMove { get; }

    bool IsKeyDown(KeyboardKey key);

    /// <summary>The next key pressed since the last poll (also one released again), <see cref="KeyboardKey.Null"/> when none is left.</summary>
    KeyboardKey NextKeyPressed();

    /// <summary>The next character typed since the last poll, 0 when none is left.</summary>
    int NextCharPressed();

    /// <summary>Every mouse button press (true) and release (false) since the last poll, in order.</summary>
    void TakeButtonEvents(List<(MouseButton button, bool down)> into);
}

/// <summary>The window's own input: raylib, with the presses and releases latched from the X server where there is one.</summary>
internal sealed class RaylibWindowInput : IWindowInput, IDisposable
{
    private static readonly MouseButton[] s_Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };
    private readonly X11ButtonLatch? m_Latch = X11ButtonLatch.TryOpen();

    public Vector2 mousePosition => Raylib.GetMousePosition();

    public Vector2 wheelMove => Raylib.GetMouseWheelMoveV();

    /// <summary>False where raylib's end-of-frame state is all there is (no X server): a tap inside one frame is lost there.</summary>
    public bool latched => m_Latch is not null;

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public KeyboardKey NextKeyPressed() => (KeyboardKey)Raylib.GetKeyPressed();

    public int NextCharPressed() => Raylib.GetCharPressed();

    public void TakeButtonEvents(List<(MouseButton button, bool down)> into)
    {
        if (m_Latch is not null)
        {
            // a press counts only over the window; a release always, so that no button stays held
            m_Latch.Take(into, Raylib.IsCursorOnScreen());
            return;
        }
        foreach (var button in s_Buttons)
        {
            if (Raylib.IsMouseButtonPressed(button)) into.Add((button, true));
            if (Raylib.IsMouseButtonReleased(button)) into.Add((button, false));
        }
    }

    public void Dispose() => m_Latch?.Dispose();
}
