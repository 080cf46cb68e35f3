/*
 * Provides the fake error entry points and publishes their addresses through AddError.
 * Varnex_Error_Alloc takes one error handle and returns another value as a handle, and the
 * remaining calls take an error handle to query or release.
 */
using System.Runtime.InteropServices;

namespace Fennick.TestFixtures.Backend;

internal static unsafe partial class FakeExports
{
    /// <summary>
    /// Nothing is allocated here; the fake's answer decides whether the returned handle differs
    /// from the transient one.
    /// </summary>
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

    /// <summary>
    /// The result is dropped, so a scripted answer for this call has no effect on the caller.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Varnex_Error_Release(nint error)
        => Enter("Varnex_Error_Release", [error]);

    /// <summary>
    /// Keys are plain strings that the compiler can't check against the method names, so a rename
    /// has to be made in both places.
    /// </summary>
    private static void AddError(Dictionary<string, nint> table)
    {
        table["Varnex_Error_Alloc"] = (nint)(delegate* unmanaged<nint, nint>)&Varnex_Error_Alloc;
        table["Varnex_Error_GetCode"] = (nint)(delegate* unmanaged<nint, uint>)&Varnex_Error_GetCode;
        table["Varnex_Error_IsHandledInternally"] = (nint)(delegate* unmanaged<nint, int>)&Varnex_Error_IsHandledInternally;
        table["Varnex_Error_IsRepeatable"] = (nint)(delegate* unmanaged<nint, int>)&Varnex_Error_IsRepeatable;
        table["Varnex_Error_Release"] = (nint)(delegate* unmanaged<nint, void>)&Varnex_Error_Release;
    }
}
