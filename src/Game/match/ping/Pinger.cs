using Engine;
using Fennick.DataTransfer;

namespace Fennick;

/// <summary>
/// Pings the match server every few seconds of game time while connected. Missing answers are only
/// logged: the connection itself reports a dead link.
/// </summary>
public class Pinger : SceneComponent
{
    [SerializeField] private Pong m_Pong;
    [SerializeField] private float m_PingingRate = 3f;
    [SerializeField] private int m_MaxLostPings = 5;
    [SerializeField] private int m_PendingPings;
    [SerializeField] private double m_LastPingTime;

    private ClientSerializer? serializer;

    public int pendingPings => m_PendingPings;

    protected override void Start()
    {
        // Quiet until the match client enables it on the connected event.
        enabled = false;
        serializer = GetComponent<ClientSerializer>();
        if (m_Pong != null)
        {
            m_Pong.RegisterListener(OnPong);
            m_Pong.RegisterListener(GameTime.OnPong);
        }
    }

    protected override void OnDestroy()
    {
        if (m_Pong != null)
        {
            m_Pong.UnregisterListener(OnPong);
            m_Pong.UnregisterListener(GameTime.OnPong);
        }
    }

    protected override void Update()
    {
        double now = Engine.Time.timeAsDouble;
        if (now - m_LastPingTime < m_PingingRate)
            return;
        if (IsConnectionLost())
            DebugLogger.Log("Lost connection to the game server");
        else
            SendPing();
        m_LastPingTime = now;
    }

    public void SendPing()
    {
        m_PendingPings++;
        serializer?.SerializePing(GameTime.localTime);
    }

    /// <summary>Enabling starts afresh: no ping pending, one sent at once.</summary>
    public void SetEnable(bool value)
    {
        enabled = value;
        if (!value)
            return;
        m_PendingPings = 0;
        SendPing();
    }

    public bool IsConnectionLost() => m_PendingPings > m_MaxLostPings;

    public void OnPong(ref Pong.PongData pong)
    {
        // A pong the server repeats, or one of an earlier connection, must not drive the count negative.
        if (m_PendingPings > 0)
            m_PendingPings--;
        if (m_Pong != null)
            m_Pong.rtt = GameTime.localTime - pong.m_PingTimestamp;
    }
}
