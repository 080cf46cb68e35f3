using System.Runtime.InteropServices;

namespace Fennick.TestFixtures.Backend;

internal static unsafe class FakeText
{
    /// <summary>The raw UTF-8 bytes of a text argument, to check the encoding itself.</summary>
    public static byte[]? RawBytes(byte* text)
        => text == null ? null : MemoryMarshal.CreateReadOnlySpanFromNullTerminated(text).ToArray();

    public static byte[] Bytes(byte* data, ulong length)
        => length == 0 ? [] : new ReadOnlySpan<byte>(data, checked((int)length)).ToArray();
}
