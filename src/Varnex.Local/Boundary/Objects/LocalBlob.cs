using System.Runtime.InteropServices;

namespace Varnex.Local.Boundary;

internal sealed unsafe class LocalBlob : LocalObject, IDisposable
{
    public string? Name;
    public bool Compressed;
    public bool Cached;
    public readonly Registrations DataUpdate = new();
    public readonly Registrations Success = new();
    public readonly Registrations Fail = new();

    // The current value, kept in C memory so the caller can read it through the pointer it is given.
    private byte* m_data;

    // The value before the current one stays readable for one more change: a reader on another thread may still
    // be copying it.
    private byte* m_previous;

    public ulong Size { get; private set; }

    public nint Data => (nint)m_data;

    public void Store(byte* data, ulong length)
    {
        var block = (byte*)NativeMemory.Alloc((nuint)Math.Max(length, 1));
        if (length > 0)
        {
            Buffer.MemoryCopy(data, block, length, length);
        }
        NativeMemory.Free(m_previous);
        m_previous = m_data;
        m_data = block;
        Size = length;
    }

    public void Dispose()
    {
        NativeMemory.Free(m_previous);
        m_previous = null;
        NativeMemory.Free(m_data);
        m_data = null;
        Size = 0;
    }
}
