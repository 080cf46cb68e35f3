/*
 * Serves the game's calls on a session handle. These methods only read or mark shared state under
 * the lock; sending and calling back happen in the pump, through SendCommands and OpenSession.
 */
namespace Varnex.Local.Boundary;

internal sealed unsafe partial class LocalLibrary
{
    public const ulong RefreshPeriodMillis = 300_000;

    /// <summary>Sends the queued commands at the next pump; false when nothing waits.</summary>
    public bool Session_Send(nint session, ulong milliseconds)
    {
        lock (m_lock)
        {
            if (Get<LocalSession>(session) == null || m_queue.Count == 0)
            {
                return false;
            }
            // Just a flag: SendCommands reads it at the next pump that isn't paused and then
            // ignores the flush delay.
            m_flushRequested = true;
            return true;
        }
    }

    /// <summary>The signed-in player; an empty text before the sign-in.</summary>
    public string? Session_GetPlayerIdentifier(nint session, bool cache)
    {
        lock (m_lock)
        {
            // An unknown handle gives null, which differs from the empty text of a valid session.
            return Get<LocalSession>(session) != null ? m_playerId ?? "" : null;
        }
    }

    public nint Session_GetSessionConnection(nint session)
        => Get<LocalSession>(session) != null ? Single(ref m_sessionConnection).Handle : 0;

    public void Session_OnPlayerIdentifierState_Register(nint owner, ulong id, delegate* unmanaged<ulong, int, byte*, void> callback, bool callOnce)
    {
        lock (m_lock)
        {
            // An unknown owner is ignored. OpenSession calls what is registered on the current
            // session.
            Get<LocalSession>(owner)?.PlayerIdentifierState.Add(id, (nint)callback, callOnce);
        }
    }

    public ulong SessionConnection_GetRefreshPeriod(nint sessionConnection)
        => Get<LocalSessionConnection>(sessionConnection) != null ? RefreshPeriodMillis : 0;
}
