using System.Runtime.InteropServices;
using Varnex.Local.Boundary;

namespace Varnex.Abi;

internal static unsafe partial class Exports
{
    [UnmanagedCallersOnly]
    private static nint Varnex_Error_Alloc(nint transientError)
    {
        try { return Library.Error_Alloc(transientError); }
        catch (Exception e) { Fault("Varnex_Error_Alloc", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static uint Varnex_Error_GetCode(nint error)
    {
        try { return Library.Error_GetCode(error); }
        catch (Exception e) { Fault("Varnex_Error_GetCode", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static int Varnex_Error_IsHandledInternally(nint error)
    {
        try { return Library.Error_IsHandledInternally(error) ? 1 : 0; }
        catch (Exception e) { Fault("Varnex_Error_IsHandledInternally", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static int Varnex_Error_IsRepeatable(nint error)
    {
        try { return Library.Error_IsRepeatable(error) ? 1 : 0; }
        catch (Exception e) { Fault("Varnex_Error_IsRepeatable", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_Error_Release(nint error)
    {
        try { Library.Error_Release(error); }
        catch (Exception e) { Fault("Varnex_Error_Release", e); }
    }
}
