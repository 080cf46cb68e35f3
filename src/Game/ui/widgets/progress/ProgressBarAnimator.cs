/*
 * Eases a ProgressBar from its present value to a requested one. SetValue either writes at once or
 * records a start and a target, and Update then blends between them by m_Progress and ends the run
 * when that reaches 1. maxValue, minValue and SetValue look up the bar first, so they can be used
 * before Awake has run.
 */
using Engine;

namespace Fennick.UI.Elements;

/// <summary>Moves a bar's value linearly to a new target over a fixed time of unscaled time.</summary>
public class ProgressBarAnimator : SceneComponent
{
    /// <summary>
    /// Measured in the bar's own units: with a run towards 5, a request for 5.005 is ignored.
    /// </summary>
    private const float SameTarget = 0.01f;

    [SerializeField] protected float m_AnimationDuration = 0.5f;
    [SerializeField] protected ProgressBar m_Bar;
    protected float m_CurentValue;
    protected float m_TargetValue;
    protected float m_Progress;
    protected bool m_Running;
    protected float m_DurationMultiplier;

    public bool isRunning => m_Running;

    public float maxValue
    {
        get
        {
            SetUp();
            return m_Bar.maxValue;
        }
        set
        {
            SetUp();
            m_Bar.maxValue = value;
        }
    }

    public float minValue
    {
        set
        {
            SetUp();
            m_Bar.minValue = value;
        }
    }

    public float value => m_Bar.value;

    protected override void Awake() => SetUp();

    public void SetValue(float value, bool animate)
    {
        SetUp();
        if (!animate)
        {
            m_Bar.value = value;
            m_Running = false;
            return;
        }
        var current = System.Math.Clamp(m_Bar.value, m_Bar.minValue, m_Bar.maxValue);
        // A running bar is judged by where it is going, not where it is. Halfway from 0 to 10, a
        // request for 5 differs from the target 10 and so starts a new run that holds the bar at
        // 5.
        var reference = m_Running ? m_TargetValue : current;
        // The same target again keeps the run as it is, so the bar does not jump.
        if (MathF.Abs(reference - value) < SameTarget)
            return;
        m_CurentValue = current;
        m_Progress = 0f;
        m_TargetValue = value;
        m_Running = true;
    }

    protected override void Update()
    {
        if (!m_Running)
            return;
        m_Progress += Time.unscaledDeltaTime * m_DurationMultiplier;
        if (m_Progress >= 1f)
        {
            // Limited so that the last write lands on the target instead of passing it after a
            // long frame.
            m_Progress = 1f;
            m_Running = false;
        }
        m_Bar.value = m_CurentValue + (m_TargetValue - m_CurentValue) * m_Progress;
    }

    private void SetUp()
    {
        if (m_Bar != null)
            return;
        m_Bar = GetComponent<ProgressBar>()!;
        m_DurationMultiplier = 1f / m_AnimationDuration;
    }
}
