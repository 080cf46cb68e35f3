using System.Numerics;
using Engine;

namespace Fennick.UI.PlayerControl;

/// <summary>
/// One mark above a competitor: floats over the character's slot at the posture's offset, keeps its apparent size on
/// screen, turns toward the camera about its vertical axis and fades in when it appears.
/// </summary>
public class MarkController : SceneComponent
{
    // a camera or slot that moved less than this (squared) leaves the mark where it is
    private const float MoveThreshold = 0.1f;
    private const float FovThreshold = 0.1f;
    private const float CompleteAt = 0.999f;

    public Vector3[] m_OffsetsFromSlot = System.Array.Empty<Vector3>();
    public SpriteRenderer m_Renderer;
    public Animator m_Animator;
    /// <summary>The mark's height as a share of the vertical field of view.</summary>
    public float m_MarkSizeRelativeToScreen = 0.04f;
    public float m_AppearDuration = 0.25f;
    public float m_MinScale = 0.05f;
    /// <summary>Extra distance toward the camera, so the mark stands in front of the head.</summary>
    public float m_DirectionOffset;

    [NonSerialized] private Camera? m_Camera;
    [NonSerialized] private Transform? m_MarkSlot;
    [NonSerialized] private MarkFill? m_MarkFill;
    [NonSerialized] private float m_HeightMultiplier = 1f;
    [NonSerialized] private float m_SizeX = 1f;
    [NonSerialized] private float m_Progress = 1f;
    [NonSerialized] private float m_AppearMultiplier = 1f;
    [NonSerialized] private bool m_AppearRunning;
    [NonSerialized] private Color m_Color = Color.White;
    [NonSerialized] private Vector3 m_OffsetFromSlot;
    [NonSerialized] private Vector3 m_PreviousSlotPos;
    [NonSerialized] private Vector3 m_PreviousCamPos;
    [NonSerialized] private float m_PreviousFov;
    [NonSerialized] private bool m_Completed;
    [NonSerialized] private bool m_Created;

    public bool completed
    {
        get => m_Completed;
        set => m_Completed = value;
    }

    public MarkFill? fill
    {
        get
        {
            Create();
            return m_MarkFill;
        }
    }

    /// <summary>The fade-in so far, 0..1.</summary>
    public float appearProgress => m_Progress;

    protected override void Awake() => Create();

    // the handler drives a mark as soon as it takes it from the pool, possibly before its first frame
    private void Create()
    {
        if (m_Created)
            return;
        m_Created = true;
        if (m_Animator != null)
            m_Animator.enabled = false;
        m_MarkFill = GetComponentInChildren<MarkFill>(true);
        m_AppearMultiplier = m_AppearDuration > 0f ? 1f / m_AppearDuration : float.PositiveInfinity;
        if (m_Renderer == null)
            m_Renderer = GetComponentInChildren<SpriteRenderer>(true)!;
        if (m_Renderer == null)
            return;
        m_Color = m_Renderer.color;
        // a sprite that is still loading counts as one unit square
        var size = m_Renderer.sprite?.bounds.size ?? Vector3.One;
        m_SizeX = size.X;
        m_HeightMultiplier = size.Y > 0f ? transform.localScale.Y / size.Y : 1f;
    }

    public void Initialize(Camera? camera, Transform slot, int offsetIndex)
    {
        Create();
        m_Camera = camera;
        m_MarkSlot = slot;
        m_OffsetFromSlot = offsetIndex >= 0 && offsetIndex < m_OffsetsFromSlot.Length ? m_OffsetsFromSlot[offsetIndex] : Vector3.Zero;
        // the size is measured from where the mark stands: a mark fresh from the pool stands elsewhere, and would keep a
        // wrong size until the camera or the slot moved
        transform.position = slot.position + Vector3.Transform(m_OffsetFromSlot, slot.rotation);
        UpdateMark(true);
    }

    public void Appear(bool enableAnimator)
    {
        Create();
        if (enableAnimator && m_Animator != null)
            m_Animator.enabled = true;
        if (isActiveAndEnabled)
            return;
        sceneObject.SetActive(true);
        m_Progress = 0f;
        m_Color.a = 0f;
        if (m_Renderer != null)
            m_Renderer.color = m_Color;
        m_AppearRunning = true;
        UpdateMark(true);
    }

    public void Dissapear()
    {
        Create();
        sceneObject.SetActive(false);
        if (m_Animator != null)
            m_Animator.enabled = false;
    }

    public void SetCompleted(bool value) => m_Completed = value;

    public void SetProgress(float value)
    {
        Create();
        if (m_MarkFill == null)
            return;
        if (value >= CompleteAt)
            m_MarkFill.SetCompleted();
        else
            m_MarkFill.SetProgress(value);
    }

    protected override void Update()
    {
        if (m_AppearRunning)
        {
            m_Progress += Engine.Time.deltaTime * m_AppearMultiplier;
            if (m_Progress >= 1f)
            {
                m_Progress = 1f;
                m_AppearRunning = false;
            }
            m_Color.a = m_Progress;
            if (m_Renderer != null)
                m_Renderer.color = m_Color;
        }
        UpdateMark(false);
    }

    public void UpdateMark(bool force)
    {
        if (m_Camera == null || m_MarkSlot == null)
            return;
        var cameraPos = m_Camera.transform.position;
        var slotPos = m_MarkSlot.position;
        float fov = m_Camera.fieldOfView;
        if (!force && Vector3.DistanceSquared(cameraPos, m_PreviousCamPos) <= MoveThreshold
            && Vector3.DistanceSquared(slotPos, m_PreviousSlotPos) <= MoveThreshold
            && MathF.Abs(fov - m_PreviousFov) <= FovThreshold)
            return;

        float distance = Vector3.Distance(cameraPos, transform.position);
        float height = MathF.Tan(fov * (MathF.PI / 180f) * m_MarkSizeRelativeToScreen) * distance;
        float scale = MathF.Max(m_MinScale, height * m_HeightMultiplier);
        var anchor = slotPos + Vector3.Transform(new Vector3(m_OffsetFromSlot.X, m_OffsetFromSlot.Y + height / 2f, m_OffsetFromSlot.Z), m_MarkSlot.rotation);
        var toward = cameraPos - anchor;
        var flat = new Vector3(toward.X, 0f, toward.Z);
        float angle = 0f;
        if (flat.LengthSquared() > 1e-12f)
        {
            flat = Vector3.Normalize(flat);
            angle = MathF.Acos(System.Math.Clamp(Vector3.Dot(flat, Vector3.UnitZ), -1f, 1f));
            if (Vector3.Dot(flat, Vector3.UnitX) <= 0f)
                angle = -angle;
        }
        var direction = toward.LengthSquared() > 1e-12f ? Vector3.Normalize(toward) : Vector3.Zero;
        transform.localScale = new Vector3(scale, scale, scale);
        transform.rotation = EngineMath.EulerToQuaternion(new Vector3(0f, angle * (180f / MathF.PI), 0f));
        transform.position = anchor + direction * (m_SizeX * scale + m_DirectionOffset);

        m_PreviousSlotPos = slotPos;
        m_PreviousCamPos = cameraPos;
        m_PreviousFov = fov;
    }
}
