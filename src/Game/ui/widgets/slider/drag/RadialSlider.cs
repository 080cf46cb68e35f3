/*
 * Rotates its own transform to show progress and reads drags as an angle around that transform's
 * position. OnDrag converts the pointer direction to degrees and sets progress, and the base class
 * answers through OnProgressChanged, which applies the rotation. An optional channel reports
 * whether a drag is under way.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>The slider object itself turns like a dial; degrees, 0 straight up, growing clockwise.</summary>
public class RadialSlider : BaseSlider, IPointerDownHandler, IPointerUpHandler, IDragHandler, IBeginDragHandler, IEndDragHandler
{
    [SerializeField] protected BoolEvent m_IsDragging;
    [SerializeField] protected SceneObject m_Handle;
    [SerializeField] protected float m_MinAngle;
    [SerializeField] protected float m_MaxAngle;
    protected int m_FingerId;
    protected bool m_bPointerDown;
    protected Vector2 m_ClickOffset;

    public override void OnProgressChanged(float newProgress)
    {
        base.OnProgressChanged(newProgress);
        var angles = transform.eulerAngles;
        // Positive z rotation runs counter-clockwise, hence the minus sign: limits 0 and 270 at
        // progress 0.5 give -135.
        transform.eulerAngles = new Vector3(angles.X, angles.Y, -(m_MinAngle + (m_MaxAngle - m_MinAngle) * newProgress));
    }

    public void OnPointerDown(PointerEventData eventData) =>
        SliderDragOwner.PointerDown(ref m_bPointerDown, ref m_FingerId, ref m_ClickOffset, m_Handle.transform.position, eventData);

    public void OnPointerUp(PointerEventData eventData) => SliderDragOwner.PointerUp(ref m_bPointerDown, m_FingerId, eventData);

    public void OnDrag(PointerEventData eventData)
    {
        if (!SliderDragOwner.Owns(m_bPointerDown, m_FingerId, eventData))
            return;
        var position = transform.position;
        if (!SliderDragOwner.TryDirection(eventData.position + m_ClickOffset - new Vector2(position.X, position.Y), out var n))
            return;
        // X goes first so that the angle starts at straight up and grows clockwise: (0, 1) gives 0
        // and (1, 0) gives 90.
        var degrees = MathF.Atan2(n.X, n.Y) * 180f / 3.1415927f;
        // The left half comes out negative; straight left is -90 and becomes 270, so the range
        // runs on from 180 to 360.
        if (degrees < 0f)
            degrees += 360f;
        // Degrees outside the two limits fall outside 0..1, and ChangeProgress clamps the progress
        // it stores.
        progress = (degrees - m_MinAngle) / (m_MaxAngle - m_MinAngle);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (m_IsDragging != null)
            m_IsDragging.value = true;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (m_IsDragging != null)
            m_IsDragging.value = false;
    }
}
