using System.Numerics;

namespace Engine;

/// <summary>One finger on the screen this frame. Positions are pixels from the lower-left corner.</summary>
public struct Touch
{
    public int fingerId { get; internal set; }

    public Vector2 position { get; internal set; }

    /// <summary>Where the finger first touched.</summary>
    public Vector2 rawPosition { get; internal set; }

    /// <summary>The movement since the last frame.</summary>
    public Vector2 deltaPosition { get; internal set; }

    public TouchPhase phase { get; internal set; }

    /// <summary>1 for a single tap, 2 for the second of a double tap, and so on.</summary>
    public int tapCount { get; internal set; }
}
