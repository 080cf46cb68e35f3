using System.Text;

namespace Engine;

/// <summary>UTF-8 encoding into a fixed byte capacity, cut only at character boundaries.</summary>
internal static class FixedUtf8
{
    /// <summary>Writes as many whole characters of <paramref name="text"/> as fit; logs a warning naming <paramref name="owner"/> when some did not.</summary>
    public static int Encode(string? text, Span<byte> destination, string owner)
    {
        if (string.IsNullOrEmpty(text))
        {
            return 0;
        }
        var written = 0;
        var total = 0;
        var cut = false;
        Span<byte> one = stackalloc byte[4];
        foreach (var rune in text.EnumerateRunes())
        {
            var n = rune.EncodeToUtf8(one);
            total += n;
            if (cut || written + n > destination.Length)
            {
                cut = true;
                continue;
            }
            one[..n].CopyTo(destination[written..]);
            written += n;
        }
        if (cut)
        {
            Log.Warning($"{owner}: a text of {total} UTF-8 bytes is longer than the capacity of {destination.Length} bytes; it is cut to {written} bytes");
        }
        return written;
    }

    /// <summary>Decodes the stored bytes; a damaged length is held to the capacity and bad sequences become U+FFFD.</summary>
    public static string Decode(ReadOnlySpan<byte> bytes, int length) =>
        Encoding.UTF8.GetString(bytes[..Math.Clamp(length, 0, bytes.Length)]);
}
