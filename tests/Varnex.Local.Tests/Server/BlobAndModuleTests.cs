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

        Assert.Equal(new[] { "created weekly {\"type\":0}", "created weekly-last {\"type\":0}" }, s_items);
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

    [Fact]
    public void ALeaderboardPageFromTheSecondPlaceForTwoIsExactlyRanksTwoAndThree()
    {
        using var harness = new Harness();
        using (var database = Varnex.Local.Server.Storage.Database.Open(Path.Combine(harness.Directory, Varnex.Local.Server.DataLocation.DatabaseName), e => Assert.Fail(e)))
        {
            var store = new Varnex.Local.Server.Storage.AccountStore(database);
            using var transaction = database.Begin();
            // above every sample member, so the page holds only these players
            foreach (var (account, score) in new[] { ("d", 1_000_010), ("b", 1_000_040), ("a", 1_000_030), ("c", 1_000_020) })
            {
                var document = store.CreateAccount(transaction, account, new JObject(), account, 0);
                document["statistics"] = new JObject { ["score"] = score };
                store.SaveDocument(transaction, account, document, 2, 0);
                store.SetScore(transaction, account, score);
            }
            transaction.Commit();
        }
        harness.Start(social: "d");
        Harness.Pump(0);
        var module = Harness.BuiltIn("Varnex_Manager_GetLeaderboardModule");
        var factory = ((delegate* unmanaged<nint, nint>)LocalExports.GetExport("Varnex_FactoryDataModule_GetFactory"))(module);
        var id = Harness.Text("weekly");
        var item = ((delegate* unmanaged<nint, byte*, nint>)LocalExports.GetExport("Varnex_BaseData_Get"))(factory, id);
        NativeMemory.Free(id);
        var command = Harness.BuiltIn("Varnex_Manager_GetGetLeaderboardCommand");
        Harness.Register(command, 10);

        ((delegate* unmanaged<nint, nint, int, int, int, int, int>)LocalExports.GetExport("Varnex_Commands_GetLeaderboard_SendWith"))(command, item, 1, 2, 1, 1);
        Harness.Pump();

        var answer = JObject.Parse(Harness.Answers[10]);
        var members = ((JObject)answer["members"]!).Properties().Select(p => (p.Name, Rank: p.Value.Value<int>("rank"))).ToArray();
        Assert.Equal(new[] { ("a", 2), ("c", 3) }, members);
        Assert.Equal(4, answer["cp"]!.Value<int>("rank"));
    }

    private static readonly List<string> s_offers = new();

    [UnmanagedCallersOnly]
    private static void OnOffer(ulong id, nint item, int cached)
    {
        var what = id switch { 1 => "created", 2 => "updated", 3 => "removed", _ => "warning" };
        if (id == 4)
        {
            s_offers.Add($"warning {((delegate* unmanaged<nint, uint>)LocalExports.GetExport("Varnex_Warning_GetCode"))(item)}");
            return;
        }
        var code = ((delegate* unmanaged<nint, int>)LocalExports.GetExport("Varnex_Offer_GetCode"))(item);
        var state = ((delegate* unmanaged<nint, int>)LocalExports.GetExport("Varnex_Offer_GetState"))(item);
        s_offers.Add($"{what} {code} {state}");
    }

    [UnmanagedCallersOnly]
    private static void OnWarning(ulong id, nint warning)
        => s_offers.Add($"warning {((delegate* unmanaged<nint, uint>)LocalExports.GetExport("Varnex_Warning_GetCode"))(warning)}");

    [Fact]
    public void ModulesChangedWhileRunningReachTheirCallbacksAndAClaimedRewardLeaves()
    {
        s_offers.Clear();
        using var harness = new Harness();
        var offers = ((delegate* unmanaged<nint, nint>)LocalExports.GetExport("Varnex_FactoryDataModule_GetFactory"))(Harness.BuiltIn("Varnex_Manager_GetOfferModule"));
        var register = (delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)LocalExports.GetExport("Varnex_Factory_Create_Register");
        register(offers, 1, &OnOffer, 0);
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)LocalExports.GetExport("Varnex_Factory_Update_Register"))(offers, 2, &OnOffer, 0);
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)LocalExports.GetExport("Varnex_Factory_Remove_Register"))(offers, 3, &OnOffer, 0);
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, void>, int, void>)LocalExports.GetExport("Varnex_Modules_Warning_OnWarning_Register"))(
            Harness.BuiltIn("Varnex_Manager_GetWarningModule"), 4, &OnWarning, 0);
        harness.Start();
        Harness.Pump(0);
        // the content's own live-event offers arrive with the first pump
        s_offers.Clear();

        LocalExports.Modules.PutOffer("spring", 7, 1, 0);
        Harness.Pump();
        LocalExports.Modules.PutOffer("spring", 7, 2, 0);
        LocalExports.Modules.Warn(10);
        Harness.Pump();
        Assert.True(LocalExports.Modules.Remove("offer", "spring"));
        Harness.Pump();

        Assert.Equal(new[] { "created 7 1", "updated 7 2", "warning 10", "removed 7 2" }, s_offers);

        var rewards = ((delegate* unmanaged<nint, nint>)LocalExports.GetExport("Varnex_FactoryDataModule_GetFactory"))(Harness.BuiltIn("Varnex_Manager_GetRewardModule"));
        LocalExports.Modules.PutReward("daily", 3, "{\"gold\": 5}");
        Harness.Pump();
        var id = Harness.Text("daily");
        var reward = ((delegate* unmanaged<nint, byte*, nint>)LocalExports.GetExport("Varnex_BaseData_Get"))(rewards, id);
        Assert.Equal("{\"gold\": 5}", Harness.TakeText(((delegate* unmanaged<nint, byte*>)LocalExports.GetExport("Varnex_Reward_GetData"))(reward)));
        Assert.Equal(1, ((delegate* unmanaged<nint, int, int>)LocalExports.GetExport("Varnex_Reward_Claim"))(reward, 1));
        Harness.Pump();
        Assert.Equal(0, ((delegate* unmanaged<nint, byte*, nint>)LocalExports.GetExport("Varnex_BaseData_Get"))(rewards, id));
        NativeMemory.Free(id);
    }

    [Fact]
    public void TheGameServicesIdentifierNamesThePlayerAndAnalyticsGoToTheJournal()
    {
        using var harness = new Harness();
        harness.Start(social: "g-123");
        Harness.Pump(0);
        Assert.Equal("g-123", Harness.PlayerId);

        var texts = new[] { "design", "Match", "Finished", "Casual", "Win" }.Select(t => (nint)Harness.Text(t)).ToArray();
        ((delegate* unmanaged<nint, byte*, byte*, byte*, byte*, byte*, int, void>)LocalExports.GetExport("Varnex_RequestSender_LogEvent"))(
            Harness.Sender, (byte*)texts[0], (byte*)texts[1], (byte*)texts[2], (byte*)texts[3], (byte*)texts[4], 3);
        foreach (var text in texts)
        {
            NativeMemory.Free((void*)text);
        }

        var line = JObject.Parse(Assert.Single(File.ReadAllLines(Path.Combine(harness.Directory, "analytics.jsonl"))));
        Assert.Equal("g-123", line.Value<string>("player"));
        Assert.Equal("Finished", line.Value<string>("event"));
        Assert.Equal(3, line.Value<int>("value"));
    }
}
