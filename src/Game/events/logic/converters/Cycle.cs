/*
 * Adds up frame time and raises m_OnCycleRestart once the sum has reached m_CycleDuration.
 */
using Engine;

namespace Fennick;

/// <summary>Raises its channel each time a full cycle of time has been counted.</summary>
public class Cycle : SceneComponent
{
    public float m_CycleDuration;
    public SOEvents.SOEvent? m_OnCycleRestart;
    public bool m_RestartTimeOnEnable = true;
    [NonSerialized] private float m_ElapsedTime;

    protected override void OnEnable()
    {
        if (m_RestartTimeOnEnable)
            m_ElapsedTime = 0f;
    }

    protected override void Update()
    {
        // Checked before this frame's time is added: with duration 1 and frames of 0.4, the third
        // Update reaches 1.2 and the fourth raises, leaving 0.4.
        if (m_ElapsedTime >= m_CycleDuration)
        {
            m_ElapsedTime = 0f;
            m_OnCycleRestart?.Raise();
        }
        m_ElapsedTime += Engine.Time.deltaTime;
    }

    public void CycleRestart()
    {
        m_ElapsedTime = 0f;
        m_OnCycleRestart?.Raise();
    }
}
