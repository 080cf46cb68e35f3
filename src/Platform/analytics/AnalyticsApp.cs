namespace Platform.Analytics;

/// <summary>The analytics SDK's default application, made once its dependencies are available.</summary>
public sealed class AnalyticsApp
{
    internal AnalyticsApp()
    {
    }
}
