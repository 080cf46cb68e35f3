using Engine;
using Fennick.Events;
using StringEvent = SOEvents.StringEvent;

namespace Fennick;

/// <summary>
/// The match endpoint with the player id and the match session id; its listeners run after every change
/// while all three are known. A write that changes none of them (a delivered player document writes the
/// player id again) is no change: running the listeners again would reconnect a match in progress.
/// </summary>
public class GameClientAuth : ConfigAsset
{
    [SerializeField] private StringEvent m_PlayerSessionId;
    [SerializeField] private StringEvent m_PlayerId;
    [SerializeField] private EndpointEvent m_Endpoint;

    [NonSerialized]
    private Action<EndpointEvent.Endpoint>[] m_OnAuthComplete = System.Array.Empty<Action<EndpointEvent.Endpoint>>();

    // the values the listeners last ran with, forgotten while one of them is unknown
    [NonSerialized]
    private (string? Host, int Port, string? Player, string? Session)? m_Raised;

    public string? playerId => m_PlayerId != null ? m_PlayerId.value : null;

    public string? sessionId
    {
        get => m_PlayerSessionId != null ? m_PlayerSessionId.value : null;
        set
        {
            if (m_PlayerSessionId != null)
                m_PlayerSessionId.value = value!;
        }
    }

    public EndpointEvent.Endpoint? endpoint => m_Endpoint != null ? m_Endpoint.value : null;

    public EndpointEvent? endpointEvent => m_Endpoint;

    public bool IsDefined() =>
        endpoint is { m_Defined: true } && !string.IsNullOrEmpty(playerId) && !string.IsNullOrEmpty(sessionId);

    public void Raise()
    {
        EndpointEvent.Endpoint current = endpoint ?? new EndpointEvent.Endpoint();
        m_Raised = (current.m_Host, current.m_Port, playerId, sessionId);
        foreach (Action<EndpointEvent.Endpoint> listener in m_OnAuthComplete)
            listener(current);
    }

    /// <summary>Runs the listeners while all three are known, also with the values they last ran with (a match client starting).</summary>
    public void RaiseDefined()
    {
        if (IsDefined())
            Raise();
    }

    /// <summary>Runs the listeners when all three are known and one of them differs from the last run.</summary>
    public void CheckDefined()
    {
        if (!IsDefined())
        {
            m_Raised = null;
            return;
        }
        if (m_Raised != (endpoint!.m_Host, endpoint.m_Port, playerId, sessionId))
            Raise();
    }

    public void CheckDefined(EndpointEvent.Endpoint _) => CheckDefined();

    public void CheckDefined(string _) => CheckDefined();

    /// <summary>Follows the three values: every change checks whether all are known.</summary>
    public void RegisterCheckers()
    {
        m_Endpoint?.RegisterListener(CheckDefined);
        m_PlayerSessionId?.Register(CheckDefined);
        m_PlayerId?.Register(CheckDefined);
    }

    public void UnregisterCheckers()
    {
        m_Endpoint?.UnregisterListener(CheckDefined);
        m_PlayerSessionId?.Unregister(CheckDefined);
        m_PlayerId?.Unregister(CheckDefined);
    }

    public void RegisterListener(Action<EndpointEvent.Endpoint> callback) => m_OnAuthComplete = CallbackArray.Append(m_OnAuthComplete, callback);

    public void UnregisterListener(Action<EndpointEvent.Endpoint> callback) => m_OnAuthComplete = CallbackArray.RemoveLast(m_OnAuthComplete, callback);
}
