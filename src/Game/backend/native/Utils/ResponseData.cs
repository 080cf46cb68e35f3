using System.Runtime.InteropServices;
using Fennick.Backend;

namespace Varnex.Utils;

/// <summary>
/// View of a command's answer; valid only during the callback that receives it. A value: an answer's view costs
/// nothing to hand out.
/// </summary>
public readonly struct ResponseData
{
    private readonly nint nativeRef;

    public ResponseData(nint nativeRef)
    {
        this.nativeRef = nativeRef;
    }

    public nint GetRef() => nativeRef;

    /// <summary>
    /// The answer's record at <paramref name="index"/> (-1: the command's own answer), or none. Read by the client's one JSON
    /// rule; malformed text throws to the command's callback, which catches and logs it.
    /// </summary>
    public unsafe T? GetCCRData<T>(int index)
    {
        // Read from the library's own UTF-8 text, which is freed after, also when the read throws.
        var json = Native.Varnex_ResponseData_TakeCCRData(nativeRef, index);
        if (json == null)
        {
            return default;
        }
        try
        {
            var text = MemoryMarshal.CreateReadOnlySpanFromNullTerminated(json);
            return text.IsEmpty ? default : BackendJson.Deserialize<T>(text);
        }
        finally
        {
            Native.FreeText(json);
        }
    }
}
