/*
 * Works as a timer that fires once per raised flag: OnWaitingChanged sets the elapsed time to
 * zero, and Update adds frame time until m_WaitTime is reached, then calls VarnexRollback.Send.
 * Lowering the flag sets the full wait time, which stops the count.
 */
using Engine;
using SOEvents;

namespace Fennick.Backend;

/// <summary>Requests a rollback when the watched waiting flag stayed raised for the whole wait time.</summary>
public class VarnexRollbackResend : SceneComponent
{
    public BoolEvent m_WaitingForResponse;
    public float m_WaitTime = 30f;
    public float m_ElapsedTime;

    protected override void Awake()
    {
        // Elapsed equal to the wait time means idle, so Update does nothing yet.
        m_ElapsedTime = m_WaitTime;
        m_WaitingForResponse?.Register(OnWaitingChanged);
    }

    protected override void OnDestroy() => m_WaitingForResponse?.Unregister(OnWaitingChanged);

    protected override void Update()
    {
        if (m_ElapsedTime >= m_WaitTime)
        {
            return;
        }
        m_ElapsedTime += Engine.Time.deltaTime;
        if (m_ElapsedTime >= m_WaitTime)
        {
            VarnexRollback.Send();
        }
    }

    private void OnWaitingChanged() => m_ElapsedTime = m_WaitingForResponse.value ? 0f : m_WaitTime;
}
