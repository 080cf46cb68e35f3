using Fennick.Backend;

namespace Varnex.Utils;

/// <summary>View of a command's answer; valid only during the callback that receives it.</summary>
public class ResponseData : RefHolder
{
    public ResponseData(nint nativeRef) : base(nativeRef)
    {
    }

    /// <summary>
    /// The answer's record at <paramref name="index"/> (-1: the command's own answer), or none. Read by the client's one JSON
    /// rule; malformed text throws to the command's callback, which catches and logs it.
    /// </summary>
    public T? GetCCRData<T>(int index)
    {
        var json = Native.Varnex_ResponseData_GetCCRData(nativeRef, index);
        return string.IsNullOrEmpty(json) ? default : BackendJson.Deserialize<T>(json);
    }
}
