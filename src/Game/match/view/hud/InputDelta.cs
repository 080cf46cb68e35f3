using System.Numerics;
using Engine;
using Engine.UI;

namespace Fennick.UI.Elements;

/// <summary>
/// The aiming swipe area: follows one finger, publishes each drag movement as a delta in screen pixels (times the
/// strength) and whether a drag is under way. The dragging flag is held a short while after the last movement, so a
/// steady drag does not flicker it between events.
/// </summary>
public class InputDelta : SceneComponent, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public SOEvents.Vector3Event m_Delta;
    public SOEvents.BoolEvent m_Interactable;
    public SOEvents.BoolEvent m_Dragging;
    public float m_IgnoreTreshold = 0.001f;
    public float m_DeltaStrength = 1f;
    public float m_DraggingTime = 0.4f;

    protected int m_FingerId = -1;
    protected bool m_PointerDown;
    protected Vector3 m_PreviousPos;
    protected bool m_DraggingInternal;
    protected float m_ElapsedDragTime;
    protected PointerEventData? m_LastTouch;

    protected bool interactable => m_Interactable != null && m_Interactable.value;

    internal bool pointerDown => m_PointerDown;

    internal int fingerId => m_FingerId;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (m_PointerDown || !interactable)
            return;
        m_LastTouch = eventData;
        DragStart(eventData);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!m_PointerDown || eventData.pointerId != m_FingerId)
            return;
        m_LastTouch = eventData;
        DragEnd(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        // a drag that began outside the area (or before input was allowed) is still followed from here on
        if (!m_PointerDown)
            DragStart(eventData);
        if (eventData.pointerId != m_FingerId || !m_PointerDown || !interactable)
            return;
        m_LastTouch = eventData;
        m_DraggingInternal = true;
        Drag(eventData);
    }

    protected virtual void DragStart(PointerEventData eventData)
    {
        m_PointerDown = true;
        m_FingerId = eventData.pointerId;
        m_PreviousPos = new Vector3(eventData.position, 0f);
    }

    protected virtual void DragEnd(PointerEventData? eventData) => m_PointerDown = false;

    protected virtual void Drag(PointerEventData eventData)
    {
        var position = new Vector3(eventData.position, 0f);
        var delta = (position - m_PreviousPos) * m_DeltaStrength;
        delta.Z = 0f;
        m_PreviousPos = position;
        SetDelta(delta);
    }

    protected void SetDelta(Vector3 delta)
    {
        if (delta.LengthSquared() > m_IgnoreTreshold && m_Delta != null)
            m_Delta.value = delta;
    }

    protected override void Update()
    {
        m_Dragging?.SetUniqueValue(m_DraggingInternal);
        if (!m_DraggingInternal)
            return;
        m_ElapsedDragTime += Engine.Time.deltaTime;
        if (m_ElapsedDragTime >= m_DraggingTime)
        {
            m_DraggingInternal = false;
            m_ElapsedDragTime = 0f;
        }
    }

    protected override void OnDisable() => DragEnd(m_LastTouch);
}
