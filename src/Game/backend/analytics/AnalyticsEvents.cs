using Platform.Analytics;

namespace Fennick.Backend;

/// <summary>The one send path of both event senders: the backend's logger when installed, then the analytics SDK once it started.</summary>
internal static class AnalyticsEvents
{
    public static void Send(IEventLogger? logger, string? type, string? eventClass, string? eventObject, string? modifier, string? action, int value, string? playerId)
    {
        logger?.LogEvent(type, eventClass, eventObject, modifier, action, value, playerId);
        var sdk = AppAnalytics.current;
        if (sdk.defaultInstance == null)
            return;
        sdk.LogEvent(type + eventClass, AnalyticsParameter.Text(eventObject, modifier), AnalyticsParameter.Number(action, value));
    }
}
