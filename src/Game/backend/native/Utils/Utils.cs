namespace Varnex.Utils;

/// <summary>View of the library's one utils object.</summary>
public class Utils : Object
{
    public Utils(nint nativeRef) : base(nativeRef)
    {
    }

    public UtilsHelper GetHelper() => new(Native.Varnex_Utils_GetHelper(nativeRef));
}
