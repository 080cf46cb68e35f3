/*
 * Reads a downloadable file's name from the library handle it wraps.
 */
namespace Varnex.Context;

public class DLCFile : RefHolder
{
    public DLCFile(nint nativeRef) : base(nativeRef)
    {
    }

    public string? GetName() => Native.Varnex_DLCFile_GetName(nativeRef);
}
