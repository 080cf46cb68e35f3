using System.Runtime.InteropServices;
using Fennick.TestFixtures.Backend;

namespace Varnex.Abi;

internal static unsafe partial class Exports
{
    [UnmanagedCallersOnly]
    private static nint Varnex_Error_Alloc(nint transientError)
        => Enter("Varnex_Error_Alloc", [transientError]).ToHandle();

    [UnmanagedCallersOnly]
    private static uint Varnex_Error_GetCode(nint error)
        => Enter("Varnex_Error_GetCode", [error]).ToUInt32();

    [UnmanagedCallersOnly]
    private static int Varnex_Error_IsHandledInternally(nint error)
        => Enter("Varnex_Error_IsHandledInternally", [error]).ToBool();

    [UnmanagedCallersOnly]
    private static int Varnex_Error_IsRepeatable(nint error)
        => Enter("Varnex_Error_IsRepeatable", [error]).ToBool();

    [UnmanagedCallersOnly]
    private static void Varnex_Error_Release(nint error)
        => Enter("Varnex_Error_Release", [error]);
}
