using System.Numerics;
using Engine;
using Fennick.Configs.DataTypes.Events;

namespace Fennick.Tutorial;

/// <summary>
/// Publishes a slowly wandering aim offset while the idle switch is on: a circle whose radius drifts with noise. When
/// the switch goes off the offset goes back to zero once, so the view does not stay where the last sway left it.
/// </summary>
public class TutorialIdle : SceneComponent
{
    private const float TwoPi = 6.2831855f;

    [SerializeField] private Vector3Event? m_Idle;
    [SerializeField] private ToggleEvent? m_EnableIdle;
    [SerializeField] private float m_Frequency = 1f;
    [SerializeField] private float m_MinDistance;
    [SerializeField] private float m_Deviation = 1f;
    [SerializeField] private float m_RadsPerSecond = 1f;
    [SerializeField] private float m_Offset;

    [NonSerialized] private bool m_Swaying;

    public float offset => m_Offset;

    protected override void Update()
    {
        if (m_EnableIdle == null || !m_EnableIdle.value)
        {
            if (m_Swaying)
                Settle();
            return;
        }
        m_Swaying = true;
        m_Offset += Engine.Time.unscaledDeltaTime;
        float radius = Utils.Math.Perlin1D(m_Offset, m_Frequency) * m_Deviation + m_MinDistance;
        float angle = (m_Offset * m_RadsPerSecond) % TwoPi;
        if (m_Idle != null)
            m_Idle.value = new Vector3(-MathF.Sin(angle) * radius, MathF.Cos(angle) * radius, 0f);
    }

    protected override void OnDisable()
    {
        if (m_Swaying)
            Settle();
    }

    private void Settle()
    {
        m_Swaying = false;
        if (m_Idle != null)
            m_Idle.value = Vector3.Zero;
    }
}
