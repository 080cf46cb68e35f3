using System.Runtime.InteropServices;
using Varnex.Callbacks;
using Varnex.Utils;

namespace Varnex.Context;

/// <summary>A named value kept by the library for the player; the game reads and updates it on the main thread.</summary>
public unsafe class Blob : BaseData
{
    /// <summary>A view of a blob the library handed to a callback.</summary>
    public Blob(nint nativeRef) : base(nativeRef)
    {
    }

    public Blob(string? name, bool compressed, bool cached) : base(Native.Varnex_Blob_Blob(name, compressed, cached))
    {
    }

    /// <summary>Hands the library a new value; the library copies it during the call.</summary>
    public bool Update(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var block = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        try
        {
            bytes.CopyTo(new Span<byte>(block, bytes.Length));
            return Native.Varnex_Blob_Update(nativeRef, block, (ulong)bytes.Length);
        }
        finally
        {
            NativeMemory.Free(block);
        }
    }

    public string? GetName() => Native.Varnex_Blob_GetName(nativeRef);

    /// <summary>The library's current bytes; copy <see cref="GetDataSize"/> of them at once.</summary>
    public nint GetData() => Native.Varnex_Blob_GetData(nativeRef);

    public ulong GetDataSize() => Native.Varnex_Blob_GetDataSize(nativeRef);

    public Dispatcher<Callbacks.Native.BlobDataUpdate> GetOnDataUpdateDispatcher()
        => new((callback, callOnce) => Registry.BlobDataUpdate(this, callback, callOnce));

    public Dispatcher<Callbacks.Native.BlobDataUpdateSuccess> GetOnSuccessDispatcher()
        => new((callback, callOnce) => Registry.BlobDataUpdateSuccess(this, callback, callOnce));

    public Dispatcher<Callbacks.Native.BlobDataUpdateFail> GetOnFailDispatcher()
        => new((callback, callOnce) => Registry.BlobDataUpdateFail(this, callback, callOnce));
}
