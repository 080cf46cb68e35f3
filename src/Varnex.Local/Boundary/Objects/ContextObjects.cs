/*
 * Holds the state of the library's single objects and of servers and request senders as plain
 * fields, without logic of their own. LocalLibrary has one slot each for the manager, settings,
 * session, session connection, utils, clock and console, and reads the settings and console under
 * its lock when it delivers log lines.
 */
namespace Varnex.Local.Boundary;

internal sealed class LocalManager : LocalObject
{
    public nint OnDataUpdate;
    public nint OnActiveAnotherPlayer;
    public nint OnStart;
    public nint OnBeforeSend;
    public nint OnDLCUpdate;
    public nint OnLogsRequest;
    public bool Started;
    public bool Paused;
}

internal sealed class LocalSettings : LocalObject
{
    public string? GameLanguage;
    public string? GooglePlayIdentifier;
    /// <summary>
    /// This and RemoteNotificationsToken are replaced by *** in log lines before delivery; null or
    /// empty values are skipped.
    /// </summary>
    public string? SecretKey;
    public string? RemoteNotificationsToken;
    public uint Timeout;
    public uint DLCTimeout;
    public string Nick = "";
    public uint MaxCommandsInBatch;
    public bool UseWebSocket;
    public readonly List<nint> Servers = new();
    public readonly List<nint> Blobs = new();
}

internal sealed class LocalServer : LocalObject
{
    public string? Address;
    public uint Port;
    public int Type;
}

internal sealed class LocalSession : LocalObject
{
    public readonly Registrations PlayerIdentifierState = new();
}

internal sealed class LocalSessionConnection : LocalObject
{
}

internal sealed class LocalUtils : LocalObject
{
}

internal sealed class LocalClock : LocalObject
{
}

internal sealed class LocalConsole : LocalObject
{
    /// <summary>
    /// The highest level still delivered: at 2, a line of level 2 passes and one of level 3 is
    /// dropped.
    /// </summary>
    public int Level;
    /// <summary>
    /// At 0, the queued lines are discarded by the next delivery instead of being kept for a later
    /// callback.
    /// </summary>
    public nint OnLog;
}

internal sealed class LocalRequestSender : LocalObject
{
}
