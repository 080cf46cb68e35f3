using System.Runtime.InteropServices;
using System.Text;

namespace Fennick.TestFixtures.Backend;

internal static unsafe class FakeText
{
    public static string? Read(byte* text)
        => text == null ? null : Encoding.UTF8.GetString(MemoryMarshal.CreateReadOnlySpanFromNullTerminated(text));

    /// <summary>The raw UTF-8 bytes of a text argument, to check the encoding itself.</summary>
    public static byte[]? RawBytes(byte* text)
        => text == null ? null : MemoryMarshal.CreateReadOnlySpanFromNullTerminated(text).ToArray();

    public static byte[] Bytes(byte* data, ulong length)
        => length == 0 ? [] : new ReadOnlySpan<byte>(data, checked((int)length)).ToArray();

    /// <summary>A NUL-terminated UTF-8 copy in C memory; a null text gives a null pointer.</summary>
    public static byte* Alloc(string? text)
    {
        if (text == null)
        {
            return null;
        }
        var count = Encoding.UTF8.GetByteCount(text);
        var block = (byte*)NativeMemory.Alloc((nuint)count + 1);
        Encoding.UTF8.GetBytes(text, new Span<byte>(block, count));
        block[count] = 0;
        return block;
    }
}
