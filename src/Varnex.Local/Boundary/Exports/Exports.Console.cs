using System.Runtime.InteropServices;
using Varnex.Local.Boundary;

namespace Varnex.Abi;

internal static unsafe partial class Exports
{
    [UnmanagedCallersOnly]
    private static void Varnex_BaseConsole_SetLogLevel(nint console, int level)
    {
        try { Library.BaseConsole_SetLogLevel(console, level); }
        catch (Exception e) { Fault("Varnex_BaseConsole_SetLogLevel", e); }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_BaseConsole_SetOnLogCallback(nint console, delegate* unmanaged<byte*, int> callback)
    {
        try { Library.BaseConsole_SetOnLogCallback(console, callback); }
        catch (Exception e) { Fault("Varnex_BaseConsole_SetOnLogCallback", e); }
    }

    [UnmanagedCallersOnly]
    private static nint Varnex_Utils_GetHelper(nint utils)
    {
        try { return Library.Utils_GetHelper(utils); }
        catch (Exception e) { Fault("Varnex_Utils_GetHelper", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static ulong Varnex_UtilsHelper_GetCurrentTimeStampInMillis(nint helper, int force)
    {
        try { return Library.UtilsHelper_GetCurrentTimeStampInMillis(helper, force != 0); }
        catch (Exception e) { Fault("Varnex_UtilsHelper_GetCurrentTimeStampInMillis", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_RequestSender_LogEvent(nint requestSender, byte* type, byte* className, byte* eventName, byte* modifier, byte* action, int value)
    {
        try { Library.RequestSender_LogEvent(requestSender, Utf8.Read(type), Utf8.Read(className), Utf8.Read(eventName), Utf8.Read(modifier), Utf8.Read(action), value); }
        catch (Exception e) { Fault("Varnex_RequestSender_LogEvent", e); }
    }

    [UnmanagedCallersOnly]
    private static byte* Varnex_DLCFile_GetName(nint dlcFile)
    {
        try { return Utf8.Alloc(Library.DLCFile_GetName(dlcFile)); }
        catch (Exception e) { Fault("Varnex_DLCFile_GetName", e); return default; }
    }
}
