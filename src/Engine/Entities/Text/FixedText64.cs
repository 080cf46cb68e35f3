using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// A text stored in place in a 64-byte record: a 16-bit byte length and up to <see cref="Capacity"/> UTF-8 bytes, for entity
/// components. A longer text is cut at a character boundary, with a logged warning.
/// </summary>
[StructLayout(LayoutKind.Sequential, Size = 64)]
public struct FixedText64 : IEquatable<FixedText64>
{
    public const int Capacity = 62;

    private ushort m_Length;
    private Buffer m_Bytes;

    public FixedText64(string? text)
    {
        m_Length = (ushort)FixedUtf8.Encode(text, m_Bytes, nameof(FixedText64));
    }

    /// <summary>Bytes in use.</summary>
    public readonly int length => Math.Min((int)m_Length, Capacity);

    public readonly bool isEmpty => length == 0;

    [UnscopedRef]
    public readonly ReadOnlySpan<byte> bytes => ((ReadOnlySpan<byte>)m_Bytes)[..length];

    public static implicit operator FixedText64(string? text) => new(text);

    public override readonly string ToString() => FixedUtf8.Decode(m_Bytes, m_Length);

    public readonly bool Equals(FixedText64 other) => bytes.SequenceEqual(other.bytes);

    public override readonly bool Equals(object? obj) => obj is FixedText64 other && Equals(other);

    public override readonly int GetHashCode()
    {
        var h = new HashCode();
        h.AddBytes(bytes);
        return h.ToHashCode();
    }

    public static bool operator ==(FixedText64 a, FixedText64 b) => a.Equals(b);

    public static bool operator !=(FixedText64 a, FixedText64 b) => !a.Equals(b);

    [InlineArray(Capacity)]
    private struct Buffer
    {
        private byte m_Element;
    }
}
