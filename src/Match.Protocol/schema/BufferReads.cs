using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;
using Google.FlatBuffers;

namespace Fennick.FlatBuffers;

/// <summary>
/// The field and table reads of the generated code (the generation script routes every one through here). They keep
/// the runtime's bound, the buffer's <see cref="ByteBuffer.Length"/>, which a reader of a received message sets to
/// where the message ends, and throw <see cref="ArgumentOutOfRangeException"/> past it as the runtime does; but a
/// value is read whole instead of byte by byte, and a string is checked against that bound before it is decoded (the
/// runtime checks it only against the array behind the buffer, which may hold an earlier message's bytes).
/// </summary>
public static class BufferReads
{
    // The runtime keeps its bytes private; this version's field is read without reflection.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_buffer")]
    private static extern ref ByteBufferAllocator Allocator(ByteBuffer bb);

    /// <summary>The bytes from the array's start up to the buffer's length, the only ones a read may reach.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ReadOnlySpan<byte> Bytes(ByteBuffer bb)
    {
        ByteBufferAllocator allocator = Allocator(bb);
        return new ReadOnlySpan<byte>(allocator.Buffer, 0, allocator.Length);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int GetInt(ByteBuffer bb, int offset) => BinaryPrimitives.ReadInt32LittleEndian(Bytes(bb).Slice(offset, sizeof(int)));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint GetUint(ByteBuffer bb, int offset) => BinaryPrimitives.ReadUInt32LittleEndian(Bytes(bb).Slice(offset, sizeof(uint)));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static short GetShort(ByteBuffer bb, int offset) => BinaryPrimitives.ReadInt16LittleEndian(Bytes(bb).Slice(offset, sizeof(short)));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ushort GetUshort(ByteBuffer bb, int offset) => BinaryPrimitives.ReadUInt16LittleEndian(Bytes(bb).Slice(offset, sizeof(ushort)));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long GetLong(ByteBuffer bb, int offset) => BinaryPrimitives.ReadInt64LittleEndian(Bytes(bb).Slice(offset, sizeof(long)));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong GetUlong(ByteBuffer bb, int offset) => BinaryPrimitives.ReadUInt64LittleEndian(Bytes(bb).Slice(offset, sizeof(ulong)));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float GetFloat(ByteBuffer bb, int offset) => BinaryPrimitives.ReadSingleLittleEndian(Bytes(bb).Slice(offset, sizeof(float)));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double GetDouble(ByteBuffer bb, int offset) => BinaryPrimitives.ReadDoubleLittleEndian(Bytes(bb).Slice(offset, sizeof(double)));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static sbyte GetSbyte(ByteBuffer bb, int offset) => unchecked((sbyte)Bytes(bb).Slice(offset, 1)[0]);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte Get(ByteBuffer bb, int offset) => Bytes(bb).Slice(offset, 1)[0];

    /// <summary>The field's offset from the table's start, or 0 when its vtable has no such field.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Offset(Table table, int vtableOffset)
    {
        ReadOnlySpan<byte> bytes = Bytes(table.bb);
        int position = table.bb_pos;
        int vtable = position - BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(position, sizeof(int)));
        return vtableOffset < BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(vtable, sizeof(short)))
            ? BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(vtable + vtableOffset, sizeof(short)))
            : 0;
    }

    /// <summary>Where the offset stored at <paramref name="offset"/> points.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Indirect(ByteBuffer bb, int offset) => offset + GetInt(bb, offset);

    /// <summary>The first element of the vector whose field is at <paramref name="offset"/> from the table.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Vector(Table table, int offset)
    {
        offset += table.bb_pos;
        return offset + GetInt(table.bb, offset) + sizeof(int);
    }

    /// <summary>The element count that the vector whose field is at <paramref name="offset"/> claims (unchecked against the buffer).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int VectorLength(Table table, int offset)
    {
        ReadOnlySpan<byte> bytes = Bytes(table.bb);
        offset += table.bb_pos;
        offset += BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(offset, sizeof(int)));
        return BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(offset, sizeof(int)));
    }

    /// <summary>
    /// The string that the offset at <paramref name="offset"/> points to, or null for a zero offset; its bytes must lie
    /// inside the buffer's length. Invalid UTF-8 decodes with replacement characters, as in the runtime.
    /// </summary>
    public static string? String(ByteBuffer bb, int offset)
    {
        ReadOnlySpan<byte> bytes = Bytes(bb);
        int target = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(offset, sizeof(int)));
        if (target == 0)
            return null;
        offset += target;
        int length = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(offset, sizeof(int)));
        return Encoding.UTF8.GetString(bytes.Slice(offset + sizeof(int), length));
    }
}
