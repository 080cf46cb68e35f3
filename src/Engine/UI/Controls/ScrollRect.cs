/*
 * Moves a content rectangle relative to a viewport by changing its anchored position. Dragging,
 * the wheel and the glide or spring in LateUpdate go through SetContentAnchoredPosition, which
 * holds locked axes still; the normalised setters write the position directly. UpdateBounds
 * measures both rectangles in the viewport's space, and CalculateOffset and the normalised
 * positions work from those stored boxes, so they must be fresh before use. LateUpdate also
 * compares the frame's final state with the last one recorded and reports a change once, whichever
 * path caused it.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Moves a content rectangle inside a viewport by dragging and the mouse wheel. Released after a drag the content glides on
/// (inertia, slowing by <see cref="decelerationRate"/> per second) and, when elastic, springs back inside the viewport.
/// Positions are normalised: 0 is the left or bottom end of the content, 1 the right or top end. Motion runs on real time.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Unrestricted turns off the edge correction in CalculateOffset. Elastic lets the content pass
    /// an edge with growing resistance and pulls it back after release; Clamped puts it back on the
    /// edge within the same step.
    /// </summary>
    public enum MovementType
    {
        Unrestricted = 0,
        Elastic = 1,
        Clamped = 2,
    }

    [SerializeField] private RectTransform? m_Content;
    [SerializeField] private bool m_Horizontal = true;
    [SerializeField] private bool m_Vertical = true;
    [SerializeField] private MovementType m_MovementType = MovementType.Elastic;
    [SerializeField] private float m_Elasticity = 0.1f;
    [SerializeField] private bool m_Inertia = true;
    [SerializeField] private float m_DecelerationRate = 0.135f;
    [SerializeField] private float m_ScrollSensitivity = 1f;
    [SerializeField] private RectTransform? m_Viewport;
    [SerializeField] private ResponseList<Vector2> m_OnValueChanged = new();

    /// <summary>
    /// This and the content's start position are taken when a drag begins, the pointer in the
    /// viewport's local space. OnDrag measures from them.
    /// </summary>
    private Vector2 m_PointerStart;
    private Vector2 m_ContentStart;
    private Vector2 m_Velocity;
    private bool m_Dragging;
    /// <summary>
    /// The state LateUpdate last recorded. It serves to detect changes and, during a drag, to work
    /// out the speed.
    /// </summary>
    private Vector2 m_PrevPosition;
    private Bounds m_PrevContentBounds;
    private Bounds m_PrevViewBounds;
    private bool m_HasPrev;
    /// <summary>
    /// Both boxes are in the viewport's local space and only as current as the last UpdateBounds
    /// call.
    /// </summary>
    private Bounds m_ContentBounds;
    private Bounds m_ViewBounds;

    public RectTransform? content
    {
        get => m_Content;
        set => m_Content = value;
    }

    public bool horizontal
    {
        get => m_Horizontal;
        set => m_Horizontal = value;
    }

    public bool vertical
    {
        get => m_Vertical;
        set => m_Vertical = value;
    }

    public MovementType movementType
    {
        get => m_MovementType;
        set => m_MovementType = value;
    }

    /// <summary>
    /// Roughly the time in seconds the spring takes to pull the content back; smaller is stiffer.
    /// SmoothDamp raises values below 0.0001 to that.
    /// </summary>
    public float elasticity
    {
        get => m_Elasticity;
        set => m_Elasticity = value;
    }

    public bool inertia
    {
        get => m_Inertia;
        set => m_Inertia = value;
    }

    /// <summary>The share of the speed kept after one second.</summary>
    public float decelerationRate
    {
        get => m_DecelerationRate;
        set => m_DecelerationRate = value;
    }

    public float scrollSensitivity
    {
        get => m_ScrollSensitivity;
        set => m_ScrollSensitivity = value;
    }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform viewport
    {
        get => m_Viewport ?? rectTransform;
        set => m_Viewport = value;
    }

    /// <summary>Runs with the normalised position whenever the content moved or either rectangle changed.</summary>
    public ResponseList<Vector2> onValueChanged
    {
        get => m_OnValueChanged;
        set => m_OnValueChanged = value ?? new ResponseList<Vector2>();
    }

    /// <summary>Content units per second.</summary>
    public Vector2 velocity
    {
        // A speed set from code is used by the next LateUpdate. With inertia off it is dropped,
        // unless the elastic spring is at work on that axis and starts from it.
        get => m_Velocity;
        set => m_Velocity = value;
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    public void StopMovement() => m_Velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left)
        {
            // Ends a running glide before the drag itself begins; until then m_Dragging is false
            // and LateUpdate would go on moving the content.
            m_Velocity = Vector2.Zero;
        }
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || m_Content is null)
        {
            return;
        }
        UpdateBounds();
        // If the pointer can't be mapped to the viewport, m_Dragging stays false and the OnDrag
        // calls that follow do nothing.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewport, eventData.position, EventCamera(), out m_PointerStart))
        {
            return;
        }
        m_ContentStart = m_Content.anchoredPosition;
        m_Dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!m_Dragging || eventData.button != PointerEventData.InputButton.Left || !IsActive() || m_Content is null)
        {
            return;
        }
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewport, eventData.position, EventCamera(), out var local))
        {
            return;
        }
        UpdateBounds();
        // Measured from the start of the drag and not from the last event, so errors don't add up
        // and the content returns to its place when the pointer does.
        var position = m_ContentStart + (local - m_PointerStart);
        // The boxes describe the content where it is now, so the offset is asked for the move from
        // there to the wanted position.
        var offset = CalculateOffset(position - m_Content.anchoredPosition);
        position += offset;
        if (m_MovementType == MovementType.Elastic)
        {
            if (offset.X != 0f)
            {
                // The offset has already put the content on the edge; this lets part of the
                // overshoot back in, so it trails the pointer past the edge.
                position.X -= RubberDelta(offset.X, m_ViewBounds.size.X);
            }
            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, m_ViewBounds.size.Y);
            }
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left)
        {
            m_Dragging = false;
        }
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActive() || m_Content is null)
        {
            return;
        }
        UpdateBounds();
        var delta = data.scrollDelta;
        if (m_Vertical && !m_Horizontal)
        {
            // With one axis locked, the stronger wheel direction drives the free one: a delta of
            // (3, 1) on a vertical-only view scrolls by 3.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }
            delta.X = 0f;
        }
        if (m_Horizontal && !m_Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }
            delta.Y = 0f;
        }
        // the wheel turned away from the user shows what lies above
        var position = m_Content.anchoredPosition - delta * m_ScrollSensitivity;
        if (m_MovementType == MovementType.Clamped)
        {
            // Only Clamped is corrected here. Elastic may be scrolled past the edge, and
            // LateUpdate springs it back.
            position += CalculateOffset(position - m_Content.anchoredPosition);
        }
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    protected override void LateUpdate()
    {
        if (m_Content is null)
        {
            return;
        }
        UpdateBounds();
        var dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // A positive dt is required because SmoothDamp divides by it. While dragging, the pointer
        // alone decides the position.
        if (!m_Dragging && dt > 0f && (offset != Vector2.Zero || m_Velocity != Vector2.Zero))
        {
            var position = m_Content.anchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var o = RectTransform.Get(offset, axis);
                var speed = RectTransform.Get(m_Velocity, axis);
                var p = RectTransform.Get(position, axis);
                if (m_MovementType == MovementType.Elastic && o != 0f)
                {
                    // p + o is the nearest position with the content back inside. The spring
                    // starts from the current speed, so a glide that crosses an edge runs on into
                    // it smoothly.
                    p = SmoothDamp(p, p + o, ref speed, m_Elasticity, dt);
                    if (MathF.Abs(speed) < 1f)
                    {
                        speed = 0f;
                    }
                }
                else if (m_Inertia)
                {
                    // The power makes the slowdown independent of the frame rate: at a rate of
                    // 0.135, a speed of 1000 falls to about 367 after half a second and 135 after
                    // one.
                    speed *= MathF.Pow(m_DecelerationRate, dt);
                    // Decay alone only approaches zero; the cut-off ends the glide and lets the
                    // outer condition turn false.
                    if (MathF.Abs(speed) < 1f)
                    {
                        speed = 0f;
                    }
                    p += speed * dt;
                }
                else
                {
                    speed = 0f;
                }
                position = RectTransform.WithAxis(position, axis, p);
                m_Velocity = RectTransform.WithAxis(m_Velocity, axis, speed);
            }
            if (m_MovementType == MovementType.Clamped)
            {
                position += CalculateOffset(position - m_Content.anchoredPosition);
            }
            SetContentAnchoredPosition(position);
        }
        if (m_Dragging && m_Inertia && dt > 0f)
        {
            // Needs the position recorded last frame, so it must run before the block below
            // overwrites it.
            var newVelocity = (m_Content.anchoredPosition - m_PrevPosition) / dt;
            // Blends in the new speed to smooth out jitter: a 0.02 s frame takes 20% of it, and
            // one of 0.1 s or longer takes all of it. The result is the glide speed on release.
            m_Velocity = Vector2.Lerp(m_Velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        UpdateBounds();
        if (!m_HasPrev || m_ViewBounds != m_PrevViewBounds || m_ContentBounds != m_PrevContentBounds || m_Content.anchoredPosition != m_PrevPosition)
        {
            // The first pass after enabling only records a baseline. The flag is copied because it
            // is set before the test below.
            var report = m_HasPrev;
            m_PrevPosition = m_Content.anchoredPosition;
            m_PrevViewBounds = m_ViewBounds;
            m_PrevContentBounds = m_ContentBounds;
            m_HasPrev = true;
            if (report)
            {
                // Called after the new state is stored, so if a listener moves the content, the
                // next LateUpdate sees that as a fresh change.
                m_OnValueChanged.Invoke(normalizedPosition);
            }
        }
    }

    /// <summary>
    /// Drops the old baseline, so changes made while disabled are not reported.
    /// </summary>
    protected override void OnEnable() => m_HasPrev = false;

    protected override void OnDisable()
    {
        // A drag or glide cut off by disabling must not resume when the view is enabled again.
        m_Dragging = false;
        m_Velocity = Vector2.Zero;
    }

    private Camera? EventCamera() => GetComponentInParent<Canvas>()?.eventCamera;

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        var content = RectTransform.Get(Size(m_ContentBounds), axis);
        var view = RectTransform.Get(Size(m_ViewBounds), axis);
        var contentMin = RectTransform.Get(Min(m_ContentBounds), axis);
        var viewMin = RectTransform.Get(Min(m_ViewBounds), axis);
        // UpdateBounds makes the content at least as large as the view, so this is the case where
        // nothing is hidden and the division would be by about zero. The answer is then 1 if the
        // content sits left of or below the view's start, else 0.
        if (content <= view + 0.001f)
        {
            return viewMin > contentMin + 0.001f ? 1f : 0f;
        }
        // With the view from -50 to 50 and the content from -150 to 150, this is 100 / 200 = 0.5.
        return (viewMin - contentMin) / (content - view);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (m_Content is null)
        {
            return;
        }
        UpdateBounds();
        var hidden = RectTransform.Get(Size(m_ContentBounds), axis) - RectTransform.Get(Size(m_ViewBounds), axis);
        // The inverse of the getter. In the same example a value of 1 wants the content's start at
        // -50 - 200 = -250, a shift of -100, which puts its far end at the view's 50. The value is
        // not limited to 0..1.
        var wantedMin = RectTransform.Get(Min(m_ViewBounds), axis) - value * hidden;
        var shift = wantedMin - RectTransform.Get(Min(m_ContentBounds), axis);
        if (MathF.Abs(shift) > 0.001f)
        {
            var p = m_Content.anchoredPosition;
            // Written directly, so code can also move an axis that is locked for the player. The
            // shift is in viewport units, which relies on the content's parent having the same
            // scale and axes.
            m_Content.anchoredPosition = RectTransform.WithAxis(p, axis, RectTransform.Get(p, axis) + shift);
            // Otherwise a running glide would carry the content away from the position just set.
            m_Velocity = RectTransform.WithAxis(m_Velocity, axis, 0f);
            UpdateBounds();
        }
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        // Callers must have checked that there is content.
        var current = m_Content!.anchoredPosition;
        if (!m_Horizontal)
        {
            position.X = current.X;
        }
        if (!m_Vertical)
        {
            position.Y = current.Y;
        }
        if (position != current)
        {
            m_Content.anchoredPosition = position;
            UpdateBounds();
        }
    }

    // the content's box in the viewport's space, at least as large as the viewport (grown about the content's pivot)
    private void UpdateBounds()
    {
        var view = viewport;
        var vr = view.rect;
        m_ViewBounds = new Bounds(new Vector3(vr.center, 0f), new Vector3(vr.size, 0f));
        if (m_Content is null)
        {
            m_ContentBounds = default;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        m_Content.GetWorldCorners(corners);
        var toView = view.worldToLocalMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in corners)
        {
            // Going through world corners takes in the content's scale and rotation; a rotated
            // content gets the upright box around it.
            var p = Vector3.Transform(c, toView);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var size = max - min;
        var pivot = m_Content.pivot;
        var excess = new Vector3(vr.size, 0f) - size;
        // Small content is treated as filling the view, with the extra space shared out by its
        // pivot. Content 50 high in a view 200 high with pivot Y 1 gains all 150 below, so it
        // rests at the top and not at the bottom.
        if (excess.X > 0f)
        {
            min.X -= excess.X * pivot.X;
            max.X += excess.X * (1f - pivot.X);
        }
        if (excess.Y > 0f)
        {
            min.Y -= excess.Y * pivot.Y;
            max.Y += excess.Y * (1f - pivot.Y);
        }
        m_ContentBounds = Bounds.FromMinMax(new Vector3(min.X, min.Y, 0f), new Vector3(max.X, max.Y, 0f));
    }

    // how far the content must move to sit inside the viewport after moving by delta
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (m_MovementType == MovementType.Unrestricted)
        {
            return Vector2.Zero;
        }
        var offset = Vector2.Zero;
        var min = Min(m_ContentBounds) + delta;
        var max = Max(m_ContentBounds) + delta;
        var vMin = Min(m_ViewBounds);
        var vMax = Max(m_ViewBounds);
        if (m_Horizontal)
        {
            // Since the content box is never smaller than the view, a gap can open on one side at
            // a time. For a view from 0 to 100, content at 20 to 320 gives -20 and content at -250
            // to 50 gives 50.
            if (min.X > vMin.X)
            {
                offset.X = vMin.X - min.X;
            }
            else if (max.X < vMax.X)
            {
                offset.X = vMax.X - max.X;
            }
        }
        if (m_Vertical)
        {
            if (max.Y < vMax.Y)
            {
                offset.Y = vMax.Y - max.Y;
            }
            else if (min.Y > vMin.Y)
            {
                offset.Y = vMin.Y - min.Y;
            }
        }
        return offset;
    }

    /// <summary>
    /// Returns the part of an overshoot that is shown, with its sign. In a view of 200, a pull of
    /// 100 gives (1 - 1 / 1.275) * 200, about 43; however far the pull goes, the result stays below
    /// the view size.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    // a critically damped spring towards target
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps the division below finite when the elasticity is 0 or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // True when the step reached or passed the target from either side. Stopping exactly
        // there, with the speed becoming 0, prevents swinging around the edge.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }

    private static Vector2 Min(Bounds b) => new(b.min.X, b.min.Y);

    private static Vector2 Max(Bounds b) => new(b.max.X, b.max.Y);

    private static Vector2 Size(Bounds b) => new(b.size.X, b.size.Y);
}
