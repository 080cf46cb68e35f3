/*
 * Provides the fake entry points for the console, the utils helper, the request sender and DLC
 * files, and publishes their addresses by name. Calls go through Enter, and AddConsole fills the
 * table with the matching function pointers.
 */
using System.Runtime.InteropServices;

namespace Fennick.TestFixtures.Backend;

internal static unsafe partial class FakeExports
{
    [UnmanagedCallersOnly]
    private static void Varnex_BaseConsole_SetLogLevel(nint console, int level)
        => Enter("Varnex_BaseConsole_SetLogLevel", [console, level]);

    /// <summary>
    /// The last type in a function pointer's list is its return type, so this callback takes one
    /// text pointer and returns an int. It has no owner or id, unlike the Register calls.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Varnex_BaseConsole_SetOnLogCallback(nint console, delegate* unmanaged<byte*, int> callback)
        => Enter("Varnex_BaseConsole_SetOnLogCallback", [console, (nint)callback]);

    [UnmanagedCallersOnly]
    private static nint Varnex_Utils_GetHelper(nint utils)
        => Enter("Varnex_Utils_GetHelper", [utils]).ToHandle();

    /// <summary>
    /// The time comes from the fake's answer and not from the system clock, which lets a test
    /// control it.
    /// </summary>
    [UnmanagedCallersOnly]
    private static ulong Varnex_UtilsHelper_GetCurrentTimeStampInMillis(nint helper, int force)
        => Enter("Varnex_UtilsHelper_GetCurrentTimeStampInMillis", [helper, force != 0]).ToUInt64();

    /// <summary>
    /// Five text arguments are read in the order they are declared; swapping two of them would
    /// still compile, since they share a type.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Varnex_RequestSender_LogEvent(nint requestSender, byte* type, byte* className, byte* eventName, byte* modifier, byte* action, int value)
        => Enter("Varnex_RequestSender_LogEvent", [requestSender, FakeText.Read(type), FakeText.Read(className), FakeText.Read(eventName), FakeText.Read(modifier), FakeText.Read(action), value]);

    [UnmanagedCallersOnly]
    private static byte* Varnex_DLCFile_GetName(nint dlcFile)
        => Enter("Varnex_DLCFile_GetName", [dlcFile]).ToText();

    private static void AddConsole(Dictionary<string, nint> table)
    {
        table["Varnex_BaseConsole_SetLogLevel"] = (nint)(delegate* unmanaged<nint, int, void>)&Varnex_BaseConsole_SetLogLevel;
        // The nested type must repeat the int-returning callback, or the address doesn't convert
        // to the pointer type.
        table["Varnex_BaseConsole_SetOnLogCallback"] = (nint)(delegate* unmanaged<nint, delegate* unmanaged<byte*, int>, void>)&Varnex_BaseConsole_SetOnLogCallback;
        table["Varnex_Utils_GetHelper"] = (nint)(delegate* unmanaged<nint, nint>)&Varnex_Utils_GetHelper;
        table["Varnex_UtilsHelper_GetCurrentTimeStampInMillis"] = (nint)(delegate* unmanaged<nint, int, ulong>)&Varnex_UtilsHelper_GetCurrentTimeStampInMillis;
        table["Varnex_RequestSender_LogEvent"] = (nint)(delegate* unmanaged<nint, byte*, byte*, byte*, byte*, byte*, int, void>)&Varnex_RequestSender_LogEvent;
        table["Varnex_DLCFile_GetName"] = (nint)(delegate* unmanaged<nint, byte*>)&Varnex_DLCFile_GetName;
    }
}
