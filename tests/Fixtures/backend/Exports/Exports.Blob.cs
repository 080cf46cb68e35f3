using System.Runtime.InteropServices;
using Fennick.TestFixtures.Backend;
using Varnex.Local.Boundary;

namespace Varnex.Abi;

internal static unsafe partial class Exports
{
    [UnmanagedCallersOnly]
    private static nint Varnex_Blob_Blob(byte* name, int compressed, int cached)
        => Enter("Varnex_Blob_Blob", [Utf8.Read(name), compressed != 0, cached != 0]).ToHandle();

    [UnmanagedCallersOnly]
    private static int Varnex_Blob_Update(nint blob, byte* data, ulong dataLength)
        => Enter("Varnex_Blob_Update", [blob, FakeText.Bytes(data, dataLength)]).ToBool();

    [UnmanagedCallersOnly]
    private static byte* Varnex_Blob_GetName(nint blob)
        => Enter("Varnex_Blob_GetName", [blob]).ToText();

    [UnmanagedCallersOnly]
    private static nint Varnex_Blob_GetData(nint blob)
        => Enter("Varnex_Blob_GetData", [blob]).ToHandle();

    [UnmanagedCallersOnly]
    private static ulong Varnex_Blob_GetDataSize(nint blob)
        => Enter("Varnex_Blob_GetDataSize", [blob]).ToUInt64();

    [UnmanagedCallersOnly]
    private static void Varnex_Blob_OnDataUpdate_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, int, void> callback, int callOnce)
        => Enter("Varnex_Blob_OnDataUpdate_Register", [owner, id, (nint)callback, callOnce != 0]);

    [UnmanagedCallersOnly]
    private static void Varnex_Blob_OnSuccess_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, int, void> callback, int callOnce)
        => Enter("Varnex_Blob_OnSuccess_Register", [owner, id, (nint)callback, callOnce != 0]);

    [UnmanagedCallersOnly]
    private static void Varnex_Blob_OnFail_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, int, void> callback, int callOnce)
        => Enter("Varnex_Blob_OnFail_Register", [owner, id, (nint)callback, callOnce != 0]);
}
