using Varnex.Utils;

namespace Fennick.Backend;

/// <summary>Hands analytics events to the library's request sender; nothing is sent before the library has started.</summary>
public class EventLogger : IEventLogger
{
    private volatile RequestSender? m_RequestSender;

    public void Setup(RequestSender? requestSender) => m_RequestSender = requestSender;

    /// <summary>The player id stays on the device: the request sender knows the signed-in player itself.</summary>
    public void LogEvent(string? type, string? eventClass, string? eventObject, string? modifier, string? action, int value, string? playerId)
        => m_RequestSender?.LogEvent(type, eventClass, eventObject, modifier, action, value);

    /// <summary>The library has started (worker thread): both event senders reach the backend from now on.</summary>
    public static void Install(EventLogger logger, RequestSender requestSender)
    {
        ArgumentNullException.ThrowIfNull(logger);
        logger.Setup(requestSender);
        PredefinedVarnexEvent.s_EventLogger = logger;
        ParameteredVarnexEvent.s_EventLogger = logger;
    }

    /// <summary>The library is going away: no event may reach its request sender after that.</summary>
    public static void Uninstall(EventLogger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        logger.Setup(null);
        Interlocked.CompareExchange(ref PredefinedVarnexEvent.s_EventLogger, null, logger);
        Interlocked.CompareExchange(ref ParameteredVarnexEvent.s_EventLogger, null, logger);
    }
}
