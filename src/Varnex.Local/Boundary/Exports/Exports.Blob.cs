using System.Runtime.InteropServices;
using Varnex.Local.Boundary;

namespace Varnex.Abi;

internal static unsafe partial class Exports
{
    [UnmanagedCallersOnly]
    private static nint Varnex_Blob_Blob(byte* name, int compressed, int cached)
    {
        try { return Library.Blob_Blob(Utf8.Read(name), compressed != 0, cached != 0); }
        catch (Exception e) { Fault("Varnex_Blob_Blob", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static int Varnex_Blob_Update(nint blob, byte* data, ulong dataLength)
    {
        try { return Library.Blob_Update(blob, data, dataLength) ? 1 : 0; }
        catch (Exception e) { Fault("Varnex_Blob_Update", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static byte* Varnex_Blob_GetName(nint blob)
    {
        try { return Utf8.Alloc(Library.Blob_GetName(blob)); }
        catch (Exception e) { Fault("Varnex_Blob_GetName", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static nint Varnex_Blob_GetData(nint blob)
    {
        try { return Library.Blob_GetData(blob); }
        catch (Exception e) { Fault("Varnex_Blob_GetData", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static ulong Varnex_Blob_GetDataSize(nint blob)
    {
        try { return Library.Blob_GetDataSize(blob); }
        catch (Exception e) { Fault("Varnex_Blob_GetDataSize", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_Blob_OnDataUpdate_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, int, void> callback, int callOnce)
    {
        try { Library.Blob_OnDataUpdate_Register(owner, id, callback, callOnce != 0); }
        catch (Exception e) { Fault("Varnex_Blob_OnDataUpdate_Register", e); }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_Blob_OnSuccess_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, int, void> callback, int callOnce)
    {
        try { Library.Blob_OnSuccess_Register(owner, id, callback, callOnce != 0); }
        catch (Exception e) { Fault("Varnex_Blob_OnSuccess_Register", e); }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_Blob_OnFail_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, int, void> callback, int callOnce)
    {
        try { Library.Blob_OnFail_Register(owner, id, callback, callOnce != 0); }
        catch (Exception e) { Fault("Varnex_Blob_OnFail_Register", e); }
    }
}
