namespace Varnex.Local.Boundary;

internal sealed unsafe partial class LocalLibrary
{
    public void BaseConsole_SetLogLevel(nint console, int level)
    {
        lock (m_lock)
        {
            if (Get<LocalConsole>(console) is { } found)
            {
                found.Level = level;
            }
        }
    }

    public void BaseConsole_SetOnLogCallback(nint console, delegate* unmanaged<byte*, int> callback)
    {
        lock (m_lock)
        {
            if (Get<LocalConsole>(console) is { } found)
            {
                found.OnLog = (nint)callback;
            }
        }
    }

    public nint Utils_GetHelper(nint utils) => Get<LocalUtils>(utils) != null ? Single(ref m_clock).Handle : 0;

    public ulong UtilsHelper_GetCurrentTimeStampInMillis(nint helper, bool force)
        => (ulong)DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public void RequestSender_LogEvent(nint requestSender, string? type, string? className, string? eventName, string? modifier, string? action, int value)
    {
        lock (m_lock)
        {
            if (Get<LocalRequestSender>(requestSender) is not { } sender)
            {
                return;
            }
            sender.Events.Enqueue($"{type}|{className}|{eventName}|{modifier}|{action}|{value}");
            while (sender.Events.Count > LocalRequestSender.KeptEvents)
            {
                sender.Events.Dequeue();
            }
        }
    }

    public string? DLCFile_GetName(nint dlcFile) => "";
}
