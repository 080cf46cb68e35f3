/*
 * Turns drags around a centre into slider progress, and progress back into a handle position and
 * rotation on an arc. Start measures the centre and converts the angle limits to radians, and
 * until then progress changes only reach the listeners. A drag sets progress, the base class
 * stores it and calls OnProgressChanged, and that moves the handle.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Fennick.UI.Elements;

/// <summary>
/// A handle dragged along a half circle around the slider's centre. Angles in radians, 0 straight down, growing
/// counter-clockwise through the right side to π straight up; the left half does not take drags.
/// </summary>
public class CurvedSlider : BaseSlider, IPointerDownHandler, IPointerUpHandler, IDragHandler, IBeginDragHandler, IEndDragHandler
{
    private const float DegreesToRadians = 0.017453292f;
    private const float QuarterTurn = 1.5707964f;

    [SerializeField] protected SceneObject m_Display;
    [SerializeField] protected SceneObject m_Handle;
    [SerializeField] protected int m_StartAngle;
    [SerializeField] protected int m_MaxAngle = 180;
    protected float m_StartAngleRad;
    protected float m_MaxAngleRad;
    protected Vector2 m_CenterPos;
    [SerializeField] protected ResponseList m_BeginDrag = new();
    [SerializeField] protected ResponseList m_EndDrag = new();
    /// <summary>
    /// Pointer down passes the finger, the pressed flag and the click offset by reference; OnDrag
    /// then uses them to decide whether the drag is its own and to shift the pointer position.
    /// </summary>
    protected int m_FingerId;
    protected bool m_bPointerDown;
    protected bool m_Initialized;
    protected Vector2 m_ClickOffset;

    private readonly Vector3[] m_Corners = new Vector3[4];

    protected override void Awake() => m_Initialized = false;

    protected override void Start() => Initialize();

    public void Initialize()
    {
        ((RectTransform)transform).GetWorldCorners(m_Corners);
        // Corners 0 and 2 are diagonal opposites, so their midpoint is the centre.
        m_CenterPos = new Vector2((m_Corners[0].X + m_Corners[2].X) / 2f, (m_Corners[0].Y + m_Corners[2].Y) / 2f);
        m_StartAngleRad = m_StartAngle * DegreesToRadians;
        m_MaxAngleRad = m_MaxAngle * DegreesToRadians;
        m_Initialized = true;
    }

    public override void OnProgressChanged(float newProgress)
    {
        base.OnProgressChanged(newProgress);
        // The base class can report progress from OnEnable, before Start has measured the centre
        // and angles used below.
        if (!m_Initialized)
            return;
        var handle = m_Handle.transform;
        var position = handle.position;
        // The radius is whatever distance the handle already has from the centre.
        var radius = Vector2.Distance(new Vector2(position.X, position.Y), m_CenterPos);
        // With limits 0 and 180, progress 0.5 gives π/2, where the sine is 1 and the cosine 0, so
        // the handle sits directly right of the centre.
        var angle = m_StartAngleRad + (m_MaxAngleRad - m_StartAngleRad) * m_Progress;
        handle.position = new Vector3(m_CenterPos.X + radius * MathF.Sin(angle), m_CenterPos.Y - radius * MathF.Cos(angle), 0f);
        // A quaternion for a turn about the z axis takes half the angle.
        handle.rotation = new Quaternion(0f, 0f, MathF.Sin(angle / 2f), MathF.Cos(angle / 2f));
    }

    public void OnPointerDown(PointerEventData eventData) =>
        SliderDragOwner.PointerDown(ref m_bPointerDown, ref m_FingerId, ref m_ClickOffset, m_Handle.transform.position, eventData);

    public void OnPointerUp(PointerEventData eventData) => SliderDragOwner.PointerUp(ref m_bPointerDown, m_FingerId, eventData);

    public void OnDrag(PointerEventData eventData)
    {
        if (!SliderDragOwner.Owns(m_bPointerDown, m_FingerId, eventData))
            return;
        if (!SliderDragOwner.TryDirection(eventData.position + m_ClickOffset - m_CenterPos, out var n))
            return;
        // The arc cosine against straight down gives 0 to π but loses the side, so the next test
        // measures against straight right.
        var angle = MathF.Acos(Vector2.Dot(n, new Vector2(0f, -1f)));
        // More than a quarter turn from the right means the left half; the progress then stays as
        // it was.
        if (MathF.Acos(Vector2.Dot(n, new Vector2(1f, 0f))) > QuarterTurn)
            return;
        // An angle outside the limits gives a fraction below 0 or above 1, which ChangeProgress
        // clamps before storing it as progress.
        progress = (angle - m_StartAngleRad) / (m_MaxAngleRad - m_StartAngleRad);
    }

    public void OnBeginDrag(PointerEventData eventData) => m_BeginDrag?.Invoke();

    public void OnEndDrag(PointerEventData eventData) => m_EndDrag?.Invoke();
}
