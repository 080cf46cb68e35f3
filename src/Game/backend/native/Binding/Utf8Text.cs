using System.Runtime.InteropServices;
using System.Text;

namespace Varnex.Binding;

/// <summary>Texts coming out of the library: NUL-terminated UTF-8, a null pointer meaning no text.</summary>
internal static unsafe class Utf8Text
{
    /// <summary>A returned text: the caller owns the C-allocated buffer, converts it and frees it.</summary>
    public static string? Take(byte* text)
    {
        if (text == null)
        {
            return null;
        }
        try
        {
            return Read(text);
        }
        finally
        {
            Native.FreeText(text);
        }
    }

    /// <summary>A text the library lends to a callback: copied, never freed.</summary>
    public static string? Read(byte* text)
        => text == null ? null : Encoding.UTF8.GetString(MemoryMarshal.CreateReadOnlySpanFromNullTerminated(text));
}
