using System.Runtime.InteropServices;
using System.Text;

namespace Varnex.Local.Boundary;

internal static unsafe class Utf8
{
    /// <summary>A text the caller passed in; it lives only for the call, so it is copied.</summary>
    public static string? Read(byte* text)
        => text == null ? null : Encoding.UTF8.GetString(MemoryMarshal.CreateReadOnlySpanFromNullTerminated(text));

    /// <summary>A fresh C-allocated copy for every returned text: the caller frees it with C free.</summary>
    public static byte* Alloc(string? text) => text == null ? null : Alloc(text.AsSpan());

    public static byte* Alloc(ReadOnlySpan<char> text)
    {
        var count = Encoding.UTF8.GetByteCount(text);
        var block = (byte*)NativeMemory.Alloc((nuint)count + 1);
        Encoding.UTF8.GetBytes(text, new Span<byte>(block, count));
        block[count] = 0;
        return block;
    }
}
