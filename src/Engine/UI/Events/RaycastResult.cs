using System.Numerics;

namespace Engine.UI;

/// <summary>A UI graphic under a screen point.</summary>
public struct RaycastResult
{
    public SceneObject? sceneObject { get; set; }

    public Graphic? graphic { get; set; }

    /// <summary>The position in drawing order, higher on top.</summary>
    public int depth { get; set; }

    public int sortingOrder { get; set; }

    public Vector2 screenPosition { get; set; }

    public bool isValid => sceneObject is not null && sceneObject;

    public void Clear() => this = default;

    public override string ToString() => $"{sceneObject?.name ?? "nothing"} (depth {depth}, order {sortingOrder})";
}
