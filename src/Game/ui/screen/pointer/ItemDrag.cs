/*
 * Moves an object with the pointer that pressed it. OnPointerDown claims one pointer id, OnDrag
 * and OnPointerUp ignore events from other pointers, and the release frees the claim. Each
 * position is computed from the start position recorded in Start, not from the previous drag step,
 * so a locked axis keeps its starting coordinate. On release the object either goes to the
 * drag-end event at its current place or returns to the start position.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Fennick.UI.Elements;

/// <summary>Drags its object along the free axes inside optional bounds, following one pointer at a time.</summary>
public class ItemDrag : SceneComponent, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    [Serializable]
    public class DragEndEvent : ResponseList<SceneObject>
    {
    }

    public RectTransform? m_Bounds;
    public bool m_DragX = true;
    public bool m_DragY = true;
    public bool m_UseDragCallback = true;
    public DragEndEvent m_DragEndCallback = new();

    [NonSerialized]
    private Vector2 m_DragAxis = Vector2.One;
    [NonSerialized]
    private bool m_bPointerDown;
    [NonSerialized]
    private int m_FingerId = -1;
    [NonSerialized]
    private Vector2 m_OriginalPosition;

    protected override void Start()
    {
        m_OriginalPosition = new Vector2(transform.position.X, transform.position.Y);
        // The axis flags are read once here, so changing m_DragX or m_DragY afterwards has no
        // effect.
        m_DragAxis = new Vector2(m_DragX ? 1 : 0, m_DragY ? 1 : 0);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (m_bPointerDown)
            return;
        transform.SetAsLastSibling();
        m_bPointerDown = true;
        m_FingerId = eventData.pointerId;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!m_bPointerDown || eventData.pointerId != m_FingerId)
            return;
        var target = eventData.position;
        if (m_Bounds is not null)
        {
            var origin = new Vector2(m_Bounds.position.X, m_Bounds.position.Y);
            var rect = m_Bounds.rect;
            // The rect is relative to the bounds' position: with that position at x 100 and a rect
            // from -40 to 40, x is held between 60 and 140. Only the object's position is clamped,
            // so its edges may reach past the bounds.
            target = Vector2.Clamp(target, origin + new Vector2(rect.xMin, rect.yMin), origin + new Vector2(rect.xMax, rect.yMax));
        }
        // An axis factor of 1 takes the target and 0 keeps the start: start (10, 20), target (50,
        // 80) and axis (1, 0) give (50, 20).
        var moved = m_OriginalPosition + (target - m_OriginalPosition) * m_DragAxis;
        transform.position = new Vector3(moved, 0f);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!m_bPointerDown || eventData.pointerId != m_FingerId)
            return;
        m_bPointerDown = false;
        m_FingerId = -1;
        if (m_UseDragCallback)
            m_DragEndCallback.Invoke(sceneObject);
        else
            transform.position = new Vector3(m_OriginalPosition, 0f);
    }
}
