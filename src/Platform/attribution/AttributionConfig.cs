namespace Platform.Attribution;

/// <summary>How the attribution SDK is started: the app token, its environment and where its log lines go.</summary>
public sealed class AttributionConfig
{
    public AttributionConfig(string appToken, AttributionEnvironment environment)
    {
        this.appToken = appToken;
        this.environment = environment;
    }

    public string appToken { get; }

    public AttributionEnvironment environment { get; }

    public AttributionLogLevel logLevel { get; set; } = AttributionLogLevel.Info;

    public Action<string>? logDelegate { get; set; }
}
