namespace Platform.Analytics;

/// <summary>
/// Stand-in for the app analytics and cloud-messaging SDK: a dependency check, the default application it makes,
/// events with parameters, and the messaging registration token. It records every event; switches choose the
/// outcomes, and <see cref="completions"/> decides when (and on which thread) the asynchronous tasks finish.
/// </summary>
public sealed class AppAnalytics
{
    /// <summary>The predefined event of a sign-in.</summary>
    public const string EventLogin = "login";

    private readonly object m_lock = new();
    private readonly List<AnalyticsEvent> m_events = new();
    private volatile AnalyticsApp? m_defaultInstance;

    /// <summary>The SDK the game talks to; tests and the desktop replace it.</summary>
    public static AppAnalytics current { get; set; } = new();

    public DependencyStatus dependencyStatus { get; set; } = DependencyStatus.Available;

    /// <summary>The registration token the messaging side hands out.</summary>
    public string messagingToken { get; set; } = "local-messaging-token";

    public HeldCompletions completions { get; } = new();

    /// <summary>None until a dependency check ended with <see cref="DependencyStatus.Available"/>.</summary>
    public AnalyticsApp? defaultInstance => m_defaultInstance;

    public int tokenRequests { get; private set; }

    public IReadOnlyList<AnalyticsEvent> events
    {
        get
        {
            lock (m_lock)
            {
                return m_events.ToArray();
            }
        }
    }

    public void CheckAndFixDependenciesAsync(Action<DependencyStatus> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        var status = dependencyStatus;
        completions.Run(() =>
        {
            if (status == DependencyStatus.Available)
            {
                m_defaultInstance ??= new AnalyticsApp();
            }
            completion(status);
        });
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        lock (m_lock)
        {
            m_events.Add(new AnalyticsEvent(name, parameters.ToArray()));
        }
    }

    public void GetMessagingTokenAsync(Action<string> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        tokenRequests++;
        var token = messagingToken;
        completions.Run(() => completion(token));
    }
}
