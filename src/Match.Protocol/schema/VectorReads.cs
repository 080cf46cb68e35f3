namespace Fennick.FlatBuffers;

/// <summary>
/// Whole-vector reads for the generated code (the generation script routes every one through here).
/// The runtime allocates at whatever length a buffer claims before it checks the bounds, so a
/// 28-byte message could ask for gigabytes; here the claimed length is checked against the bytes
/// left in the buffer first, and a bad one throws <see cref="ArgumentOutOfRangeException"/>.
/// </summary>
public static class VectorReads
{
    /// <summary>The copy of the vector at <paramref name="field"/>, or null when the field is absent.</summary>
    public static unsafe T[]? ToArray<T>(Google.FlatBuffers.Table table, int field) where T : unmanaged
    {
        int o = BufferReads.Offset(table, field);
        if (o == 0)
            return null;
        int length = CheckedLength(table, o, sizeof(T));
        return table.bb.ToArray<T>(BufferReads.Vector(table, o), length);
    }

    /// <summary>The bytes of the vector or string at <paramref name="field"/> (its length counted in bytes, as the runtime does).</summary>
    public static ArraySegment<byte>? ToSegment(Google.FlatBuffers.Table table, int field)
    {
        int o = BufferReads.Offset(table, field);
        if (o == 0)
            return null;
        int length = CheckedLength(table, o, 1);
        return table.bb.ToArraySegment(BufferReads.Vector(table, o), length);
    }

    /// <summary>
    /// The little-endian bytes of the elements of the vector of numbers at <paramref name="field"/>, in place, once they
    /// all lie in the buffer; empty when the field is absent.
    /// </summary>
    public static ReadOnlySpan<byte> ElementBytes(Google.FlatBuffers.Table table, int field, int elementSize)
    {
        int o = BufferReads.Offset(table, field);
        if (o == 0)
            return default;
        int length = CheckedLength(table, o, elementSize);
        return BufferReads.Bytes(table.bb).Slice(BufferReads.Vector(table, o), length * elementSize);
    }

    /// <summary>
    /// The bytes of the string that the offset stored at <paramref name="offset"/> points to (an element of a vector
    /// of strings), once they lie in the buffer.
    /// </summary>
    public static ArraySegment<byte> StringSegment(Google.FlatBuffers.Table table, int offset)
    {
        var bb = table.bb;
        int start = offset + BufferReads.GetInt(bb, offset);
        int length = BufferReads.GetInt(bb, start);
        start += sizeof(int);
        if (length < 0 || (long)start + length > bb.Length)
            throw new ArgumentOutOfRangeException(nameof(offset), $"{nameof(VectorReads)}::{nameof(StringSegment)} a string claims {length} bytes at {start} of a {bb.Length}-byte buffer");
        return bb.ToArraySegment(start, length);
    }

    /// <summary>
    /// A count that hand-written code reads through a <c>…Length</c> accessor, once that many elements of at least
    /// <paramref name="elementSize"/> bytes (4 for tables and texts, which are offsets) fit in the whole buffer.
    /// Code that allocates from a count calls this first.
    /// </summary>
    public static int CheckedCount(Google.FlatBuffers.ByteBuffer bb, int count, int elementSize, string vector)
    {
        if (count < 0 || (long)count * elementSize > bb.Length)
            throw new ArgumentOutOfRangeException(nameof(count), $"{nameof(VectorReads)}::{nameof(CheckedCount)} {vector} claims {count} elements of {elementSize} bytes in a {bb.Length}-byte buffer");
        return count;
    }

    /// <summary>The element count of the vector whose field slot is at <paramref name="o"/>, once it fits in the buffer.</summary>
    public static int CheckedLength(Google.FlatBuffers.Table table, int o, int elementSize)
    {
        int start = BufferReads.Vector(table, o);
        int length = BufferReads.VectorLength(table, o);
        long left = (long)table.bb.Length - start;
        if (start < 0 || length < 0 || (long)length * elementSize > left)
            throw new ArgumentOutOfRangeException(nameof(o), $"{nameof(VectorReads)}::{nameof(CheckedLength)} a vector claims {length} elements of {elementSize} bytes at {start} of a {table.bb.Length}-byte buffer");
        return length;
    }
}
