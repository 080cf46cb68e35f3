using System.Numerics;
using Desktop.Rendering;
using Raylib_cs;

namespace Benchmarks.Desktop;

/// <summary>
/// The window's input as a script sets it: where the pointer is, wheel notches and button presses for the next poll,
/// keys tapped. Nothing is allocated per poll once its queues have grown.
/// </summary>
internal sealed class ScriptedWindowInput : IWindowInput
{
    private readonly Queue<(MouseButton Button, bool Down)> m_Buttons = new(8);
    private readonly Queue<KeyboardKey> m_Keys = new(4);
    private Vector2 m_Wheel;

    public Vector2 mousePosition { get; set; }

    public Vector2 wheelMove
    {
        get
        {
            var wheel = m_Wheel;
            m_Wheel = Vector2.Zero;
            return wheel;
        }
    }

    public void Wheel(float notches) => m_Wheel = new Vector2(0f, notches);

    public void Press() => m_Buttons.Enqueue((MouseButton.Left, true));

    public void Release() => m_Buttons.Enqueue((MouseButton.Left, false));

    public void Tap(KeyboardKey key) => m_Keys.Enqueue(key);

    public bool IsKeyDown(KeyboardKey key) => false;

    public KeyboardKey NextKeyPressed() => m_Keys.Count > 0 ? m_Keys.Dequeue() : KeyboardKey.Null;

    public int NextCharPressed() => 0;

    public void TakeButtonEvents(List<(MouseButton button, bool down)> into)
    {
        while (m_Buttons.Count > 0)
            into.Add(m_Buttons.Dequeue());
    }
}
