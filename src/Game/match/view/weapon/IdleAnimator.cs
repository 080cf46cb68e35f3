using System.Numerics;
using Engine;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Variables;
using Fennick.DataTransfer;
using static Fennick.GameRoom.Utils;
using BoolEvent = SOEvents.BoolEvent;
using Vector3Event = Fennick.Configs.DataTypes.Events.Vector3Event;

namespace Fennick.Player;

/// <summary>
/// Sways the aim along the idle steps the server sent, damped by the zoom, and records for every frame which step it
/// is in and how far along, so each shot can tell the server where the aim was.
/// </summary>
public class IdleAnimator : SceneComponent
{
    [SerializeField] private ResponseList m_IdleStart = new();
    [SerializeField] private Vector3Event m_IdleOffset;
    [SerializeField] private IdleData m_PlayerIdleSteps;
    [SerializeField] private ProgressableStepVariable m_IdleProgress;
    [SerializeField] private BoolVariable m_IdleActive;
    [SerializeField] private float m_DampTransitionSpeed = 4f;
    [SerializeField] private BoolEvent m_InterruptEvent;
    [SerializeField] private Damper m_Damper;
    [SerializeField] private float m_AppliedDamp = 1f;
    [SerializeField] private float m_LastDamper = 1f;
    [SerializeField] private float m_DampTransitionStart = 1f;
    [SerializeField] private float m_DampTransitionDuration;
    [SerializeField] private float m_Time;

    public ResponseList idleStart => m_IdleStart ??= new();

    public float appliedDamp => m_AppliedDamp;

    protected override void Awake()
    {
        m_PlayerIdleSteps?.ResetSteps();
        if (m_IdleActive != null)
            m_IdleActive.m_Value = false;
    }

    public void OnIdleEnable(bool enable)
    {
        if (m_IdleActive != null)
            m_IdleActive.m_Value = enable;
    }

    private bool active => m_IdleActive != null && m_IdleActive.m_Value && (m_InterruptEvent == null || !m_InterruptEvent.value);

    private float damperValue => m_Damper != null ? m_Damper.damp : 1f;

    protected override void Update()
    {
        if (!active || m_PlayerIdleSteps == null)
            return;
        ref IdleData.SInterpolationData step = ref m_PlayerIdleSteps.currentStep;
        if (m_IdleProgress != null)
            m_IdleProgress.m_ProgressableStep = new ProgressableStep(m_PlayerIdleSteps.index, step.time);
        UpdateDamp(Engine.Time.deltaTime);
        step.time += Engine.Time.deltaTime;
        if (m_IdleOffset != null)
            m_IdleOffset.value = IdleData.CalculateOffset(step) * m_AppliedDamp;
        if (step.time * step.progressCoeficent >= 1f)
        {
            step.time = 0f;
            m_PlayerIdleSteps.SwitchToNextStep();
            // the server sends the next half of steps when asked as a half begins
            if (m_PlayerIdleSteps.index is 10 or 0)
                m_IdleStart?.Invoke();
        }
        m_LastDamper = damperValue;
    }

    /// <summary>
    /// A new damper value starts a transition from the applied factor; its clock runs by frame time times the applied
    /// factor squared, so it runs slower while the sway is damped.
    /// </summary>
    public void UpdateDamp(float deltaTime)
    {
        float target = damperValue;
        if (!Fennick.Utils.Math.Approximately(target, m_LastDamper))
        {
            m_DampTransitionStart = m_AppliedDamp;
            m_Time = 0f;
            m_DampTransitionDuration = m_DampTransitionSpeed * System.Math.Abs(target - m_AppliedDamp);
        }
        if (m_DampTransitionDuration > m_Time)
        {
            m_Time += deltaTime * m_AppliedDamp * m_AppliedDamp;
            float t = System.Math.Clamp(m_Time / m_DampTransitionDuration, 0f, 1f);
            m_AppliedDamp = m_DampTransitionStart + (target - m_DampTransitionStart) * t;
        }
    }
}
