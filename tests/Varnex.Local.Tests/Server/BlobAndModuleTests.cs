using System.Runtime.InteropServices;
using Newtonsoft.Json.Linq;

namespace Varnex.Local.Tests.Server;

/// <summary>Blobs stored per account, data modules pushed after the sign-in, the subscription commands.</summary>
public unsafe class BlobAndModuleTests
{
    private static readonly List<string> s_blobEvents = new();
    private static readonly List<string> s_items = new();

    [UnmanagedCallersOnly]
    private static void OnBlobUpdate(ulong id, nint blob, int cached)
        => s_blobEvents.Add($"update {Harness.TakeText(((delegate* unmanaged<nint, byte*>)LocalExports.GetExport("Varnex_Blob_GetName"))(blob))} {Value(blob)}");

    [UnmanagedCallersOnly]
    private static void OnBlobSuccess(ulong id, nint blob, int cached) => s_blobEvents.Add($"saved {Value(blob)}");

    private static string Value(nint blob)
    {
        var size = ((delegate* unmanaged<nint, ulong>)LocalExports.GetExport("Varnex_Blob_GetDataSize"))(blob);
        var data = ((delegate* unmanaged<nint, nint>)LocalExports.GetExport("Varnex_Blob_GetData"))(blob);
        return System.Text.Encoding.UTF8.GetString(new ReadOnlySpan<byte>((void*)data, (int)size));
    }

    private static nint MakeBlob(string name)
    {
        var text = Harness.Text(name);
        var blob = ((delegate* unmanaged<byte*, int, int, nint>)LocalExports.GetExport("Varnex_Blob_Blob"))(text, 1, 0);
        NativeMemory.Free(text);
        ((delegate* unmanaged<nint, nint, void>)LocalExports.GetExport("Varnex_Settings_AddBlob"))(Harness.Settings, blob);
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)LocalExports.GetExport("Varnex_Blob_OnDataUpdate_Register"))(blob, 1, &OnBlobUpdate, 0);
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)LocalExports.GetExport("Varnex_Blob_OnSuccess_Register"))(blob, 2, &OnBlobSuccess, 0);
        return blob;
    }

    private static void Write(nint blob, string value)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(value);
        fixed (byte* data = bytes)
        {
            ((delegate* unmanaged<nint, byte*, ulong, int>)LocalExports.GetExport("Varnex_Blob_Update"))(blob, data, (ulong)bytes.Length);
        }
    }

    [Fact]
    public void ABlobWrittenIsStoredForTheAccountAndComesBackWhenTheNextSessionOpens()
    {
        s_blobEvents.Clear();
        using var harness = new Harness();
        var blob = MakeBlob("TutStates");
        harness.Start();
        Harness.Pump(0);
        Assert.Equal(new[] { "update TutStates " }, s_blobEvents);

        Write(blob, "abc");
        Harness.Pump();
        Assert.Equal(new[] { "update TutStates ", "saved abc", "update TutStates abc" }, s_blobEvents);

        s_blobEvents.Clear();
        LocalExports.Restart(harness.Options);
        MakeBlob("TutStates");
        harness.Start();
        Harness.Pump(0);
        Assert.Equal(new[] { "update TutStates abc" }, s_blobEvents);
    }

    [UnmanagedCallersOnly]
    private static void OnItem(ulong id, nint item, int cached)
    {
        var factory = id == 1 ? "created" : "removed";
        var name = Harness.TakeText(((delegate* unmanaged<nint, byte*>)LocalExports.GetExport("Varnex_Leaderboard_GetIdentifier"))(item));
        var data = Harness.TakeText(((delegate* unmanaged<nint, byte*>)LocalExports.GetExport("Varnex_Leaderboard_GetData"))(item));
        s_items.Add($"{factory} {name} {data}");
    }

    [Fact]
    public void TheSeededLeaderboardArrivesAfterTheSignInAndIsFoundAgainByIdentifier()
    {
        s_items.Clear();
        using var harness = new Harness();
        var module = Harness.BuiltIn("Varnex_Manager_GetLeaderboardModule");
        var factory = ((delegate* unmanaged<nint, nint>)LocalExports.GetExport("Varnex_FactoryDataModule_GetFactory"))(module);
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)LocalExports.GetExport("Varnex_Factory_Create_Register"))(factory, 1, &OnItem, 0);
        harness.Start();
        Harness.Pump(0);

        Assert.Equal(new[] { "created weekly {\"type\":4}" }, s_items);
        var id = Harness.Text("weekly");
        var item = ((delegate* unmanaged<nint, byte*, nint>)LocalExports.GetExport("Varnex_BaseData_Get"))(factory, id);
        NativeMemory.Free(id);
        Assert.NotEqual(0, item);
        var end = ((delegate* unmanaged<nint, ulong>)LocalExports.GetExport("Varnex_Leaderboard_GetEndTime"))(item);
        Assert.True(end > (ulong)DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());

        var command = Harness.BuiltIn("Varnex_Manager_GetGetLeaderboardCommand");
        Harness.Register(command, 9);
        ((delegate* unmanaged<nint, nint, int, int, int, int, int>)LocalExports.GetExport("Varnex_Commands_GetLeaderboard_SendWith"))(command, item, 0, 10, 1, 1);
        Harness.Pump();
        var answer = JObject.Parse(Harness.Answers[9]);
        Assert.Equal("weekly", answer.Value<string>("lid"));
        Assert.Equal(Harness.PlayerId, answer["cp"]!.Value<string>("id"));
    }
}
