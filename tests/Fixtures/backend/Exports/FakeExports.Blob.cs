/*
 * Provides the fake blob entry points and the step that publishes their addresses. An entry point
 * turns its C arguments into managed values, calls Enter with its own name and converts the result
 * back. AddBlob then writes one table entry per entry point, with the export name as key and the
 * address as value. A new entry point needs both parts, because a method left out of AddBlob can't
 * be found by name.
 */
using System.Runtime.InteropServices;

namespace Fennick.TestFixtures.Backend;

internal static unsafe partial class FakeExports
{
    /// <summary>
    /// Both flags are tested against zero separately, so compressed 1 and cached 0 reach the fake
    /// as true and false.
    /// </summary>
    [UnmanagedCallersOnly]
    private static nint Varnex_Blob_Blob(byte* name, int compressed, int cached)
        => Enter("Varnex_Blob_Blob", [FakeText.Read(name), compressed != 0, cached != 0]).ToHandle();

    /// <summary>
    /// A bare byte pointer carries no length, so dataLength goes to FakeText.Bytes along with it.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int Varnex_Blob_Update(nint blob, byte* data, ulong dataLength)
        => Enter("Varnex_Blob_Update", [blob, FakeText.Bytes(data, dataLength)]).ToBool();

    [UnmanagedCallersOnly]
    private static byte* Varnex_Blob_GetName(nint blob)
        => Enter("Varnex_Blob_GetName", [blob]).ToText();

    /// <summary>
    /// The data comes back as a pointer-sized number without a length; the size is a separate call,
    /// so a script must keep the two answers consistent.
    /// </summary>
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

    /// <summary>
    /// The indexer overwrites, so running this twice on the same table leaves the same keys and
    /// doesn't throw.
    /// </summary>
    private static void AddBlob(Dictionary<string, nint> table)
    {
        table["Varnex_Blob_Blob"] = (nint)(delegate* unmanaged<byte*, int, int, nint>)&Varnex_Blob_Blob;
        table["Varnex_Blob_Update"] = (nint)(delegate* unmanaged<nint, byte*, ulong, int>)&Varnex_Blob_Update;
        table["Varnex_Blob_GetName"] = (nint)(delegate* unmanaged<nint, byte*>)&Varnex_Blob_GetName;
        table["Varnex_Blob_GetData"] = (nint)(delegate* unmanaged<nint, nint>)&Varnex_Blob_GetData;
        table["Varnex_Blob_GetDataSize"] = (nint)(delegate* unmanaged<nint, ulong>)&Varnex_Blob_GetDataSize;
        // The inner delegate type is the callback parameter, and the final void is the return type
        // of the export itself.
        table["Varnex_Blob_OnDataUpdate_Register"] = (nint)(delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)&Varnex_Blob_OnDataUpdate_Register;
        table["Varnex_Blob_OnSuccess_Register"] = (nint)(delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)&Varnex_Blob_OnSuccess_Register;
        table["Varnex_Blob_OnFail_Register"] = (nint)(delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)&Varnex_Blob_OnFail_Register;
    }
}
