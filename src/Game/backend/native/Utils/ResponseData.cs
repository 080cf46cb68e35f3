using Newtonsoft.Json;

namespace Varnex.Utils;

/// <summary>View of a command's answer; valid only during the callback that receives it.</summary>
public class ResponseData : RefHolder
{
    public ResponseData(nint nativeRef) : base(nativeRef)
    {
    }

    /// <summary>The answer's record at <paramref name="index"/> (-1: the command's own answer), or none.</summary>
    public T? GetCCRData<T>(int index)
    {
        var json = Native.Varnex_ResponseData_GetCCRData(nativeRef, index);
        return string.IsNullOrEmpty(json) ? default : JsonConvert.DeserializeObject<T>(json);
    }
}
