using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Varnex.Binding;

/// <summary>
/// A text passed in to the library: NUL-terminated UTF-8 that lives for one call. Short texts use the caller's
/// stack buffer, which must be stack memory (it is not pinned); longer ones a native block freed on dispose.
/// A missing text is a null pointer.
/// </summary>
internal unsafe ref struct Utf8Arg
{
    public const int StackSize = 256;

    private byte* m_pointer;
    private bool m_owned;

    public Utf8Arg(string? text, Span<byte> stackScratch)
    {
        m_pointer = null;
        m_owned = false;
        if (text == null)
        {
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
        var written = Encoding.UTF8.GetBytes(text, new Span<byte>(m_pointer, capacity - 1));
        m_pointer[written] = 0;
    }

    public readonly byte* Pointer => m_pointer;

    public void Dispose()
    {
        if (m_owned)
        {
            NativeMemory.Free(m_pointer);
        }
        m_pointer = null;
        m_owned = false;
    }
}
