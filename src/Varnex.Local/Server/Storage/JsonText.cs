using System.Buffers;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Varnex.Local.Server.Storage;

/// <summary>
/// Compact JSON text of the backend's documents and answers, written into a buffer kept per thread, and JSON read
/// with pooled buffers: a command's text costs the string it keeps, not the writer's and reader's buffers.
/// </summary>
internal static class JsonText
{
    [ThreadStatic]
    private static CharBuffer? t_buffer;

    /// <summary>The token's compact text, as <see cref="JToken.ToString(Formatting, JsonConverter[])"/> writes it; valid until the thread's next write.</summary>
    public static ReadOnlySpan<char> Write(JToken token)
    {
        var buffer = t_buffer ??= new CharBuffer();
        buffer.Clear();
        using (var writer = new JsonTextWriter(buffer) { Formatting = Formatting.None, ArrayPool = CharPool.Instance, CloseOutput = false })
        {
            token.WriteTo(writer);
        }
        return buffer.Written;
    }

    public static string Compact(JToken token) => new(Write(token));

    /// <summary>Reads one JSON value; dates stay text.</summary>
    public static JsonTextReader Reader(string text)
        => new(new StringReader(text)) { DateParseHandling = DateParseHandling.None, ArrayPool = CharPool.Instance };

    private sealed class CharPool : IArrayPool<char>
    {
        public static readonly CharPool Instance = new();

        public char[] Rent(int minimumLength) => ArrayPool<char>.Shared.Rent(minimumLength);

        public void Return(char[]? array)
        {
            if (array != null)
            {
                ArrayPool<char>.Shared.Return(array);
            }
        }
    }

    /// <summary>A writer into one growing array, kept from text to text.</summary>
    private sealed class CharBuffer : TextWriter
    {
        private char[] m_chars = new char[4096];
        private int m_length;

        public override Encoding Encoding => Encoding.Unicode;

        public ReadOnlySpan<char> Written => m_chars.AsSpan(0, m_length);

        public void Clear() => m_length = 0;

        private Span<char> Take(int count)
        {
            if (m_length + count > m_chars.Length)
            {
                Array.Resize(ref m_chars, Math.Max(m_chars.Length * 2, m_length + count));
            }
            var taken = m_chars.AsSpan(m_length, count);
            m_length += count;
            return taken;
        }

        public override void Write(char value) => Take(1)[0] = value;

        public override void Write(char[] buffer, int index, int count) => buffer.AsSpan(index, count).CopyTo(Take(count));

        public override void Write(ReadOnlySpan<char> buffer) => buffer.CopyTo(Take(buffer.Length));

        public override void Write(string? value) => Write(value.AsSpan());
    }
}
