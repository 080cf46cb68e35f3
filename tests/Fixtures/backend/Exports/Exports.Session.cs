/*
 * Forwards the session calls to the current fake through Enter and converts its scripted answers
 * to C types. The connection handle that the refresh period call expects comes from
 * Varnex_Session_GetSessionConnection, so a script has to answer that one first.
 */
using System.Runtime.InteropServices;
using Fennick.TestFixtures.Backend;

namespace Varnex.Abi;

internal static unsafe partial class Exports
{
    [UnmanagedCallersOnly]
    private static int Varnex_Session_Send(nint session, ulong milliseconds)
        => Enter("Varnex_Session_Send", [session, milliseconds]).ToBool();

    [UnmanagedCallersOnly]
    private static byte* Varnex_Session_GetPlayerIdentifier(nint session, int cache)
        => Enter("Varnex_Session_GetPlayerIdentifier", [session, cache != 0]).ToText();

    [UnmanagedCallersOnly]
    private static nint Varnex_Session_GetSessionConnection(nint session)
        => Enter("Varnex_Session_GetSessionConnection", [session]).ToHandle();

    /// <summary>
    /// The callback receives an int and a text pointer after the id, not the handle and int of the
    /// factory events.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Varnex_Session_OnPlayerIdentifierState_Register(nint owner, ulong id, delegate* unmanaged<ulong, int, byte*, void> callback, int callOnce)
        => Enter("Varnex_Session_OnPlayerIdentifierState_Register", [owner, id, (nint)callback, callOnce != 0]);

    [UnmanagedCallersOnly]
    private static ulong Varnex_SessionConnection_GetRefreshPeriod(nint sessionConnection)
        => Enter("Varnex_SessionConnection_GetRefreshPeriod", [sessionConnection]).ToUInt64();
}
