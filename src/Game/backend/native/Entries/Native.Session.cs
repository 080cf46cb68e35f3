/*
 * Covers the native session: sending, reading the player identifier, watching that identifier's
 * state, and reaching the session's connection object. The starting handle comes from
 * Varnex_Object_GetSession.
 */
using Varnex.Binding;

namespace Varnex;

public static unsafe partial class Native
{
    private static readonly EntryPoint s_Session_Send = new("Varnex_Session_Send");
    private static readonly EntryPoint s_Session_GetPlayerIdentifier = new("Varnex_Session_GetPlayerIdentifier");
    private static readonly EntryPoint s_Session_GetSessionConnection = new("Varnex_Session_GetSessionConnection");
    private static readonly EntryPoint s_Session_OnPlayerIdentifierState_Register = new("Varnex_Session_OnPlayerIdentifierState_Register");
    private static readonly EntryPoint s_SessionConnection_GetRefreshPeriod = new("Varnex_SessionConnection_GetRefreshPeriod");

    /// <summary>
    /// The time is a 64-bit millisecond count, wider than the 32-bit timeouts in the settings
    /// methods.
    /// </summary>
    public static bool Varnex_Session_Send(nint session, ulong milliseconds)
    {
        var fn = (delegate* unmanaged<nint, ulong, int>)s_Session_Send.Address;
        return fn(session, milliseconds) != 0;
    }

    public static string? Varnex_Session_GetPlayerIdentifier(nint session, bool cache)
    {
        var fn = (delegate* unmanaged<nint, int, byte*>)s_Session_GetPlayerIdentifier.Address;
        return Utf8Text.Take(fn(session, cache ? 1 : 0));
    }

    /// <summary>
    /// The returned handle is the one to pass to Varnex_SessionConnection_GetRefreshPeriod; the
    /// session handle itself is a different object.
    /// </summary>
    public static nint Varnex_Session_GetSessionConnection(nint session)
    {
        var fn = (delegate* unmanaged<nint, nint>)s_Session_GetSessionConnection.Address;
        return fn(session);
    }

    /// <summary>
    /// The callback's last parameter is a raw byte pointer that bypasses Utf8Text.Take, so the
    /// target must decode the text itself and be ready for null.
    /// </summary>
    public static void Varnex_Session_OnPlayerIdentifierState_Register(nint owner, ulong id, delegate* unmanaged<ulong, int, byte*, void> callback, bool callOnce)
    {
        var fn = (delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, int, byte*, void>, int, void>)s_Session_OnPlayerIdentifierState_Register.Address;
        fn(owner, id, callback, callOnce ? 1 : 0);
    }

    public static ulong Varnex_SessionConnection_GetRefreshPeriod(nint sessionConnection)
    {
        var fn = (delegate* unmanaged<nint, ulong>)s_SessionConnection_GetRefreshPeriod.Address;
        return fn(sessionConnection);
    }
}
