namespace Varnex.Local.Boundary;

internal sealed unsafe partial class LocalLibrary
{
    public const ulong RefreshPeriodMillis = 300_000;

    // Queued commands go out at the next pump anyway.
    public bool Session_Send(nint session, ulong milliseconds) => Get<LocalSession>(session) != null;

    /// <summary>No player has signed in to this boundary yet: an empty text.</summary>
    public string? Session_GetPlayerIdentifier(nint session, bool cache) => Get<LocalSession>(session) != null ? "" : null;

    public nint Session_GetSessionConnection(nint session)
        => Get<LocalSession>(session) != null ? Single(ref m_sessionConnection).Handle : 0;

    public void Session_OnPlayerIdentifierState_Register(nint owner, ulong id, delegate* unmanaged<ulong, int, byte*, void> callback, bool callOnce)
    {
        lock (m_lock)
        {
            Get<LocalSession>(owner)?.PlayerIdentifierState.Add(id, (nint)callback, callOnce);
        }
    }

    public ulong SessionConnection_GetRefreshPeriod(nint sessionConnection)
        => Get<LocalSessionConnection>(sessionConnection) != null ? RefreshPeriodMillis : 0;
}
