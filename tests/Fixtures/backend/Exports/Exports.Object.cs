/*
 * Supplies the settings, session, utils and console handles that other calls take as their first
 * argument; with no arguments of their own, these calls differ to the fake only by name.
 */
using System.Runtime.InteropServices;
using Fennick.TestFixtures.Backend;

namespace Varnex.Abi;

internal static unsafe partial class Exports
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
}
