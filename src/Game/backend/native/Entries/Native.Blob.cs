/*
 * Calls the library's blob functions through unmanaged function pointers, casting the address of
 * an entry point to the C signature before the call. Text goes in through Utf8Arg and comes back
 * through Utf8Text.Take, while flags travel as int 0 or 1. The three register functions give the
 * library a static callback and the id it will pass back, by which the registry finds the game's
 * callable. Handles and byte blocks go through as they are, so their lifetime is the caller's
 * concern.
 */
using Varnex.Binding;

namespace Varnex;

public static unsafe partial class Native
{
    private static readonly EntryPoint s_Blob_Blob = new("Varnex_Blob_Blob");
    private static readonly EntryPoint s_Blob_Update = new("Varnex_Blob_Update");
    private static readonly EntryPoint s_Blob_GetName = new("Varnex_Blob_GetName");
    private static readonly EntryPoint s_Blob_GetData = new("Varnex_Blob_GetData");
    private static readonly EntryPoint s_Blob_GetDataSize = new("Varnex_Blob_GetDataSize");
    private static readonly EntryPoint s_Blob_OnDataUpdate_Register = new("Varnex_Blob_OnDataUpdate_Register");
    private static readonly EntryPoint s_Blob_OnSuccess_Register = new("Varnex_Blob_OnSuccess_Register");
    private static readonly EntryPoint s_Blob_OnFail_Register = new("Varnex_Blob_OnFail_Register");

    public static nint Varnex_Blob_Blob(string? name, bool compressed, bool cached)
    {
        // The cast is unchecked: its parameter and return types must match the C function exactly,
        // or arguments and result are misread.
        var fn = (delegate* unmanaged<byte*, int, int, nint>)s_Blob_Blob.Address;
        using var nameText = new Utf8Arg(name, stackalloc byte[Utf8Arg.StackSize], s_Blob_Blob);
        if (nameText.Refused)
        {
            // A refused name never reaches the library; the new Blob then wraps 0, the none
            // handle.
            return 0;
        }
        return fn(nameText.Pointer, compressed ? 1 : 0, cached ? 1 : 0);
    }

    /// <summary>
    /// The length counts bytes and must not exceed the block at data, which is only lent:
    /// Blob.Update frees it as soon as this returns.
    /// </summary>
    public static bool Varnex_Blob_Update(nint blob, byte* data, ulong dataLength)
    {
        var fn = (delegate* unmanaged<nint, byte*, ulong, int>)s_Blob_Update.Address;
        return fn(blob, data, dataLength) != 0;
    }

    public static string? Varnex_Blob_GetName(nint blob)
    {
        var fn = (delegate* unmanaged<nint, byte*>)s_Blob_GetName.Address;
        return Utf8Text.Take(fn(blob));
    }

    public static nint Varnex_Blob_GetData(nint blob)
    {
        var fn = (delegate* unmanaged<nint, nint>)s_Blob_GetData.Address;
        return fn(blob);
    }

    public static ulong Varnex_Blob_GetDataSize(nint blob)
    {
        var fn = (delegate* unmanaged<nint, ulong>)s_Blob_GetDataSize.Address;
        return fn(blob);
    }

    /// <summary>
    /// The callback receives the id as its first argument. It is a bare function pointer and
    /// carries no object, so the id is the only link to the managed entry.
    /// </summary>
    public static void Varnex_Blob_OnDataUpdate_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, int, void> callback, bool callOnce)
    {
        var fn = (delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)s_Blob_OnDataUpdate_Register.Address;
        fn(owner, id, callback, callOnce ? 1 : 0);
    }

    public static void Varnex_Blob_OnSuccess_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, int, void> callback, bool callOnce)
    {
        var fn = (delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)s_Blob_OnSuccess_Register.Address;
        fn(owner, id, callback, callOnce ? 1 : 0);
    }

    public static void Varnex_Blob_OnFail_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, int, void> callback, bool callOnce)
    {
        var fn = (delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)s_Blob_OnFail_Register.Address;
        fn(owner, id, callback, callOnce ? 1 : 0);
    }
}
