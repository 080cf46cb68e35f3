using System.Runtime.InteropServices;
using Varnex.Local.Boundary;

namespace Varnex.Abi;

internal static unsafe partial class Exports
{
    [UnmanagedCallersOnly]
    private static nint Varnex_BaseCommand_BaseCommand(byte* name, int type)
    {
        try { return Library.BaseCommand_BaseCommand(Utf8.Read(name), type); }
        catch (Exception e) { Fault("Varnex_BaseCommand_BaseCommand", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static int Varnex_BaseCommand_Send(nint command, int force)
    {
        try { return Library.BaseCommand_Send(command, force != 0) ? 1 : 0; }
        catch (Exception e) { Fault("Varnex_BaseCommand_Send", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static int Varnex_BaseCommand_SendWithData(nint command, byte* json, int force)
    {
        try { return Library.BaseCommand_SendWithData(command, Utf8.Read(json), force != 0) ? 1 : 0; }
        catch (Exception e) { Fault("Varnex_BaseCommand_SendWithData", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_BaseCommand_OnSuccess_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, void> callback, int callOnce)
    {
        try { Library.BaseCommand_OnSuccess_Register(owner, id, callback, callOnce != 0); }
        catch (Exception e) { Fault("Varnex_BaseCommand_OnSuccess_Register", e); }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_BaseCommand_OnFail_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, nint, void> callback, int callOnce)
    {
        try { Library.BaseCommand_OnFail_Register(owner, id, callback, callOnce != 0); }
        catch (Exception e) { Fault("Varnex_BaseCommand_OnFail_Register", e); }
    }

    [UnmanagedCallersOnly]
    private static int Varnex_Commands_GetLeaderboard_SendWith(nint command, nint leaderboard, int start, int count, int acp, int force)
    {
        try { return Library.Commands_GetLeaderboard_SendWith(command, leaderboard, start, count, acp != 0, force != 0) ? 1 : 0; }
        catch (Exception e) { Fault("Varnex_Commands_GetLeaderboard_SendWith", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static int Varnex_Commands_Deactivate_RequestDeactivation_SendWith(nint command, int force)
    {
        try { return Library.Commands_Deactivate_RequestDeactivation_SendWith(command, force != 0) ? 1 : 0; }
        catch (Exception e) { Fault("Varnex_Commands_Deactivate_RequestDeactivation_SendWith", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static int Varnex_Commands_Deactivate_VerifyDeactivation_SendWith(nint command, byte* token, int force)
    {
        try { return Library.Commands_Deactivate_VerifyDeactivation_SendWith(command, Utf8.Read(token), force != 0) ? 1 : 0; }
        catch (Exception e) { Fault("Varnex_Commands_Deactivate_VerifyDeactivation_SendWith", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static int Varnex_Commands_Buy_SendWith(nint command, byte* product, byte* token, int autoRenewing, int force)
    {
        try { return Library.Commands_Buy_SendWith(command, Utf8.Read(product), Utf8.Read(token), autoRenewing != 0, force != 0) ? 1 : 0; }
        catch (Exception e) { Fault("Varnex_Commands_Buy_SendWith", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static int Varnex_Commands_GetFriends_SendWith(nint command, int kind, byte* identifiers, int force)
    {
        try { return Library.Commands_GetFriends_SendWith(command, kind, Utf8.Read(identifiers), force != 0) ? 1 : 0; }
        catch (Exception e) { Fault("Varnex_Commands_GetFriends_SendWith", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static byte* Varnex_ResponseData_GetCCRData(nint responseData, int index)
    {
        try { return Utf8.Alloc(Library.ResponseData_GetCCRData(responseData, index)); }
        catch (Exception e) { Fault("Varnex_ResponseData_GetCCRData", e); return default; }
    }
}
