using System.Numerics;

namespace Engine;

/// <summary>
/// Shows a 2D skeleton on its object: owns the posed <see cref="skeleton"/> and its <see cref="AnimationState"/>, steps
/// them every frame after <c>Update</c> (scaled time × <see cref="timeScale"/>) and offers the visible attachments as
/// layered quads in world space (skeleton units through the object's transform, y up) for the desktop to draw.
/// </summary>
public class SkeletonGraphic : SceneComponent
{
    private static readonly FrameRegistry<SkeletonGraphic> s_Frames = new(static g => g.Step(Time.deltaTime), FramePhase.PreLate);

    [SerializeField] private SkeletonData? m_SkeletonData;

    /// <summary>Skin made active when the skeleton is built; empty keeps the default skin.</summary>
    [SerializeField] private string m_InitialSkin = "";

    /// <summary>Animation started on track 0 when the skeleton is built; empty for none.</summary>
    [SerializeField] private string m_StartingAnimation = "";

    [SerializeField] private bool m_StartingLoop = true;
    [SerializeField] private Color m_Color = Color.White;
    [SerializeField] private float m_TimeScale = 1f;

    [NonSerialized] private Skeleton? m_Skeleton;
    [NonSerialized] private SkeletonAnimationState? m_State;

    /// <summary>All live graphics, for drawing.</summary>
    public static IReadOnlyList<SkeletonGraphic> active => s_Frames.items;

    public SkeletonData? skeletonData
    {
        get => m_SkeletonData;
        set
        {
            m_SkeletonData = value;
            Initialize(true);
        }
    }

    public Skeleton? skeleton
    {
        get
        {
            Initialize(false);
            return m_Skeleton;
        }
    }

    public SkeletonAnimationState? animationState
    {
        get
        {
            Initialize(false);
            return m_State;
        }
    }

    /// <summary>Tint of the whole graphic.</summary>
    public Color color
    {
        get => m_Color;
        set => m_Color = value;
    }

    public float timeScale
    {
        get => m_TimeScale;
        set => m_TimeScale = value;
    }

    /// <summary>Builds the skeleton and its animation state from the data; with <paramref name="overwrite"/> false an existing one is kept.</summary>
    public void Initialize(bool overwrite)
    {
        if (!overwrite && m_Skeleton is not null && ReferenceEquals(m_Skeleton.data, m_SkeletonData))
        {
            return;
        }
        m_Skeleton = null;
        m_State = null;
        if (m_SkeletonData is null)
        {
            return;
        }
        m_Skeleton = new Skeleton(m_SkeletonData);
        m_State = new SkeletonAnimationState(m_SkeletonData);
        if (m_InitialSkin.Length > 0 && !m_Skeleton.SetSkin(m_InitialSkin))
        {
            Log.Warning($"SkeletonGraphic.Initialize: {m_SkeletonData.name} has no skin \"{m_InitialSkin}\"", this);
        }
        if (m_StartingAnimation.Length > 0)
        {
            m_State.SetAnimation(0, m_StartingAnimation, m_StartingLoop);
        }
        ApplyPose();
    }

    /// <summary>Poses the skeleton from the setup pose and the animation state as they are now, without advancing time.</summary>
    public void ApplyPose()
    {
        if (m_Skeleton is null || m_State is null)
        {
            return;
        }
        m_Skeleton.SetToSetupPose();
        m_State.Apply(m_Skeleton);
        m_Skeleton.UpdateWorldTransform();
    }

    /// <summary>Advances the animation state by <paramref name="deltaTime"/> (times <see cref="timeScale"/>) and poses the skeleton.</summary>
    public void Step(float deltaTime)
    {
        Initialize(false);
        m_State?.Update(deltaTime * m_TimeScale);
        ApplyPose();
    }

    /// <summary>The visible attachments in drawing order as world-space quads (x, y of the object's transform).</summary>
    public void CollectQuads(List<SpriteQuad> into)
    {
        if (skeleton is not { } s)
        {
            return;
        }
        var m = transform.localToWorldMatrix;
        var toWorld = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        s.CollectQuads(into, m_Color, toWorld);
    }

    protected override void Awake() => Initialize(false);

    protected override void OnEnable() => s_Frames.Add(this);

    protected override void OnDisable() => s_Frames.Remove(this);
}
