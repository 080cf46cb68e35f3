using System.Globalization;
using System.Text;

namespace Fennick;

/// <summary>
/// The texts of received messages, decoded once: the same bytes give the same string again, so a profile or asset
/// name the server repeats costs nothing after its first arrival. Decoding replaces invalid UTF-8 as the reader of
/// the message's own strings does. The set is bounded: past its size it starts afresh, so a stream of distinct
/// texts cannot grow it without end.
/// </summary>
internal sealed class MessageTexts
{
    private const int MaxTexts = 1024;
    private const int StackChars = 256;

    private readonly HashSet<string> m_Texts = new(StringComparer.Ordinal);
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> m_Lookup;

    public MessageTexts() => m_Lookup = m_Texts.GetAlternateLookup<ReadOnlySpan<char>>();

    public int Count => m_Texts.Count;

    /// <summary>The text of these UTF-8 bytes; none when the field is absent.</summary>
    public string? Text(ArraySegment<byte>? bytes) => Text(bytes, null);

    /// <summary>
    /// The text of these UTF-8 bytes, or <paramref name="known"/> itself (the text this field had last) when they
    /// spell it in plain ASCII: a repeated field is compared, not decoded and looked up.
    /// </summary>
    public string? Text(ArraySegment<byte>? bytes, string? known)
    {
        if (bytes is not { } utf8)
            return null;
        if (utf8.Count == 0)
            return string.Empty;
        if (known != null && Ascii.Equals(utf8.AsSpan(), known.AsSpan()))
            return known;
        // UTF-8 never takes fewer bytes than UTF-16 takes chars, a replaced invalid sequence included
        int count = utf8.Count <= StackChars ? utf8.Count : Encoding.UTF8.GetCharCount(utf8);
        char[]? rented = null;
        Span<char> chars = count <= StackChars ? stackalloc char[count] : (rented = System.Buffers.ArrayPool<char>.Shared.Rent(count));
        try
        {
            ReadOnlySpan<char> decoded = chars[..Encoding.UTF8.GetChars(utf8, chars)];
            if (m_Lookup.TryGetValue(decoded, out string? kept))
                return kept;
            if (m_Texts.Count >= MaxTexts)
                m_Texts.Clear();
            var text = new string(decoded);
            m_Texts.Add(text);
            return text;
        }
        finally
        {
            if (rented != null)
                System.Buffers.ArrayPool<char>.Shared.Return(rented);
        }
    }

    private static readonly string[] s_Numbers = new string[1024];

    /// <summary>A whole number as invariant text; the small ones (levels, crests, stats) made once for the process.</summary>
    public static string Number(int value)
    {
        if ((uint)value >= (uint)s_Numbers.Length)
            return value.ToString(CultureInfo.InvariantCulture);
        return s_Numbers[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
