namespace Varnex.Context;

/// <summary>View of any library data object: blobs, errors, data items and warnings.</summary>
public class BaseData : Object
{
    public BaseData(nint nativeRef) : base(nativeRef)
    {
    }
}
