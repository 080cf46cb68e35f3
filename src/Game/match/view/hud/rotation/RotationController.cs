/*
 * Collects changes in fields and turns them into one transform write per frame. Accepted swipes go
 * through RecalcCamera, which updates m_Angles and the tilt; spawn rotation, idle and recoil
 * events store their value; all of these set m_RecalculateCamera. LateUpdate lets the tilt decay,
 * then writes the sum of angles, spawn rotation, offsets and tilt if the flag is set and neither
 * cover nor respawn holds it back. Swipe speed is the sensitivity multiplier times the field of
 * view, recomputed when either changes. Start subscribes to the event channels and OnDestroy
 * undoes it.
 */
using System.Numerics;
using Engine;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;
using BoolEvent = SOEvents.BoolEvent;
using FloatEvent = SOEvents.FloatEvent;

namespace Fennick.Player;

/// <summary>
/// Aims the first-person camera from the swipes: pitch and yaw relative to the spawn's rotation, scaled by the touch
/// sensitivity and the field of view, kept inside the server's limits, plus the sway and recoil offsets and a small
/// roll against fast horizontal swipes. The camera rotation is written at most once a frame, from the latest values.
/// </summary>
public class RotationController : SceneComponent
{
    /// <summary>Limit points closer than this (squared) mean no limits.</summary>
    private const float NoLimitsEpsilon = 1e-10f;

    [SerializeField] private FloatEvent m_RotationSensitivity;
    [SerializeField] private Configs.DataTypes.Events.Vector3Event m_OriginalRotationEvent;
    [SerializeField] private RotationLimitsEvent m_RotationLimits;
    [SerializeField] private SOEvents.Vector3Event m_InputDelta;
    [SerializeField] private BoolEvent m_Respawning;
    [SerializeField] private float m_RotationSpeedDivider = 75f;
    [SerializeField] private float m_MaximumTiltIncrement = 0.3f;
    [SerializeField] private float m_MaximumTiltAngle = 1f;
    [SerializeField] private float m_TiltApplySpeed = 0.01f;
    [SerializeField] private float m_TiltRemoveDelay = 0.2f;
    [SerializeField] private float m_TiltRemoveSpeed = 1f;
    [SerializeField] private float m_TiltIgnoreTreshold = 0.1f;
    // followed directly: the sway and the kick change every frame, and wired calls would box each value
    [SerializeField] private Configs.DataTypes.Events.Vector3Event m_IdleOffsetEvent;
    [SerializeField] private Configs.DataTypes.Events.Vector3Event m_RecoilOffsetEvent;

    private float m_TimeSinceLastInput;
    private float m_RotationSpeedMultiplier = 1f / 75f;
    private Vector2 m_LimitMin;
    private Vector2 m_LimitMax;
    private float m_Fov;
    private float m_Tilt;
    private Vector3 m_Angles;
    private Vector3 m_OriginalRotation;
    private float m_RotationSpeed = 1f;
    /// <summary>
    /// Read once at construction; a later size arrives only through SetScreenSize.
    /// </summary>
    private Vector2 m_ScreenSize = new(Screen.width, Screen.height);
    private Vector3 m_RecoilOffset;
    private Vector3 m_IdleOffset;
    private bool m_RecalculateCamera;
    private bool m_CoverIsRunning;
    private bool m_InCover;

    /// <summary>
    /// These delegates are kept so OnDestroy can unregister the ones Start registered; null means
    /// that one was never registered.
    /// </summary>
    private Action? m_OnSensitivity;
    private Action? m_OnInput;
    private Configs.DataTypes.Events.Vector3Event.ValueChangedDelegate? m_OnOriginalRotation;
    private RotationLimitsEvent.ValueChangedDelegate? m_OnLimits;
    private Configs.DataTypes.Events.Vector3Event.ValueChangedDelegate? m_OnIdleOffset;
    private Configs.DataTypes.Events.Vector3Event.ValueChangedDelegate? m_OnRecoilOffset;

    public float rotationSpeed => m_RotationSpeed;

    public Vector3 angles => m_Angles;

    public Vector3 originalRotation => m_OriginalRotation;

    public Vector3 RotationAngles => m_Angles + m_OriginalRotation;

    public float tilt => m_Tilt;

    /// <summary>How often the camera rotation was written, for the once-a-frame check.</summary>
    internal int cameraWrites { get; private set; }

    protected override void Start()
    {
        // m_Fov is zero until OnFovChanged is called, and so is the speed, so swipes turn nothing
        // before that.
        RecalculateSpeed();
        if (m_RotationSensitivity != null)
            m_RotationSensitivity.Register(m_OnSensitivity = RecalculateSpeed);
        // The event may already hold a value, so the rotation, like the limits below, is also read
        // once after registering.
        if (m_OriginalRotationEvent != null)
        {
            m_OriginalRotationEvent.RegisterListener(m_OnOriginalRotation = OnRotationChanged);
            OnOriginalRotationChange();
        }
        if (m_RotationLimits != null)
        {
            m_RotationLimits.RegisterListener(m_OnLimits = OnRotationLimitsChanged);
            OnRotationLimitsChange();
        }
        if (m_InputDelta != null)
            m_InputDelta.Register(m_OnInput = OnInputReceived);
        m_IdleOffsetEvent?.RegisterListener(m_OnIdleOffset = OnIdleOffsetChanged);
        m_RecoilOffsetEvent?.RegisterListener(m_OnRecoilOffset = OnRecoilOffsetChanged);
    }

    protected override void OnDestroy()
    {
        if (m_OnSensitivity != null)
            m_RotationSensitivity?.Unregister(m_OnSensitivity);
        if (m_OnOriginalRotation != null)
            m_OriginalRotationEvent?.UnregisterListener(m_OnOriginalRotation);
        if (m_OnLimits != null)
            m_RotationLimits?.UnregisterListener(m_OnLimits);
        if (m_OnInput != null)
            m_InputDelta?.Unregister(m_OnInput);
        if (m_OnIdleOffset != null)
            m_IdleOffsetEvent?.UnregisterListener(m_OnIdleOffset);
        if (m_OnRecoilOffset != null)
            m_RecoilOffsetEvent?.UnregisterListener(m_OnRecoilOffset);
    }

    public void OnInputReceived() => RecalcCamera(m_InputDelta != null ? m_InputDelta.value : default);

    public void OnInputReceived(Vector3 swipe) => RecalcCamera(swipe);

    public void OnFovChanged(float fov)
    {
        m_Fov = fov;
        m_RotationSpeed = m_RotationSpeedMultiplier * fov;
    }

    public void RecalculateSpeed() => RecalculateSpeed(m_RotationSensitivity != null ? m_RotationSensitivity.value : 0f);

    public void RecalculateSpeed(float sensitivity)
    {
        // Sensitivity 1 with the divider 75 and a field of view of 75 gives speed 1; zooming to 25
        // gives a third, so the same swipe turns a third as far.
        m_RotationSpeedMultiplier = sensitivity / m_RotationSpeedDivider;
        m_RotationSpeed = m_RotationSpeedMultiplier * m_Fov;
    }

    public void OnOriginalRotationChange() => OnRotationChanged(m_OriginalRotationEvent != null ? m_OriginalRotationEvent.value : default);

    /// <summary>A new spawn looks straight along its rotation.</summary>
    public void OnRotationChanged(Vector3 rotation)
    {
        m_OriginalRotation = rotation;
        m_Angles = Vector3.Zero;
        m_RecalculateCamera = true;
    }

    public void OnRotationLimitsChange()
    {
        if (m_RotationLimits != null && m_RotationLimits.value is { } limits)
            OnRotationLimitsChanged(limits);
    }

    /// <summary>The yaw is brought inside at once; the pitch waits for the next swipe.</summary>
    public void OnRotationLimitsChanged(RotationLimits limits)
    {
        if (limits == null)
            return;
        m_LimitMin = limits.m_Min;
        m_LimitMax = limits.m_Max;
        m_Angles.Y = MathF.Max(m_LimitMin.Y, MathF.Min(m_LimitMax.Y, m_Angles.Y));
    }

    public void OnIdleOffsetChanged(Vector3 offset)
    {
        m_IdleOffset = offset;
        m_RecalculateCamera = true;
    }

    public void OnRecoilOffsetChanged(Vector3 offset)
    {
        m_RecoilOffset = offset;
        m_RecalculateCamera = true;
    }

    public void OnCoverEntered(bool bInCover) => m_InCover = bInCover;

    public void OnCoverAnimated(bool bAnimated) => m_CoverIsRunning = bAnimated;

    public void SetScreenSize(Vector2 size) => m_ScreenSize = size;

    private bool respawning => m_Respawning != null && m_Respawning.value;

    /// <summary>
    /// Both points start at zero, so swipes are not clamped until limits arrive.
    /// </summary>
    private bool hasLimits => Vector2.DistanceSquared(m_LimitMin, m_LimitMax) > NoLimitsEpsilon;

    private void RecalcCamera(Vector3 swipe)
    {
        // Swipes made during cover or a respawn are dropped, not saved up.
        if (m_CoverIsRunning || m_InCover || respawning)
            return;
        // a zero screen or a broken delta would leave the angles NaN for good
        if (m_ScreenSize.X <= 0f || m_ScreenSize.Y <= 0f || !float.IsFinite(swipe.X) || !float.IsFinite(swipe.Y))
            return;
        // Taken before the swipe and compared after wrapping and limiting, so pushing against a
        // yaw limit produces no turn and no tilt.
        float yawBefore = m_Angles.Y;
        // Horizontal swipes turn the yaw, vertical ones the pitch: at speed 1 the full width is
        // 180 degrees and the full height 90, with a positive Y lowering the pitch.
        m_Angles.Y += swipe.X * (180f / m_ScreenSize.X) * m_RotationSpeed;
        m_Angles.X += m_RotationSpeed * swipe.Y * (-90f / m_ScreenSize.Y);
        // The remainder keeps the sign, so the angles stay between -360 and 360 and do not lose
        // precision by growing.
        m_Angles.X %= 360f;
        m_Angles.Y %= 360f;
        if (hasLimits)
            m_Angles = LimitAngles(m_Angles);
        // the turn itself, not the difference of wrapped angles: across 0/360 a small swipe right is still a small turn right
        RecalcTilt(EngineMath.DeltaAngle(yawBefore, m_Angles.Y));
        m_RecalculateCamera = true;
    }

    private void RecalcTilt(float delta)
    {
        // A slow turn neither adds tilt nor restarts the delay, so an existing tilt can fade
        // during careful aiming.
        if (MathF.Abs(delta) < m_TiltIgnoreTreshold)
            return;
        // With the default settings a turn of 10 degrees gives a step of 0.1; one of 50 would give
        // 0.5 and is cut to 0.3. Neither maximum may be negative, or Math.Clamp throws.
        float step = Math.Clamp(m_TiltApplySpeed * delta, -m_MaximumTiltIncrement, m_MaximumTiltIncrement);
        m_Tilt = Math.Clamp(m_Tilt - step, -m_MaximumTiltAngle, m_MaximumTiltAngle);
        m_TimeSinceLastInput = 0f;
    }

    protected override void LateUpdate()
    {
        // Runs first, so a tilt changed here can be written in the same frame; it also runs while
        // the write below is held back.
        DecayTilt(Engine.Time.deltaTime);
        if (!m_RecalculateCamera || m_CoverIsRunning || m_InCover || m_Respawning == null || m_Respawning.value)
            return;
        transform.localRotation = CalcRotation();
        cameraWrites++;
        // Cleared only after a write, so a change made during cover or respawn is still applied in
        // the first free frame.
        m_RecalculateCamera = false;
    }

    private void DecayTilt(float deltaTime)
    {
        if (MathF.Abs(m_Tilt) < 0.01f)
            return;
        if (m_TimeSinceLastInput < m_TiltRemoveDelay)
        {
            m_TimeSinceLastInput += deltaTime;
            return;
        }
        // Each frame removes a share, so the fade slows down: at speed 1 and a delta of 0.02 a
        // tilt of 1 becomes 0.98. It would only approach zero, so at 0.05 or less it is set to
        // zero.
        if (MathF.Abs(m_Tilt) > 0.05f)
            m_Tilt -= m_Tilt * m_TiltRemoveSpeed * deltaTime;
        else
            m_Tilt = 0f;
        m_RecalculateCamera = true;
    }

    public Quaternion CalcRotation() => CalcAngleRotation(m_Angles);

    /// <summary>
    /// Drops only the swiped pitch; pitch from the spawn rotation and the offsets is still added by
    /// CalcAngleRotation.
    /// </summary>
    public Quaternion CalcHorizontalRotation() => CalcAngleRotation(new Vector3(0f, m_Angles.Y, m_Angles.Z));

    /// <summary>
    /// The angles are added per axis before the conversion, not combined as rotations, and the tilt
    /// goes into Z alone.
    /// </summary>
    public Quaternion CalcAngleRotation(Vector3 a) =>
        EngineMath.EulerToQuaternion(a + m_OriginalRotation + m_IdleOffset + m_RecoilOffset + new Vector3(0f, 0f, m_Tilt));

    public Vector3 GetScreenScale() => new(180f / m_ScreenSize.X, 90f / m_ScreenSize.Y, 0f);

    public Vector3 SwipeToAngles(Vector3 swipe) =>
        new(m_RotationSpeed * swipe.Y * (-90f / m_ScreenSize.Y), swipe.X * (180f / m_ScreenSize.X) * m_RotationSpeed, 0f);

    /// <summary>
    /// Inverse of SwipeToAngles: on a width of 1920 at speed 1, a yaw of 90 gives back a swipe of
    /// 960. The speed must not be zero, as it is divided by.
    /// </summary>
    public Vector3 AnglesToSwipe(Vector3 a) =>
        new(a.Y / m_RotationSpeed / (180f / m_ScreenSize.X), a.X / m_RotationSpeed / (-90f / m_ScreenSize.Y), 0f);

    /// <summary>Each as max(value, min) then min(·, max), so the maximum wins when min &gt; max; the roll goes to 0.</summary>
    public Vector3 LimitAngles(Vector3 a) => new(
        MathF.Min(MathF.Max(a.X, m_LimitMin.X), m_LimitMax.X),
        MathF.Min(MathF.Max(a.Y, m_LimitMin.Y), m_LimitMax.Y),
        0f);
}
