using System.Runtime.InteropServices;
using Varnex.Local.Boundary;

namespace Varnex.Abi;

internal static unsafe partial class Exports
{
    [UnmanagedCallersOnly]
    private static int Varnex_Session_Send(nint session, ulong milliseconds)
    {
        try { return Library.Session_Send(session, milliseconds) ? 1 : 0; }
        catch (Exception e) { Fault("Varnex_Session_Send", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static byte* Varnex_Session_GetPlayerIdentifier(nint session, int cache)
    {
        try { return Utf8.Alloc(Library.Session_GetPlayerIdentifier(session, cache != 0)); }
        catch (Exception e) { Fault("Varnex_Session_GetPlayerIdentifier", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static nint Varnex_Session_GetSessionConnection(nint session)
    {
        try { return Library.Session_GetSessionConnection(session); }
        catch (Exception e) { Fault("Varnex_Session_GetSessionConnection", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_Session_OnPlayerIdentifierState_Register(nint owner, ulong id, delegate* unmanaged<ulong, int, byte*, void> callback, int callOnce)
    {
        try { Library.Session_OnPlayerIdentifierState_Register(owner, id, callback, callOnce != 0); }
        catch (Exception e) { Fault("Varnex_Session_OnPlayerIdentifierState_Register", e); }
    }

    [UnmanagedCallersOnly]
    private static ulong Varnex_SessionConnection_GetRefreshPeriod(nint sessionConnection)
    {
        try { return Library.SessionConnection_GetRefreshPeriod(sessionConnection); }
        catch (Exception e) { Fault("Varnex_SessionConnection_GetRefreshPeriod", e); return default; }
    }
}
