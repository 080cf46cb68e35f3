/*
 * Provides the fake session entry points, which pass their arguments to Enter and convert its
 * result, and publishes their addresses through AddSession.
 */
using System.Runtime.InteropServices;

namespace Fennick.TestFixtures.Backend;

internal static unsafe partial class FakeExports
{
    /// <summary>
    /// The milliseconds stay a ulong when boxed, so a handler must unbox them as ulong and not as
    /// the uint that the settings timeouts use.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int Varnex_Session_Send(nint session, ulong milliseconds)
        => Enter("Varnex_Session_Send", [session, milliseconds]).ToBool();

    /// <summary>
    /// The cache flag reaches the fake as a bool, so a script can answer cached and uncached reads
    /// differently.
    /// </summary>
    [UnmanagedCallersOnly]
    private static byte* Varnex_Session_GetPlayerIdentifier(nint session, int cache)
        => Enter("Varnex_Session_GetPlayerIdentifier", [session, cache != 0]).ToText();

    [UnmanagedCallersOnly]
    private static nint Varnex_Session_GetSessionConnection(nint session)
        => Enter("Varnex_Session_GetSessionConnection", [session]).ToHandle();

    /// <summary>
    /// An int and a text pointer follow the id in this callback.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Varnex_Session_OnPlayerIdentifierState_Register(nint owner, ulong id, delegate* unmanaged<ulong, int, byte*, void> callback, int callOnce)
        => Enter("Varnex_Session_OnPlayerIdentifierState_Register", [owner, id, (nint)callback, callOnce != 0]);

    [UnmanagedCallersOnly]
    private static ulong Varnex_SessionConnection_GetRefreshPeriod(nint sessionConnection)
        => Enter("Varnex_SessionConnection_GetRefreshPeriod", [sessionConnection]).ToUInt64();

    private static void AddSession(Dictionary<string, nint> table)
    {
        table["Varnex_Session_Send"] = (nint)(delegate* unmanaged<nint, ulong, int>)&Varnex_Session_Send;
        table["Varnex_Session_GetPlayerIdentifier"] = (nint)(delegate* unmanaged<nint, int, byte*>)&Varnex_Session_GetPlayerIdentifier;
        table["Varnex_Session_GetSessionConnection"] = (nint)(delegate* unmanaged<nint, nint>)&Varnex_Session_GetSessionConnection;
        // The callback shape differs from the blob and factory events, and the compiler rejects
        // the address if the nested type doesn't match the method.
        table["Varnex_Session_OnPlayerIdentifierState_Register"] = (nint)(delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, int, byte*, void>, int, void>)&Varnex_Session_OnPlayerIdentifierState_Register;
        table["Varnex_SessionConnection_GetRefreshPeriod"] = (nint)(delegate* unmanaged<nint, ulong>)&Varnex_SessionConnection_GetRefreshPeriod;
    }
}
