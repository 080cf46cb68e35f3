using System.Runtime.InteropServices;
using Varnex.Local.Boundary;

namespace Varnex.Abi;

internal static unsafe partial class Exports
{
    [UnmanagedCallersOnly]
    private static nint Varnex_Object_GetSettings()
    {
        try { return Library.Object_GetSettings(); }
        catch (Exception e) { Fault("Varnex_Object_GetSettings", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static nint Varnex_Object_GetSession()
    {
        try { return Library.Object_GetSession(); }
        catch (Exception e) { Fault("Varnex_Object_GetSession", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static nint Varnex_Object_GetUtils()
    {
        try { return Library.Object_GetUtils(); }
        catch (Exception e) { Fault("Varnex_Object_GetUtils", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static nint Varnex_Object_GetConsole()
    {
        try { return Library.Object_GetConsole(); }
        catch (Exception e) { Fault("Varnex_Object_GetConsole", e); return default; }
    }
}
