/*
 * Checks the first 24 bytes of a stream for a PNG signature and header chunk and takes the size
 * from them, consuming those bytes.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>Reads an image's size from the PNG signature and IHDR chunk, without decoding it.</summary>
internal static class PngHeader
{
    private static ReadOnlySpan<byte> Signature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    public static bool TryReadSize(Stream stream, out int width, out int height)
    {
        width = height = 0;
        Span<byte> head = stackalloc byte[24];
        // A short stream yields a smaller count instead of an exception, and so returns false.
        if (stream.ReadAtLeast(head, head.Length, false) < head.Length || !head[..8].SequenceEqual(Signature)
            || head[12] != (byte)'I' || head[13] != (byte)'H' || head[14] != (byte)'D' || head[15] != (byte)'R')
        {
            return false;
        }
        // Clamping keeps sizes above int.MaxValue from turning negative in the cast.
        width = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(head[16..20]));
        height = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(head[20..24]));
        return width > 0 && height > 0;
    }
}
