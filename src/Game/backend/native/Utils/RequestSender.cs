namespace Varnex.Utils;

/// <summary>The library's sink for analytics events, handed to the manager's start callback and kept for the run.</summary>
public class RequestSender : RefHolder
{
    public RequestSender(nint nativeRef) : base(nativeRef)
    {
    }

    public void LogEvent(string? type, string? @class, string? @event, string? modifier, string? action, int value)
        => Native.Varnex_RequestSender_LogEvent(nativeRef, type, @class, @event, modifier, action, value);
}
