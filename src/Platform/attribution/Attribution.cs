namespace Platform.Attribution;

/// <summary>
/// Stand-in for the attribution SDK: started once with a configuration, then tracks events and keeps session
/// parameters. It records everything it was given so tests read exactly what would have left the device.
/// </summary>
public sealed class Attribution
{
    private readonly List<AttributionConfig> m_starts = new();
    private readonly List<AttributionEvent> m_tracked = new();
    private readonly List<KeyValuePair<string, string>> m_sessionParameters = new();

    /// <summary>The SDK the game talks to; tests and the desktop replace it.</summary>
    public static Attribution current { get; set; } = new();

    /// <summary>When set, adding a session parameter throws (a failing SDK).</summary>
    public Exception? sessionParameterFailure { get; set; }

    public IReadOnlyList<AttributionConfig> starts => m_starts;

    public AttributionConfig? config => m_starts.Count > 0 ? m_starts[^1] : null;

    public bool started => m_starts.Count > 0;

    public IReadOnlyList<AttributionEvent> tracked => m_tracked;

    public IReadOnlyList<KeyValuePair<string, string>> sessionParameters => m_sessionParameters;

    public void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        m_starts.Add(config);
        config.logDelegate?.Invoke($"Attribution SDK started in the {config.environment} environment");
    }

    public void TrackEvent(AttributionEvent attributionEvent)
    {
        ArgumentNullException.ThrowIfNull(attributionEvent);
        m_tracked.Add(attributionEvent);
    }

    public void AddSessionParameter(string key, string value)
    {
        if (sessionParameterFailure is { } failure)
        {
            throw failure;
        }
        m_sessionParameters.Add(new(key, value));
    }
}
