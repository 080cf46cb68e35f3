using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One pointer's state as the event system tracks it. Touches keep their finger ids (0 is the first finger); the mouse
/// buttons are −1 (left), −2 (right) and −3 (middle), so ids of 0 and below are the primary pointer.
/// </summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton
    {
        Left = 0,
        Right = 1,
        Middle = 2,
    }

    public PointerEventData(EventSystem eventSystem) : base(eventSystem)
    {
    }

    public int pointerId { get; set; }

    // where and against which hierarchy the last ray cast was made, so a still pointer is not cast again
    internal bool raycastValid;
    internal Vector2 raycastPosition;
    internal int raycastVersion;

    public Vector2 position { get; set; }

    public Vector2 delta { get; set; }

    public Vector2 pressPosition { get; set; }

    public Vector2 scrollDelta { get; set; }

    public InputButton button { get; set; }

    /// <summary>Presses on the same element in quick succession.</summary>
    public int clickCount { get; set; }

    public float clickTime { get; set; }

    public bool eligibleForClick { get; set; }

    public bool dragging { get; set; }

    public bool useDragThreshold { get; set; } = true;

    /// <summary>The deepest object under the pointer that got the enter event.</summary>
    public SceneObject? pointerEnter { get; set; }

    /// <summary>The object that handled the press.</summary>
    public SceneObject? pointerPress { get; set; }

    /// <summary>The object that was hit at the press, handler or not.</summary>
    public SceneObject? rawPointerPress { get; set; }

    public SceneObject? lastPress { get; set; }

    /// <summary>The object that gets the click when the pointer is released over it.</summary>
    public SceneObject? pointerClick { get; set; }

    /// <summary>The object being dragged (or that would be, once the pointer moves far enough).</summary>
    public SceneObject? pointerDrag { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }

    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>The objects the pointer is inside, deepest first.</summary>
    public List<SceneObject> hovered { get; } = new();

    internal bool pressed { get; set; }

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public override string ToString() => $"pointer {pointerId} at {position} over {pointerCurrentRaycast}";
}
