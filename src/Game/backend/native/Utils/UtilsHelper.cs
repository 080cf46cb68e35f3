using Fennick.Utils;

namespace Varnex.Utils;

/// <summary>
/// The library's clock, synchronised with the backend; read from the main and the worker thread. The backend
/// client installs one as the source of <see cref="Time"/>.
/// </summary>
public class UtilsHelper : Object, IClockSource
{
    public UtilsHelper(nint nativeRef) : base(nativeRef)
    {
    }

    /// <summary>Milliseconds since the Unix epoch.</summary>
    public ulong GetCurrentTimeStampInMillis(bool force) => Native.Varnex_UtilsHelper_GetCurrentTimeStampInMillis(nativeRef, force);
}
