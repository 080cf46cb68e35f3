/*
 * Wraps the native error exports, which take and return errors as plain nint handles. No method
 * here records or checks a handle, so the caller must pair Varnex_Error_Alloc with
 * Varnex_Error_Release and stop using a handle once it is released.
 */
using Varnex.Binding;

namespace Varnex;

public static unsafe partial class Native
{
    private static readonly EntryPoint s_Error_Alloc = new("Varnex_Error_Alloc");
    private static readonly EntryPoint s_Error_GetCode = new("Varnex_Error_GetCode");
    private static readonly EntryPoint s_Error_IsHandledInternally = new("Varnex_Error_IsHandledInternally");
    private static readonly EntryPoint s_Error_IsRepeatable = new("Varnex_Error_IsRepeatable");
    private static readonly EntryPoint s_Error_Release = new("Varnex_Error_Release");

    /// <summary>
    /// Takes one handle and returns another; only the caller holds the result.
    /// </summary>
    public static nint Varnex_Error_Alloc(nint transientError)
    {
        var fn = (delegate* unmanaged<nint, nint>)s_Error_Alloc.Address;
        return fn(transientError);
    }

    public static uint Varnex_Error_GetCode(nint error)
    {
        var fn = (delegate* unmanaged<nint, uint>)s_Error_GetCode.Address;
        return fn(error);
    }

    public static bool Varnex_Error_IsHandledInternally(nint error)
    {
        var fn = (delegate* unmanaged<nint, int>)s_Error_IsHandledInternally.Address;
        // The native flag is an int, and any non-zero value, 1 or -1 alike, becomes true.
        return fn(error) != 0;
    }

    public static bool Varnex_Error_IsRepeatable(nint error)
    {
        var fn = (delegate* unmanaged<nint, int>)s_Error_IsRepeatable.Address;
        return fn(error) != 0;
    }

    public static void Varnex_Error_Release(nint error)
    {
        var fn = (delegate* unmanaged<nint, void>)s_Error_Release.Address;
        fn(error);
    }
}
