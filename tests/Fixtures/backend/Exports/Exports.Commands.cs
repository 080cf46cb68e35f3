using System.Runtime.InteropServices;
using Fennick.TestFixtures.Backend;
using Varnex.Local.Boundary;

namespace Varnex.Abi;

internal static unsafe partial class Exports
{
    [UnmanagedCallersOnly]
    private static nint Varnex_BaseCommand_BaseCommand(byte* name, int type)
        => Enter("Varnex_BaseCommand_BaseCommand", [Utf8.Read(name), type]).ToHandle();

    [UnmanagedCallersOnly]
    private static int Varnex_BaseCommand_Send(nint command, int force)
        => Enter("Varnex_BaseCommand_Send", [command, force != 0]).ToBool();

    [UnmanagedCallersOnly]
    private static int Varnex_BaseCommand_SendWithData(nint command, byte* json, int force)
        => Enter("Varnex_BaseCommand_SendWithData", [command, Utf8.Read(json), force != 0]).ToBool();

    [UnmanagedCallersOnly]
    private static void Varnex_BaseCommand_OnSuccess_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, void> callback, int callOnce)
        => Enter("Varnex_BaseCommand_OnSuccess_Register", [owner, id, (nint)callback, callOnce != 0]);

    [UnmanagedCallersOnly]
    private static void Varnex_BaseCommand_OnFail_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, nint, void> callback, int callOnce)
        => Enter("Varnex_BaseCommand_OnFail_Register", [owner, id, (nint)callback, callOnce != 0]);

    [UnmanagedCallersOnly]
    private static int Varnex_Commands_GetLeaderboard_SendWith(nint command, nint leaderboard, int start, int count, int acp, int force)
        => Enter("Varnex_Commands_GetLeaderboard_SendWith", [command, leaderboard, start, count, acp != 0, force != 0]).ToBool();

    [UnmanagedCallersOnly]
    private static int Varnex_Commands_Deactivate_RequestDeactivation_SendWith(nint command, int force)
        => Enter("Varnex_Commands_Deactivate_RequestDeactivation_SendWith", [command, force != 0]).ToBool();

    [UnmanagedCallersOnly]
    private static int Varnex_Commands_Deactivate_VerifyDeactivation_SendWith(nint command, byte* token, int force)
        => Enter("Varnex_Commands_Deactivate_VerifyDeactivation_SendWith", [command, Utf8.Read(token), force != 0]).ToBool();

    [UnmanagedCallersOnly]
    private static int Varnex_Commands_Buy_SendWith(nint command, byte* product, byte* token, int autoRenewing, int force)
        => Enter("Varnex_Commands_Buy_SendWith", [command, Utf8.Read(product), Utf8.Read(token), autoRenewing != 0, force != 0]).ToBool();

    [UnmanagedCallersOnly]
    private static int Varnex_Commands_GetFriends_SendWith(nint command, int kind, byte* identifiers, int force)
        => Enter("Varnex_Commands_GetFriends_SendWith", [command, kind, Utf8.Read(identifiers), force != 0]).ToBool();

    [UnmanagedCallersOnly]
    private static byte* Varnex_ResponseData_GetCCRData(nint responseData, int index)
        => Enter("Varnex_ResponseData_GetCCRData", [responseData, index]).ToText();
}
