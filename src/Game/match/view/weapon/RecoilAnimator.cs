/*
 * Moves a recoil offset through steps held in a shared RecoilData. A shot makes Recoil switch to
 * the next step; Update then advances that step's clock and publishes the offset until the step
 * has run out. While the scope is on, Update also drives UpdateScale, and leaving the scope calls
 * it with zeros to restore the view. Recoil and Update edit the current step in place through a
 * ref, so its time and target persist in the shared data.
 */
using System.Numerics;
using Engine;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;
using Fennick.Configs.DataTypes.Variables;
using Fennick.DataTransfer;
using static Fennick.GameRoom.Utils;
using FloatEvent = Fennick.Configs.DataTypes.Events.FloatEvent;
using SOEvent = SOEvents.SOEvent;

namespace Fennick.Player;

/// <summary>
/// Kicks the aim along the server's recoil steps after every shot; in the scope the kick also widens the field of
/// view, scales the scope and tilts it. Records the step being left at each shot for the shot's report.
/// </summary>
public class RecoilAnimator : SceneComponent
{
    [SerializeField] private RecoilData m_PlayerRecoilSteps;
    [SerializeField] private ProgressableStepVariable m_RecoilProgress;
    [SerializeField] private FloatEvent m_TargetFov;
    [SerializeField] private FloatEvent m_CameraFov;
    [SerializeField] private Vector3Event m_Scale;
    [SerializeField] private ToggleEvent m_ScopeEvent;
    [SerializeField] private GameEvent m_ShootEvent;
    [SerializeField] private Vector3Event m_RecoilOffset;
    [SerializeField] private QuaternionEvent m_RotationOffset;
    [SerializeField] private CurveVariable m_RotationCurve;
    [SerializeField] private CurveVariable m_ScaleCurve;
    [SerializeField] private float m_ScaleOffset;
    [SerializeField] private float m_FovOffset;
    [SerializeField] private float m_RotationMultiplier;
    [SerializeField] private SOEvent m_RecoilEnd;
    // kept for the editor: the kick follows the damper at once
    public float m_DampTransitionSpeed = 1f;
    [SerializeField] private Damper m_Damper;

    private GameEvent.ValueChangedDelegate? m_OnShoot;
    private ToggleEvent.ValueChangedDelegate? m_OnScope;

    protected override void Start()
    {
        // The offset lives in a channel outside this component, so a kick left there would
        // otherwise shift the aim from the start.
        if (m_RecoilOffset != null)
            m_RecoilOffset.value = Vector3.Zero;
        m_PlayerRecoilSteps?.ResetSteps();
    }

    protected override void OnEnable()
    {
        m_ShootEvent?.RegisterListener(m_OnShoot ??= Recoil);
        m_ScopeEvent?.RegisterListener(m_OnScope ??= ResetScale);
    }

    protected override void OnDisable()
    {
        if (m_OnShoot != null)
            m_ShootEvent?.UnregisterListener(m_OnShoot);
        if (m_OnScope != null)
            m_ScopeEvent?.UnregisterListener(m_OnScope);
    }

    private float damperValue => m_Damper != null ? m_Damper.damp : 1f;

    private bool scoped => m_ScopeEvent != null && m_ScopeEvent.value;

    /// <summary>What is left of the current kick carries into the next step, so shots in quick succession add up.</summary>
    public void Recoil()
    {
        if (m_PlayerRecoilSteps == null)
            return;
        // The remainder, index and time must be taken before SwitchToNextStep, after which
        // currentStep refers to the next step.
        ref RecoilData.SData leaving = ref m_PlayerRecoilSteps.currentStep;
        Vector3 remaining = RecoilData.CalculateOffset(leaving);
        if (m_RecoilProgress != null)
            m_RecoilProgress.m_ProgressableStep = new ProgressableStep(m_PlayerRecoilSteps.index, leaving.time);
        m_PlayerRecoilSteps.SwitchToNextStep();
        ref RecoilData.SData next = ref m_PlayerRecoilSteps.currentStep;
        // This changes the stored step itself: a remainder of (0, 1, 0) on a target of (0, 2, 0)
        // gives a kick of (0, 3, 0).
        next.target += remaining;
        if (m_RecoilOffset != null)
            m_RecoilOffset.value = next.target * damperValue;
    }

    protected override void Update()
    {
        if (m_PlayerRecoilSteps == null)
            return;
        ref RecoilData.SData step = ref m_PlayerRecoilSteps.currentStep;
        // Progress before this frame's time is added. With a coefficient of 4 a step lasts 0.25
        // seconds, and a time of 0.2 gives 0.8.
        float p0 = step.time * step.progressCoeficent;
        if (p0 > 1f)
            return;
        step.time += Engine.Time.deltaTime;
        float damp = damperValue;
        Vector3 offset = RecoilData.CalculateOffset(step) * damp;
        float curve = m_RotationCurve?.m_Value != null ? m_RotationCurve.m_Value.Evaluate(step.time) : 1f;
        offset *= curve * damp;
        if (m_RecoilOffset != null)
            m_RecoilOffset.value = offset;
        // Since p0 was at most 1, a step crosses 1 in one frame only, and the next Update returns
        // early; so the end is raised once. A shot that comes before the crossing replaces the
        // step, and the old one raises no end.
        if (step.time * step.progressCoeficent > 1f)
            m_RecoilEnd?.Raise();
        // The argument falls from 1 at the start of the kick to 0 at its end.
        if (scoped)
            UpdateScale(1f - p0, offset.X);
    }

    public void ResetScale(bool scopeOn)
    {
        if (!scopeOn)
            UpdateScale(0f, 0f);
    }

    public void UpdateScale(float progress, float rotationOffset)
    {
        // Without a curve a is 0, which gives the plain target field of view and a scale of 1.
        // With a at 0.5, a scale offset of 0.2 gives 1.1 and a field of view offset of 10 adds 5.
        float a = m_ScaleCurve?.m_Value != null ? m_ScaleCurve.m_Value.Evaluate(progress) : 0f;
        if (m_CameraFov != null)
            m_CameraFov.value = (m_TargetFov != null ? m_TargetFov.value : 0f) + a * m_FovOffset;
        if (m_Scale != null)
            m_Scale.value = new Vector3(1f + a * m_ScaleOffset);
        // The product is in degrees and is converted to radians: a multiplier of 2 and an offset
        // of 3 tilt by 6 degrees about Z.
        if (m_RotationOffset != null)
            m_RotationOffset.value = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, m_RotationMultiplier * rotationOffset * (MathF.PI / 180f));
    }
}
