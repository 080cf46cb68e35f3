namespace Varnex.Utils;

/// <summary>The library's clock, synchronised with the backend; read from the main and the worker thread.</summary>
public class UtilsHelper : Object
{
    public UtilsHelper(nint nativeRef) : base(nativeRef)
    {
    }

    /// <summary>Milliseconds since the Unix epoch.</summary>
    public ulong GetCurrentTimeStampInMillis(bool force) => Native.Varnex_UtilsHelper_GetCurrentTimeStampInMillis(nativeRef, force);
}
