using System.Text;

namespace Fennick.Backend;

/// <summary>
/// The byte format of object blobs: "FOG" and a version byte, then one tagged value (little-endian numbers, texts as
/// a 32-bit byte count and UTF-8, records as their type and named fields, a second visit of an object as a reference
/// to its number). Reading restores the same graph, shared and cyclic references included.
/// </summary>
public static class ObjectGraph
{
    internal static ReadOnlySpan<byte> Magic => "FOG\u0001"u8;

    /// <summary>Values and the arrays and lists around them nest at most this deep.</summary>
    internal const int MaxDepth = 64;

    /// <summary>A stored type is at most this many arrays or lists deep (int[][] is two).</summary>
    internal const int MaxTypeNesting = 8;

    /// <summary>Strict both ways: a text that UTF-8 cannot carry fails instead of changing.</summary>
    internal static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <exception cref="NotSupportedException">The graph holds a type the format does not store.</exception>
    public static void Write(Stream stream, object? graph)
    {
        ArgumentNullException.ThrowIfNull(stream);
        try
        {
            new ObjectGraphWriter(stream).WriteGraph(graph);
        }
        catch (EncoderFallbackException e)
        {
            throw new NotSupportedException("ObjectGraph::Write a text holds a lone surrogate half", e);
        }
    }

    public static byte[] ToBytes(object? graph)
    {
        using var stream = new MemoryStream();
        Write(stream, graph);
        return stream.ToArray();
    }

    /// <exception cref="InvalidDataException">The bytes are not one whole object graph of this format.</exception>
    public static object? Read(ReadOnlySpan<byte> bytes) => new ObjectGraphReader(bytes).ReadGraph();
}
