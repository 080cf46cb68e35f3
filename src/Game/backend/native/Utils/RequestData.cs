namespace Varnex.Utils;

/// <summary>A request the library is about to send, handed to the manager's before-send callback.</summary>
public class RequestData : RefHolder
{
    public RequestData(nint nativeRef) : base(nativeRef)
    {
    }
}
