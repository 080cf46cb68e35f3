namespace Varnex;

/// <summary>The base of every backend-library wrapper: one library handle, 0 meaning none.</summary>
public class RefHolder
{
    protected nint nativeRef;

    public RefHolder(nint nativeRef)
    {
        this.nativeRef = nativeRef;
    }

    public nint GetRef() => nativeRef;
}
