using System.Runtime.InteropServices;
using Fennick.TestFixtures.Backend;
using Varnex.Local.Boundary;

namespace Varnex.Abi;

internal static unsafe partial class Exports
{
    [UnmanagedCallersOnly]
    private static void Varnex_BaseConsole_SetLogLevel(nint console, int level)
        => Enter("Varnex_BaseConsole_SetLogLevel", [console, level]);

    [UnmanagedCallersOnly]
    private static void Varnex_BaseConsole_SetOnLogCallback(nint console, delegate* unmanaged<byte*, int> callback)
        => Enter("Varnex_BaseConsole_SetOnLogCallback", [console, (nint)callback]);

    [UnmanagedCallersOnly]
    private static nint Varnex_Utils_GetHelper(nint utils)
        => Enter("Varnex_Utils_GetHelper", [utils]).ToHandle();

    [UnmanagedCallersOnly]
    private static ulong Varnex_UtilsHelper_GetCurrentTimeStampInMillis(nint helper, int force)
        => Enter("Varnex_UtilsHelper_GetCurrentTimeStampInMillis", [helper, force != 0]).ToUInt64();

    [UnmanagedCallersOnly]
    private static void Varnex_RequestSender_LogEvent(nint requestSender, byte* type, byte* className, byte* eventName, byte* modifier, byte* action, int value)
        => Enter("Varnex_RequestSender_LogEvent", [requestSender, Utf8.Read(type), Utf8.Read(className), Utf8.Read(eventName), Utf8.Read(modifier), Utf8.Read(action), value]);

    [UnmanagedCallersOnly]
    private static byte* Varnex_DLCFile_GetName(nint dlcFile)
        => Enter("Varnex_DLCFile_GetName", [dlcFile]).ToText();
}
