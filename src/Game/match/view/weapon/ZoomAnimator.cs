/*
 * Eases the current field of view toward a target that arrives on its own event. Each change of
 * m_TargetFov restarts the run from the value m_Fov holds at that moment, and Update then writes
 * one interpolated value per frame until the switch time is used up. m_bZoomInProgress gates
 * Update and is what zoomInProgress reports.
 */
using Engine;
using FloatEvent = Fennick.Configs.DataTypes.Events.FloatEvent;

namespace Fennick.Player;

/// <summary>Moves the field of view toward each new target along a curve in <see cref="m_ZoomSwitchTime"/> seconds.</summary>
public class ZoomAnimator : SceneComponent
{
    [SerializeField] private float m_ZoomSwitchTime = 0.2f;
    [SerializeField] private AnimationCurve m_Curve = new();
    [SerializeField] private FloatEvent m_TargetFov;
    [SerializeField] private FloatEvent m_Fov;

    private float m_fStartFieldOfView;
    private float m_fTargetFieldOfView;
    private float m_fElapsedTime;
    private bool m_bZoomInProgress;
    private FloatEvent.ValueChangedDelegate? m_OnTarget;

    public bool zoomInProgress => m_bZoomInProgress;

    protected override void Start() => m_TargetFov?.RegisterListener(m_OnTarget = OnTargetChanged);

    protected override void OnDestroy()
    {
        if (m_OnTarget != null)
            m_TargetFov?.UnregisterListener(m_OnTarget);
    }

    private void OnTargetChanged(float target)
    {
        // Starting from the live value lets a target that changes halfway carry on without a jump.
        m_fStartFieldOfView = m_Fov != null ? m_Fov.value : target;
        m_fTargetFieldOfView = target;
        m_fElapsedTime = 0f;
        m_bZoomInProgress = true;
    }

    protected override void Update()
    {
        if (!m_bZoomInProgress)
            return;
        m_fElapsedTime += Engine.Time.deltaTime;
        // With 0.2 s, an elapsed 0.21 is cut to 0.2, so the last write reads the curve at exactly
        // 1.
        if (m_fElapsedTime > m_ZoomSwitchTime)
        {
            m_fElapsedTime = m_ZoomSwitchTime;
            m_bZoomInProgress = false;
        }
        // a zero switch time jumps straight to the target instead of dividing by zero
        float weight = m_ZoomSwitchTime > 0f ? m_Curve.Evaluate(m_fElapsedTime / m_ZoomSwitchTime) : 1f;
        // A non-finite curve result counts as finished, and overshoot is cut off.
        weight = System.Math.Clamp(float.IsFinite(weight) ? weight : 1f, 0f, 1f);
        if (m_Fov != null)
            m_Fov.value = m_fStartFieldOfView + (m_fTargetFieldOfView - m_fStartFieldOfView) * weight;
    }
}
