/*
 * Turns changes on the connection state and error channels into a new matchmaking request or a
 * return to the main menu. State changes, error changes and the timer in Update can lead to
 * Reconnect, which counts tries and falls over to AbortReconnection at the limit. The elapsed time
 * is also the timer's switch: below m_TimeoutDuration it runs, otherwise it is stopped. Both
 * handlers remember the last value they saw, so a repeated one does nothing.
 */
using Engine;
using SOEvents;

namespace Fennick;

/// <summary>
/// Decides what follows a lost match connection or a refused matchmaking start: ask matchmaking again,
/// wait, or return to the main menu. It only reads and writes channels.
/// </summary>
public class ReconnectionResolver : SceneComponent
{
    [SerializeField] private GameClientAuth m_Auth;
    [SerializeField] private SOEvent m_ReturnToTheMainMenu;
    [SerializeField] private IntEvent m_ConnectionState;
    [SerializeField] private IntEvent m_ConnectionError;
    [SerializeField] private SOEvent m_RequestMatchMaking;
    [SerializeField] private int m_TryLimit = 1;
    [SerializeField] private float m_DisconnectTimeout = 3f;
    [SerializeField] private float m_TimeoutDuration = 15f;

    private int m_ReconnectionTries;
    private float m_ElapsedTimeoutTime;
    private int m_PreviousConnectionError;
    private int m_PreviousConnectionState;

    public int reconnectionTries
    {
        get => m_ReconnectionTries;
        set => m_ReconnectionTries = value;
    }

    internal bool timeoutRunning => m_ElapsedTimeoutTime < m_TimeoutDuration;

    private int state => m_ConnectionState != null ? m_ConnectionState.value : 0;

    private int error => m_ConnectionError != null ? m_ConnectionError.value : 0;

    protected override void Awake()
    {
        StopTimeout();
        m_ConnectionState?.Register(OnConnectionStateChange);
        m_ConnectionError?.Register(OnConnectionError);
        m_ReturnToTheMainMenu?.Register(OnReturnToMainMenu);
        // Picks up a state the channel already held before registration; 0 equals the initial
        // previous state and is ignored.
        OnConnectionStateChange();
    }

    protected override void OnDestroy()
    {
        m_ConnectionState?.Unregister(OnConnectionStateChange);
        m_ConnectionError?.Unregister(OnConnectionError);
        m_ReturnToTheMainMenu?.Unregister(OnReturnToMainMenu);
    }

    protected override void Update()
    {
        if (!timeoutRunning)
            return;
        m_ElapsedTimeoutTime += Engine.Time.deltaTime;
        if (m_ElapsedTimeoutTime < m_TimeoutDuration)
            return;
        // Zero restarts the timer and must be set before Reconnect, whose abort path stops it.
        // With a limit of 1, the first expiry asks matchmaking again; if nothing stops the timer
        // meanwhile, the second one aborts.
        m_ElapsedTimeoutTime = 0;
        Reconnect();
    }

    public void OnConnectionStateChange()
    {
        int current = state;
        if (current == m_PreviousConnectionState)
            return;
        // Stored before acting, because the actions raise events that can change the state again,
        // such as the 3 set on returning to the menu.
        m_PreviousConnectionState = current;
        switch (current)
        {
            case 0:
            case 5:
                StopTimeout();
                break;
            case 1:
                Reconnect();
                break;
            case 2:
                // Not cancelled by later states: a loss after the handshake always ends in the menu.
                Invoke(nameof(AbortReconnection), m_DisconnectTimeout);
                break;
            case 4:
                RecheckReconnect();
                RecheckTimeoutStart();
                break;
        }
    }

    public void OnConnectionError()
    {
        int current = error;
        if (current == m_PreviousConnectionError)
            return;
        RecheckReconnect();
        RecheckTimeoutStart();
        // Written last: RecheckReconnect needs the old value to recognise the change from 1 to 0.
        m_PreviousConnectionError = current;
    }

    /// <summary>The internet came back during a search: try again at once.</summary>
    public void RecheckReconnect()
    {
        if (m_PreviousConnectionError == 1 && error == 0 && state == 4)
        {
            StopTimeout();
            Reconnect();
        }
    }

    /// <summary>No internet during a search: try again when the time-out runs out.</summary>
    public void RecheckTimeoutStart()
    {
        if (error == 1 && state == 4)
            m_ElapsedTimeoutTime = 0;
    }

    public void Reconnect()
    {
        // With a limit of 1 the first call raises a request and the second aborts; a limit of 0
        // aborts at once.
        if (m_ReconnectionTries >= m_TryLimit)
        {
            AbortReconnection();
            return;
        }
        if (m_Auth != null)
        {
            // The old session and endpoint are cleared before the request is raised, so its
            // handlers do not find them still set.
            m_Auth.sessionId = string.Empty;
            if (m_Auth.endpoint is { } endpoint)
                endpoint.m_Defined = false;
        }
        m_ReconnectionTries++;
        m_RequestMatchMaking?.Raise();
    }

    public void AbortReconnection()
    {
        m_ReconnectionTries = 0;
        StopTimeout();
        m_ReturnToTheMainMenu?.Raise();
    }

    public void OnReturnToMainMenu()
    {
        m_ConnectionState?.SetValue(3);
        m_ReconnectionTries = 0;
        StopTimeout();
    }

    private void StopTimeout() => m_ElapsedTimeoutTime = m_TimeoutDuration + 1;
}
