using System.Runtime.InteropServices;

namespace Desktop.Output;

/// <summary>
/// The Linux sound library prints its own errors straight to the terminal while the audio device is probed (a dozen
/// lines on a machine without a sound card). Its error handler is swapped for one that drops them while the device
/// opens; elsewhere, or when the library is not there, nothing changes.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static delegate* unmanaged<nint, void> s_SetHandler;

    /// <summary>True when the handler was swapped (call <see cref="Restore"/> then).</summary>
    public static bool Silence()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        if (s_SetHandler is null)
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var library) || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export))
            {
                return false;
            }
            s_SetHandler = (delegate* unmanaged<nint, void>)export;
        }
        s_SetHandler((nint)(delegate* unmanaged<nint, int, nint, int, nint, void>)&Drop);
        return true;
    }

    /// <summary>Back to the library's own handler.</summary>
    public static void Restore()
    {
        if (s_SetHandler is not null)
        {
            s_SetHandler(0);
        }
    }

    // the library's handler is variadic; the extra arguments are never read here
    [UnmanagedCallersOnly]
    private static void Drop(nint file, int line, nint function, int error, nint format)
    {
    }
}
