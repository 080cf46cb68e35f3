using Engine;

namespace Fennick.Chats;

/// <summary>
/// Gathers requests for one wait and sends them together: the first request after a quiet spell opens a batch,
/// every request within the wait joins it. Idle while disabled, so a quiet chat costs no frame work.
/// </summary>
public abstract class ChatRoomBatch : SceneComponent
{
    [SerializeField] protected float m_WaitTime = 0.5f;

    protected float m_ElapsedTime;

    /// <summary>Batches sent so far.</summary>
    public int sentBatches { get; private set; }

    public void SetWaitTime(float seconds) => m_WaitTime = seconds;

    protected override void Awake() => enabled = false;

    public virtual void BatchCommand()
    {
        if (!enabled)
        {
            enabled = true;
        }
    }

    protected abstract void SendCommands();

    protected override void OnEnable() => m_ElapsedTime = 0f;

    protected override void Update()
    {
        m_ElapsedTime += Time.deltaTime;
        if (m_ElapsedTime <= m_WaitTime)
        {
            return;
        }
        // Disabled before the send, so a request raised while sending opens the next batch instead of being lost.
        enabled = false;
        sentBatches++;
        SendCommands();
    }
}
