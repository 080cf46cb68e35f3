using System.Numerics;
using Engine;
using Engine.UI;
using SOEvents;

namespace Fennick;

/// <summary>
/// Pulses the match timer's text during the last seconds: bigger and in the ending colour at each peak, held there
/// while the sine is above the wait level. Enabled by the timer's tick; the scene disables it again.
/// </summary>
public class TimerEndingAnimator : SceneComponent
{
    public Text m_Text;
    public Vector3 m_MaxScale;
    public Color m_EndingColor = Color.Red;
    public float m_CycleTime = 1f;
    public float m_WaitParam = 0.9f;
    public float m_ActivationTime = 10f;
    public SOEvent m_TimerTick;

    [NonSerialized] private Vector3 m_DefaultScale = Vector3.One;
    [NonSerialized] private Color m_DefaultColor = Color.White;
    [NonSerialized] private float m_Progress;

    public void Reset() => m_Text = GetComponent<Text>()!;

    /// <summary>Called by the match timer on every tick with the elapsed and remaining seconds.</summary>
    public void CheckActivity(float elapsedTime, float leftTime)
    {
        if (leftTime >= float.Epsilon && !enabled && leftTime <= m_ActivationTime)
        {
            enabled = true;
            m_TimerTick?.Raise();
        }
    }

    protected override void OnEnable()
    {
        if (m_Text == null)
            return;
        m_DefaultScale = m_Text.transform.localScale;
        m_DefaultColor = m_Text.color;
        m_Text.color = m_EndingColor;
        m_Progress = 0f;
    }

    protected override void Update()
    {
        if (m_Text == null || m_CycleTime <= 0f || m_WaitParam <= 0f)
            return;
        m_Progress = (m_Progress + Time.deltaTime / m_CycleTime) % 1f;
        float s = System.Math.Clamp(MathF.Sin(m_Progress * MathF.PI), 0f, m_WaitParam);
        float factor = s / m_WaitParam;
        m_Text.transform.localScale = Vector3.One + factor * m_MaxScale;
        m_Text.color = Color.Lerp(m_DefaultColor, m_EndingColor, factor);
    }

    protected override void OnDisable()
    {
        if (m_Text == null)
            return;
        m_Text.color = m_DefaultColor;
        m_Text.transform.localScale = m_DefaultScale;
    }
}
