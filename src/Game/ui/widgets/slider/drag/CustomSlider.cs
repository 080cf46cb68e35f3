/*
 * Moves a handle along a straight track and turns drags on it into slider progress. Start measures
 * the track's two ends and then places the handle from the stored progress. Later every progress
 * change, from a drag or from a new value, positions the handle through OnProgressChanged.
 * SliderFill reads the direction and track from here when it finds its own slider.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Fennick.UI.Elements;

/// <summary>A handle dragged along a straight horizontal or vertical track.</summary>
public class CustomSlider : BaseSlider, IPointerDownHandler, IPointerUpHandler, IDragHandler, IBeginDragHandler, IEndDragHandler
{
    public enum EDirection
    {
        Horizontal = 0,
        Vertical = 1,
    }

    [SerializeField] protected EDirection m_Direction;
    [SerializeField] protected RectTransform m_Handle;
    [SerializeField] protected RectTransform m_SlideArea;
    protected Vector2 m_StartPosition;
    protected Vector2 m_EndPosition;
    [SerializeField] protected ResponseList m_BeginDrag = new();
    [SerializeField] protected ResponseList m_EndDrag = new();
    protected int m_FingerId;
    protected bool m_bPointerDown;
    protected bool m_Initialised;
    protected Vector2 m_ClickOffset;

    public EDirection direction => m_Direction;

    public RectTransform slideArea => m_SlideArea;

    protected override void Awake()
    {
        m_Initialised = false;
        // Equal minimum and maximum anchors keep the handle at its own size instead of stretching
        // it with its parent.
        m_Handle.anchorMin = new Vector2(0.5f, 0.5f);
        m_Handle.anchorMax = new Vector2(0.5f, 0.5f);
    }

    protected override void Start()
    {
        Initialize();
        // Progress reported before this point skipped the handle, so it is repeated now that the
        // ends are known.
        OnProgressChanged(m_Progress);
    }

    /// <summary>Measures the track once; a later resize is not followed.</summary>
    public void Initialize()
    {
        var track = m_SlideArea.rect;
        var handle = m_Handle.localPosition;
        if (m_Direction == EDirection.Horizontal)
        {
            // The ends lie half a track either side of zero, and the handle keeps its present
            // offset across the track. A width of 200 gives -100 to 100.
            m_StartPosition = new Vector2(-track.width / 2f, handle.Y);
            m_EndPosition = new Vector2(track.width / 2f, handle.Y);
        }
        else
        {
            m_StartPosition = new Vector2(handle.X, -track.height / 2f);
            m_EndPosition = new Vector2(handle.X, track.height / 2f);
        }
        m_Initialised = true;
    }

    public override void OnProgressChanged(float newProgress)
    {
        base.OnProgressChanged(newProgress);
        if (!m_Initialised)
            return;
        // Linear between the ends: from -100 to 100, progress 0.25 lands at -50.
        var position = m_StartPosition + (m_EndPosition - m_StartPosition) * newProgress;
        m_Handle.localPosition = new Vector3(position, 0f);
    }

    public void OnPointerDown(PointerEventData eventData) =>
        SliderDragOwner.PointerDown(ref m_bPointerDown, ref m_FingerId, ref m_ClickOffset, m_Handle.position, eventData);

    public void OnPointerUp(PointerEventData eventData) => SliderDragOwner.PointerUp(ref m_bPointerDown, m_FingerId, eventData);

    public void OnDrag(PointerEventData eventData)
    {
        if (!SliderDragOwner.Owns(m_bPointerDown, m_FingerId, eventData))
            return;
        // The ends are in local coordinates, so the screen position has to be converted before it
        // can be compared with them.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(m_SlideArea, eventData.position, null, out var local);
        local += m_ClickOffset;
        // The inverse of the handle placement: with ends -100 and 100, a local X of 50 gives 150 /
        // 200 = 0.75. A pointer beyond an end gives a fraction outside 0..1, and ChangeProgress
        // clamps the stored progress.
        progress = m_Direction == EDirection.Horizontal
            ? (local.X - m_StartPosition.X) / (m_EndPosition.X - m_StartPosition.X)
            : (local.Y - m_StartPosition.Y) / (m_EndPosition.Y - m_StartPosition.Y);
    }

    public void OnBeginDrag(PointerEventData eventData) => m_BeginDrag?.Invoke();

    public void OnEndDrag(PointerEventData eventData) => m_EndDrag?.Invoke();
}
