/*
 * Drives one search at a time through two routes: the answer to the start request, and the
 * statuses pushed to the observation. FindMatch clears the previous search, begins observing and
 * sends the start; a pushed Ok delivers the server, while a pushed Timeout arms a countdown that
 * Update runs down to send the start again. Failures go through OnFail, which raises the
 * return-to-menu channel that StopSearching is registered on. The value in m_ConnectionState is
 * shared by these steps and decides whether a stop request is sent.
 */
using Engine;
using Fennick.Configs;
using SOEvents;

using static Fennick.Backend.ChannelWrites;

namespace Fennick.Backend;

/// <summary>
/// Runs a matchmaking search from the lobby's channels: observes the matchmaking channel, sends the start and writes
/// the found server into the endpoint and the shared connection state.
/// </summary>
public class MatchFinder : SceneComponent
{
    public enum EGameConnectionState
    {
        Connected = 0,
        Reconnecting = 1,
        Diconnected = 2,
        NotInGame = 3,
        Searching = 4,
        Placing = 5,
    }

    /// <summary>Consecutive "Timeout" answers resent before the search gives up.</summary>
    public const int k_MaxTimeoutResends = 5;

    /// <summary>The wait before a resend after the n-th consecutive "Timeout": 1, 2, 4, … seconds, at most this.</summary>
    public const float k_MaxResendDelay = 16f;

    public StringEvent m_SceneName;
    public CustomConfigAssetEvent m_CurrentMatchTypeEvent;
    public CustomConfigAssetEvent m_CurrentMatchModeEvent;
    public StringEvent m_PlayerSessionId;
    public EndpointEvent m_GameServerEndpoint;
    public BoolEvent m_SceneNight;
    public SOEvent m_ReturnToMainMenu;
    public IntEvent m_ConnectionState;
    public SOEvent m_RequestMatchMaking;
    public SOEvent m_StopMatchMaking;
    public SOEvent m_MatchFound;
    public BoolEvent m_LookingForMatch;

    /// <summary>
    /// Timeouts counted in the current search. FindMatch zeroes it, but a resend goes straight to
    /// StartMatchmaking and so keeps the count.
    /// </summary>
    private int m_Timeouts;
    /// <summary>
    /// Seconds left before the start is sent again; negative means no resend is pending.
    /// </summary>
    private float m_ResendIn = -1f;

    protected override void Start()
    {
        Write(m_LookingForMatch, false);
        m_RequestMatchMaking?.Register(FindMatch);
        m_StopMatchMaking?.Register(StopSearching);
        m_ReturnToMainMenu?.Register(StopSearching);
    }

    protected override void OnDestroy()
    {
        m_RequestMatchMaking?.Unregister(FindMatch);
        m_StopMatchMaking?.Unregister(StopSearching);
        m_ReturnToMainMenu?.Unregister(StopSearching);
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Only the Searching state is stopped on pause; a match already in Placing is left to go
        // on.
        if (paused && m_ConnectionState != null && m_ConnectionState.value == (int)EGameConnectionState.Searching)
        {
            m_StopMatchMaking?.Raise();
        }
    }

    protected override void Update()
    {
        if (m_ResendIn < 0f)
        {
            return;
        }
        // Unscaled time keeps the wait running at its real length even when the game's time scale
        // is zero.
        m_ResendIn -= Engine.Time.unscaledDeltaTime;
        if (m_ResendIn <= 0f)
        {
            // Disarmed before the call, so each countdown sends one start.
            m_ResendIn = -1f;
            StartMatchmaking();
        }
    }

    public void FindMatch()
    {
        // The old search must end first: this cancels a pending resend and closes the earlier
        // observation before a new one opens.
        StopMatchFinding();
        m_Timeouts = 0;
        // Observing begins before the request goes out, so a status pushed early still has a
        // receiver.
        ObserveMatchmaking.Start(OnFoundMatchResponse);
        StartMatchmaking();
    }

    public void StartMatchmaking()
    {
        // An unset channel, or one holding another kind of asset, gives null here, and the request
        // falls back to Deathmatch and Casual.
        var match = m_CurrentMatchTypeEvent?.value as Fennick.Configs.MatchType;
        var mode = m_CurrentMatchModeEvent?.value as ModeType;
        var scene = m_SceneName?.value;
        Log.Info("Starting matchmaking to scene " + scene);
        var request = new VarnexMatchmaking.StartMatchmakingRequestData
        {
            mode = mode != null ? mode.m_ModeType : EModeType.Casual,
            match = match != null ? match.m_MatchType : EMatchType.Deathmatch,
            map = scene,
            empty = false,
        };
        Write(m_LookingForMatch, true);
        SetState(EGameConnectionState.Searching);
        VarnexMatchmaking.SendStart(request, OnStartMatchmakingResponse);
    }

    public void OnStartMatchmakingResponse(VarnexMatchmaking.ResponseData? response)
    {
        // No answer at all counts as an error and ends the search through OnFail. Codes other than
        // Error and Failed fall through to the end of the method as an accepted start.
        if (response == null || response.code == EMatchmakingRequestCode.Error)
        {
            OnFail();
            return;
        }
        if (response.code == EMatchmakingRequestCode.Failed)
        {
            // Refused: nothing will be found, so the observation and the search flag end here too.
            SetState(EGameConnectionState.Reconnecting);
            Write(m_LookingForMatch, false);
            if (ObserveMatchmaking.isObserving)
            {
                ObserveMatchmaking.Stop();
            }
            return;
        }
        SetState(EGameConnectionState.Searching);
        Write(m_SceneNight, response.night);
        // The flag covers only the time until the start is answered; from here on the Searching
        // state alone marks the running search.
        Write(m_LookingForMatch, false);
    }

    public void OnFoundMatchResponse(ObserveMatchmakingInstance.MatchData? data)
    {
        if (data == null)
        {
            OnFail();
            return;
        }
        // Statuses without a case, such as Queued or Searching, change nothing, and the
        // observation continues.
        switch (data.status)
        {
            case EMatchmakingRequestCode.Ok:
                // A blank address or a port such as 0 or 65536 is refused before anything is
                // written, and observing continues so a later push can still succeed.
                if (string.IsNullOrWhiteSpace(data.ip) || data.port is < 1 or > 65535)
                {
                    Log.Error($"{nameof(MatchFinder)}::{nameof(OnFoundMatchResponse)} the pushed match server \"{data.ip}\":{data.port} is not an endpoint; the search goes on");
                    return;
                }
                m_Timeouts = 0;
                Write(m_PlayerSessionId, data.sess ?? string.Empty);
                if (m_GameServerEndpoint != null)
                {
                    m_GameServerEndpoint.value = new EndpointEvent.Endpoint(data.ip, data.port);
                }
                SetState(EGameConnectionState.Connected);
                // Raised after the session id, endpoint and state are written, so that listeners
                // find them ready.
                m_MatchFound?.Raise();
                ObserveMatchmaking.Stop();
                break;
            case EMatchmakingRequestCode.Failed:
            case EMatchmakingRequestCode.Error:
                OnFail();
                break;
            case EMatchmakingRequestCode.Timeout:
                ResendAfterTimeout();
                break;
            case EMatchmakingRequestCode.Placing:
                SetState(EGameConnectionState.Placing);
                break;
        }
    }

    /// <summary>
    /// Leaves the connection state alone: StopSearching, reached through the channel raised last,
    /// still needs to see Searching to send the stop request.
    /// </summary>
    public void OnFail()
    {
        m_ResendIn = -1f;
        if (ObserveMatchmaking.isObserving)
        {
            ObserveMatchmaking.Stop();
        }
        m_ReturnToMainMenu?.Raise();
    }

    public void StopSearching()
    {
        m_GameServerEndpoint?.Reset();
        // Must precede the change to NotInGame, because StopMatchFinding reads the state to decide
        // whether the backend has to be told.
        StopMatchFinding();
        VarnexMatchmaking.ClearPendingData();
        SetState(EGameConnectionState.NotInGame);
    }

    /// <summary>
    /// Ends the search without setting a new state, which is left to the caller: FindMatch moves on
    /// to Searching, StopSearching to NotInGame. In states other than Searching no stop request is
    /// sent, but the resend, flag and observation are still cleared.
    /// </summary>
    public void StopMatchFinding()
    {
        m_ResendIn = -1f;
        Write(m_LookingForMatch, false);
        if (m_ConnectionState != null && m_ConnectionState.value == (int)EGameConnectionState.Searching)
        {
            VarnexMatchmaking.SendStop(static _ => { });
        }
        if (ObserveMatchmaking.isObserving)
        {
            ObserveMatchmaking.Stop();
        }
    }

    // A backend that keeps timing out is asked again after a growing wait, and given up on after a few tries.
    private void ResendAfterTimeout()
    {
        m_Timeouts++;
        if (m_Timeouts > k_MaxTimeoutResends)
        {
            Log.Error($"{nameof(MatchFinder)}::{nameof(ResendAfterTimeout)} matchmaking timed out {m_Timeouts} times in a row; the search ends");
            OnFail();
            return;
        }
        // The first timeout waits 2^0 = 1 second and the fifth 2^4 = 16; the sixth has already
        // ended the search above. The cap therefore starts to shorten waits only if
        // k_MaxTimeoutResends is raised.
        m_ResendIn = System.Math.Min(k_MaxResendDelay, (float)System.Math.Pow(2, m_Timeouts - 1));
    }

    private void SetState(EGameConnectionState state)
    {
        if (m_ConnectionState != null)
        {
            m_ConnectionState.value = (int)state;
        }
    }
}
