/*
 * Provides the four fake entry points that take no arguments and return a handle, and publishes
 * their addresses through AddObject.
 */
using System.Runtime.InteropServices;

namespace Fennick.TestFixtures.Backend;

internal static unsafe partial class FakeExports
{
    [UnmanagedCallersOnly]
    private static nint Varnex_Object_GetSettings()
        => Enter("Varnex_Object_GetSettings", []).ToHandle();

    [UnmanagedCallersOnly]
    private static nint Varnex_Object_GetSession()
        => Enter("Varnex_Object_GetSession", []).ToHandle();

    [UnmanagedCallersOnly]
    private static nint Varnex_Object_GetUtils()
        => Enter("Varnex_Object_GetUtils", []).ToHandle();

    [UnmanagedCallersOnly]
    private static nint Varnex_Object_GetConsole()
        => Enter("Varnex_Object_GetConsole", []).ToHandle();

    /// <summary>
    /// Code that looks up an export by name depends on these keys to reach its first handles, which
    /// the settings, session, utils and console calls then need.
    /// </summary>
    private static void AddObject(Dictionary<string, nint> table)
    {
        // With a single type in the list, the pointer takes nothing and returns nint.
        table["Varnex_Object_GetSettings"] = (nint)(delegate* unmanaged<nint>)&Varnex_Object_GetSettings;
        table["Varnex_Object_GetSession"] = (nint)(delegate* unmanaged<nint>)&Varnex_Object_GetSession;
        table["Varnex_Object_GetUtils"] = (nint)(delegate* unmanaged<nint>)&Varnex_Object_GetUtils;
        table["Varnex_Object_GetConsole"] = (nint)(delegate* unmanaged<nint>)&Varnex_Object_GetConsole;
    }
}
