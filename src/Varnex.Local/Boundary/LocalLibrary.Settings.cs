/*
 * Holds the game's settings, which take effect when the pump next reads them. Nearly all setters
 * and getters go through WithSettings and FromSettings, which resolve the handle and touch the
 * object under the lock, so OpenSession and SendCommands read a consistent set.
 */
namespace Varnex.Local.Boundary;

internal sealed unsafe partial class LocalLibrary
{
    /// <summary>
    /// The change runs under the lock and must stay short. An unknown handle is ignored without a
    /// sign to the caller.
    /// </summary>
    private void WithSettings(nint settings, Action<LocalSettings> change)
    {
        lock (m_lock)
        {
            if (Get<LocalSettings>(settings) is { } found)
            {
                change(found);
            }
        }
    }

    private T FromSettings<T>(nint settings, Func<LocalSettings, T> read, T fallback)
    {
        lock (m_lock)
        {
            return Get<LocalSettings>(settings) is { } found ? read(found) : fallback;
        }
    }

    public void Settings_SetGameLanguage(nint settings, string? language) => WithSettings(settings, s => s.GameLanguage = language);

    public bool Settings_SetGooglePlayIdentifier(nint settings, string? identifier, bool reopen)
    {
        // Set inside the lambda, so the result tells whether the handle was valid, not whether a
        // new sign-in was requested.
        var known = false;
        WithSettings(settings, s =>
        {
            // Another account after the sign-in: the library signs in again with it.
            if (m_manager is { Started: true } && reopen && !string.IsNullOrEmpty(identifier) && identifier != m_playerId)
            {
                // OpenSession picks this up at the next pump. It needs a started manager, the
                // reopen argument and a non-empty identifier other than the current player's;
                // otherwise the identifier is only stored, for whichever sign-in comes next.
                m_reopenPending = true;
            }
            s.GooglePlayIdentifier = identifier;
            known = true;
        });
        return known;
    }

    public void Settings_SetSecretKey(nint settings, string? secret) => WithSettings(settings, s => s.SecretKey = secret);

    public void Settings_SetRemoteNotificationsToken(nint settings, string? token) => WithSettings(settings, s => s.RemoteNotificationsToken = token);

    /// <summary>
    /// Zero means queued commands don't expire.
    /// </summary>
    public void Settings_SetTimeout(nint settings, uint milliseconds) => WithSettings(settings, s => s.Timeout = milliseconds);

    public void Settings_SetDLCTimeout(nint settings, uint milliseconds) => WithSettings(settings, s => s.DLCTimeout = milliseconds);

    /// <summary>
    /// Null becomes an empty text. SendCommands notices the difference from m_nickSent and passes
    /// the name on.
    /// </summary>
    public void Settings_SetNick(nint settings, string? nick) => WithSettings(settings, s => s.Nick = nick ?? "");

    /// <summary>
    /// Zero means no limit on a batch.
    /// </summary>
    public void Settings_SetMaxCommandsInBatch(nint settings, uint count) => WithSettings(settings, s => s.MaxCommandsInBatch = count);

    public string? Settings_GetGooglePlayIdentifier(nint settings) => FromSettings(settings, s => s.GooglePlayIdentifier, null);

    /// <summary>
    /// The identifier comes from the backend; the handle is only checked for validity.
    /// </summary>
    public string? Settings_GetDeviceIdentifier(nint settings) => Get<LocalSettings>(settings) != null ? m_backend.DeviceIdentifier() : null;

    public string? Settings_GetDeviceModel(nint settings) => FromSettings(settings, _ => "Desktop", null);

    public string? Settings_GetOSVersion(nint settings) => FromSettings(settings, _ => Environment.OSVersion.VersionString, null);

    /// <summary>
    /// An unknown handle gives an empty text here, where the other text getters give null.
    /// </summary>
    public string? Settings_GetNick(nint settings) => FromSettings(settings, s => s.Nick, "");

    public bool Settings_IsSandbox(nint settings) => false;

    public void Settings_AddServer(nint settings, nint server)
    {
        // The server's handle must resolve as well; the settings keep the handle, not the object.
        if (Get<LocalServer>(server) != null)
        {
            WithSettings(settings, s => s.Servers.Add(server));
        }
    }

    public void Settings_AddBlob(nint settings, nint blob)
    {
        if (Get<LocalBlob>(blob) != null)
        {
            WithSettings(settings, s => s.Blobs.Add(blob));
        }
    }

    public void Settings_UseWebSocket(nint settings, bool use) => WithSettings(settings, s => s.UseWebSocket = use);

    public nint Server_Server(string? address, uint port, int type)
        => Add(new LocalServer { Address = address, Port = port, Type = type }).Handle;
}
