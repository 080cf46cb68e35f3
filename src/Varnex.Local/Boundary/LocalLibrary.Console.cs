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

    public ulong UtilsHelper_GetCurrentTimeStampInMillis(nint helper, bool force) => (ulong)m_backend.Clock.NowMillis;

    /// <summary>One analytics event, appended to the journal of the data directory.</summary>
    public void RequestSender_LogEvent(nint requestSender, string? type, string? className, string? eventName, string? modifier, string? action, int value)
    {
        string? player;
        lock (m_lock)
        {
            if (Get<LocalRequestSender>(requestSender) == null)
            {
                return;
            }
            player = m_playerId;
        }
        try
        {
            m_backend.Journal.Append(m_backend.Clock.NowMillis, player, type, className, eventName, modifier, action, value);
        }
        catch (IOException e)
        {
            Console(Varnex.Local.Server.LogLevels.Basic, $"Varnex.Local.Boundary.LocalLibrary.RequestSender_LogEvent: the journal could not be written: {e.Message}");
        }
    }

    public string? DLCFile_GetName(nint dlcFile) => "";
}
