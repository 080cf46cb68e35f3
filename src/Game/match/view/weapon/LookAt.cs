using System.Numerics;
using Engine;
using Fennick;
using Fennick.Player;

namespace SOEvents;

/// <summary>Turns a character toward a target point: its yaw at once and, when it has a character animator, its vertical aim.</summary>
public class LookAt : SceneComponent
{
    private const float k_RadToDeg = 57.29578f;

    [SerializeField] private Vector3Event m_LookAtPosition;
    [SerializeField] private Vector3 m_PreviousLookPosition;

    private AimingAnimator? m_Animator;
    private CharacterAnimator? m_CharacterAnimator;
    private Action? m_OnPosition;

    public Vector3 position
    {
        get => m_LookAtPosition.value;
        set
        {
            // a bot may be aimed while still inactive, before it was created
            m_LookAtPosition ??= Engine.ConfigAsset.Create<Vector3Event>();
            m_LookAtPosition.value = value;
            UpdateRotation();
        }
    }

    public CharacterAnimator? characterAnimator
    {
        set => m_CharacterAnimator = value;
    }

    protected override void Awake()
    {
        if (m_LookAtPosition == null)
            m_LookAtPosition = Engine.ConfigAsset.Create<Vector3Event>();
    }

    protected override void OnEnable()
    {
        m_LookAtPosition.Register(m_OnPosition ??= OnPositionRaised);
        UpdateRotation();
    }

    protected override void OnDisable()
    {
        if (m_OnPosition != null)
            m_LookAtPosition?.Unregister(m_OnPosition);
    }

    private void OnPositionRaised()
    {
        Vector3 target = m_LookAtPosition.value;
        if (Vector3.DistanceSquared(target, m_PreviousLookPosition) < 1e-10f)
            return;
        m_PreviousLookPosition = target;
        UpdateRotation();
    }

    public void UpdateRotation()
    {
        Vector3 d = m_LookAtPosition.value - transform.position;
        float horizontal = HorizontalAngle(d);
        m_Animator ??= GetComponent<AimingAnimator>();
        m_Animator?.SetHorizontal(transform.rotation, Quaternion.CreateFromAxisAngle(transform.up, horizontal));
        if (m_CharacterAnimator != null)
            m_Animator?.SetVertical(m_CharacterAnimator, VerticalAngle(d));
    }

    /// <summary>The yaw in radians from world forward, negative to the left; straight above counts as ahead.</summary>
    public static float HorizontalAngle(Vector3 d) => SignedAngle(new Vector3(d.X, 0f, d.Z), Vector3.UnitX);

    /// <summary>The pitch in degrees from world forward, negative below, folded into −90..90.</summary>
    public static float VerticalAngle(Vector3 d)
    {
        float v = SignedAngle(new Vector3(0f, d.Y, d.Z), Vector3.UnitY) * k_RadToDeg;
        if (v > 90f)
            return 180f - v;
        if (v < -90f)
            return v + 180f;
        return v;
    }

    private static float SignedAngle(Vector3 flat, Vector3 side)
    {
        // a flat vector of zero length normalises to NaN, whose angle counts as straight ahead
        Vector3 n = Vector3.Normalize(flat);
        float dot = Vector3.Dot(n, Vector3.UnitZ);
        float angle = MathF.Acos(float.IsNaN(dot) ? 1f : System.Math.Clamp(dot, -1f, 1f));
        return Vector3.Dot(n, side) <= 0f ? -angle : angle;
    }
}
