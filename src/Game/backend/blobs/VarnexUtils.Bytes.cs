/*
 * Converts ints, longs, floats and texts to byte arrays and back, and copies native memory into
 * managed arrays. Blobs uploads what ConvertToBytes returns, and feeds the copy made by ReadIntPtr
 * to the Read methods. The numeric readers pass through Wide, which checks the length before
 * anything is decoded.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Fennick.Backend;

public partial class VarnexUtils
{
    /// <summary>Value ↔ bytes: numbers little-endian, texts as bare UTF-8 (no byte-order mark, terminator or length).</summary>
    public static class Bytes
    {
        /// <summary>
        /// Invalid-byte checking is left off, so malformed UTF-8 decodes to replacement characters
        /// instead of throwing.
        /// </summary>
        private static readonly UTF8Encoding s_Utf8 = new(encoderShouldEmitUTF8Identifier: false);

        public static byte[] ConvertToBytes(int value)
        {
            // The lowest byte comes first on any platform: 258 gives 02 01 00 00.
            var bytes = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
            return bytes;
        }

        /// <summary>No text gives no bytes.</summary>
        public static byte[] ConvertToBytes(string? value) => value is null ? System.Array.Empty<byte>() : s_Utf8.GetBytes(value);

        public static byte[] ConvertToBytes(float value)
        {
            var bytes = new byte[4];
            BinaryPrimitives.WriteSingleLittleEndian(bytes, value);
            return bytes;
        }

        public static byte[] ConvertToBytes(long value)
        {
            var bytes = new byte[8];
            BinaryPrimitives.WriteInt64LittleEndian(bytes, value);
            return bytes;
        }

        /// <summary>A copy of <paramref name="count"/> bytes at a native address (the library's current blob content).</summary>
        public static byte[] ReadIntPtr(nint data, int count)
        {
            if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, "VarnexUtils.Bytes::ReadIntPtr a negative byte count");
            // Decided before the address is looked at, so empty content may come with a null
            // pointer.
            if (count == 0) return System.Array.Empty<byte>();
            if (data == 0) throw new ArgumentNullException(nameof(data), $"VarnexUtils.Bytes::ReadIntPtr no data for {count} bytes");
            var bytes = new byte[count];
            // The caller owns the copy, so later changes to the native buffer do not reach it.
            Marshal.Copy(data, bytes, 0, count);
            return bytes;
        }

        public static string ReadStringBytes(byte[] bytes) => s_Utf8.GetString(bytes);

        public static int ReadIntBytes(byte[] bytes) => BinaryPrimitives.ReadInt32LittleEndian(Wide(bytes, 4, nameof(ReadIntBytes)));

        public static float ReadFloatBytes(byte[] bytes) => BinaryPrimitives.ReadSingleLittleEndian(Wide(bytes, 4, nameof(ReadFloatBytes)));

        public static long ReadLongBytes(byte[] bytes) => BinaryPrimitives.ReadInt64LittleEndian(Wide(bytes, 8, nameof(ReadLongBytes)));

        /// <summary>
        /// Width is a minimum: six bytes pass for an int, and the reader decodes the first four.
        /// The reader's name is used just for the error message.
        /// </summary>
        private static ReadOnlySpan<byte> Wide(byte[] bytes, int width, string reader)
        {
            ArgumentNullException.ThrowIfNull(bytes);
            if (bytes.Length < width)
                throw new InvalidDataException($"VarnexUtils.Bytes::{reader} needs {width} bytes, the content has {bytes.Length}");
            return bytes;
        }
    }
}
