using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Engine;

namespace Varnex.Binding;

/// <summary>
/// A text passed in to the library: NUL-terminated UTF-8 that lives for one call. Short texts use the caller's
/// stack buffer, which must be stack memory (it is not pinned); longer ones a native block freed on dispose.
/// A missing text is a null pointer. A text that C cannot carry unchanged (an embedded NUL would cut it short, a
/// lone surrogate half has no UTF-8 form) is refused: the call must not reach the library.
/// </summary>
internal unsafe ref struct Utf8Arg
{
    public const int StackSize = 256;

    private byte* m_pointer;
    private bool m_owned;

    public Utf8Arg(string? text, Span<byte> stackScratch, EntryPoint entryPoint)
    {
        m_pointer = null;
        m_owned = false;
        Refused = false;
        if (text != null)
        {
            this = new Utf8Arg(text.AsSpan(), stackScratch, entryPoint);
        }
    }

    /// <summary>A text that is present, held in a span (a writer's buffer, say) rather than a string.</summary>
    public Utf8Arg(ReadOnlySpan<char> text, Span<byte> stackScratch, EntryPoint entryPoint)
    {
        m_pointer = null;
        m_owned = false;
        Refused = false;
        if (text.Contains('\0'))
        {
            Refuse(entryPoint, "an embedded NUL character");
            return;
        }
        int capacity;
        if (Encoding.UTF8.GetMaxByteCount(text.Length) + 1 <= stackScratch.Length
            || Encoding.UTF8.GetByteCount(text) + 1 <= stackScratch.Length)
        {
            m_pointer = (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetReference(stackScratch));
            capacity = stackScratch.Length;
        }
        else
        {
            capacity = Encoding.UTF8.GetByteCount(text) + 1;
            m_pointer = (byte*)NativeMemory.Alloc((nuint)capacity);
            m_owned = true;
        }
        var status = System.Text.Unicode.Utf8.FromUtf16(text, new Span<byte>(m_pointer, capacity - 1), out _, out var written,
            replaceInvalidSequences: false);
        if (status != OperationStatus.Done)
        {
            Dispose();
            Refuse(entryPoint, "a lone surrogate half");
            return;
        }
        m_pointer[written] = 0;
    }

    public readonly byte* Pointer => m_pointer;

    /// <summary>The text was refused and logged; the caller returns its failure value without calling the library.</summary>
    public bool Refused { get; private set; }

    public void Dispose()
    {
        if (m_owned)
        {
            NativeMemory.Free(m_pointer);
        }
        m_pointer = null;
        m_owned = false;
    }

    // The text itself is never logged: it may be a key or a token.
    private void Refuse(EntryPoint entryPoint, string reason)
    {
        Refused = true;
        Log.Write(LogLevel.Error, BackendLog.Channel, $"Native::{entryPoint.Name} refused a text argument holding {reason}");
    }
}
