namespace Fennick.Backend;

/// <summary>The backend's sink of analytics events.</summary>
public interface IEventLogger
{
    void LogEvent(string? type, string? eventClass, string? eventObject, string? modifier, string? action, int value, string? playerId);
}
