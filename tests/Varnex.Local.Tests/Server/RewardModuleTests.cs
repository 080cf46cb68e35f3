/*
 * Checks rewards from the outside: the tests call the exported C functions, pump the library, and
 * then look at the callbacks received, the document sent again and the database. Factory registers
 * OnReward on the reward module's factory and must run before the pump whose rewards a test wants
 * to see. OnReward adds to the static list s_rewards, so a test that compares the list clears it
 * first. Cli runs the command-line program inside the test process on the harness's directory, and
 * Revision reads the account's stored revision over a database connection of its own.
 */
using System.Runtime.InteropServices;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server;
using Varnex.Local.Server.Storage;

namespace Varnex.Local.Tests.Server;

/// <summary>
/// Rewards kept per account in the database: one given from the command line reaches a running library at its next
/// pump, a claim puts its apply section into the document it sends again, and a second claim changes nothing.
/// </summary>
public unsafe class RewardModuleTests
{
    /// <summary>
    /// Static because OnReward has to be static and so has no test instance to write to; entries
    /// stay until a test clears them.
    /// </summary>
    private static readonly List<string> s_rewards = new();

    /// <summary>
    /// The attribute allows the method's address to be handed to the library as a plain C function
    /// pointer. It must stay static with blittable parameters, managed code cannot call it
    /// directly, and an exception leaving it would end the process.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void OnReward(ulong id, nint item, int cached)
    {
        // The id is the number given at registration: Factory uses 1 for creation and 2 for
        // removal.
        var what = id == 1 ? "created" : "removed";
        var name = Harness.TakeText(((delegate* unmanaged<nint, byte*>)LocalExports.GetExport("Varnex_Reward_GetIdentifier"))(item));
        var code = ((delegate* unmanaged<nint, int>)LocalExports.GetExport("Varnex_Reward_GetCode"))(item);
        // The tests compare whole entries in order of arrival, for example "created mine 6".
        s_rewards.Add($"{what} {name} {code}");
    }

    /// <summary>
    /// Registers the same callback twice on the factory, told apart by id, and returns the factory
    /// handle that Find needs.
    /// </summary>
    private static nint Factory()
    {
        var factory = ((delegate* unmanaged<nint, nint>)LocalExports.GetExport("Varnex_FactoryDataModule_GetFactory"))(Harness.BuiltIn("Varnex_Manager_GetRewardModule"));
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)LocalExports.GetExport("Varnex_Factory_Create_Register"))(factory, 1, &OnReward, 0);
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)LocalExports.GetExport("Varnex_Factory_Remove_Register"))(factory, 2, &OnReward, 0);
        return factory;
    }

    /// <summary>
    /// Returns 0 when the factory holds no item of that id. The native copy of the id lives just
    /// for the lookup and is freed here, so callers pass a managed string and have nothing to
    /// release.
    /// </summary>
    private static nint Find(nint factory, string id)
    {
        var text = Harness.Text(id);
        var item = ((delegate* unmanaged<nint, byte*, nint>)LocalExports.GetExport("Varnex_BaseData_Get"))(factory, text);
        NativeMemory.Free(text);
        return item;
    }

    /// <summary>
    /// The result does not tell whether the reward was credited: the tests get 1 for a repeated
    /// claim and for one that cannot be applied as well. The outcome shows after the next pump.
    /// </summary>
    private static int Claim(nint reward) => ((delegate* unmanaged<nint, int, int>)LocalExports.GetExport("Varnex_Reward_Claim"))(reward, 0);

    /// <summary>
    /// Appends the harness's directory as --data, so the verb works on the same database as the
    /// running library, and captures both writers for the assertions.
    /// </summary>
    private static (int Code, string Output, string Errors) Cli(Harness harness, params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var code = Varnex.Local.Cli.Program.Run([.. args, "--data", harness.Directory], output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Reads the stored value rather than anything the running library holds. The account must
    /// exist, or taking the value throws.
    /// </summary>
    private static long Revision(Harness harness)
    {
        using var database = Database.Open(Path.Combine(harness.Directory, DataLocation.DatabaseName), _ => { });
        return new AccountStore(database).Revision(null, Harness.PlayerId)!.Value;
    }

    [Fact]
    public void ARewardFromTheCommandLineIsSeenAtTheNextPumpAndItsClaimIsStoredOnce()
    {
        s_rewards.Clear();
        using var harness = new Harness();
        var factory = Factory();
        harness.Start();
        Harness.Pump(0);
        var before = Harness.LastDocument();

        var (code, output, errors) = Cli(harness, "reward", "--account", Harness.PlayerId, "--code", "10", "--gold", "500", "--diamond", "20", "--box", "2");
        Assert.True(code == 0, errors);
        // The id is the fourth space-separated word of the verb's message, so rewording that
        // message breaks this line.
        var id = output.Split(' ')[3];
        // The verb wrote to the database, not to the library's factory; the reward is announced in
        // this pump.
        Harness.Pump();
        Assert.Equal(new[] { $"created {id} 10" }, s_rewards);
        var reward = Find(factory, id);
        // An exact text comparison, so key order and missing spaces count. Gold and diamond are
        // plain numbers, while --box 2 becomes an object with a cnt of 2.
        Assert.Equal("{\"apply\":{\"gold\":500,\"diamond\":20,\"box\":{\"cnt\":2}}}",
            Harness.TakeText(((delegate* unmanaged<nint, byte*>)LocalExports.GetExport("Varnex_Reward_GetData"))(reward)));

        // claimed twice before the pump: the second claim of the same id finds it gone and changes nothing
        Harness.Documents.Clear();
        Assert.Equal(1, Claim(reward));
        Assert.Equal(1, Claim(reward));
        Harness.Pump();

        var resent = Harness.LastDocument();
        // Two claims but one document: the second caused no further send.
        Assert.Single(Harness.Documents);
        // Compared with the document from before the claim: 2500 gold in the seed becomes 3000,
        // and a double credit would give 3500.
        Assert.Equal(before.Value<long>("gold") + 500, resent.Value<long>("gold"));
        Assert.Equal(before.Value<long>("diamond") + 20, resent.Value<long>("diamond"));
        Assert.Equal(before["box"]!.Value<long>("cnt") + 2, resent["box"]!.Value<long>("cnt"));
        // The list was not cleared after the creation, so it shows both events, with a single
        // removal for two claims.
        Assert.Equal(new[] { $"created {id} 10", $"removed {id} 10" }, s_rewards);
        Assert.Equal(0, Find(factory, id));
        Assert.Contains(Harness.Lines, l => l.Contains($"reward {id} is not there", StringComparison.Ordinal));

        // a new run of the library: the credit is stored and the reward does not come back
        s_rewards.Clear();
        Harness.Documents.Clear();
        LocalExports.Restart(harness.Options);
        // Registers with the restarted library, so that the empty list below means no reward was
        // announced and not that nobody listened.
        Factory();
        harness.Start();
        Harness.Pump(0);
        Assert.Empty(s_rewards);
        // Equal to the amount after the claim: the credit was neither lost nor made again by the
        // second run.
        Assert.Equal(resent.Value<long>("gold"), Harness.LastDocument().Value<long>("gold"));
    }

    [Fact]
    public void ARewardBelongsToItsAccountAndAClaimOfAnIdTheAccountLacksChangesNothing()
    {
        s_rewards.Clear();
        using var harness = new Harness();
        // Puts a second account into the same database for the reward "theirs" to belong to.
        Cli(harness, "seed-sample", "--account", "other");
        var factory = Factory();
        harness.Start();
        Harness.Pump(0);
        LocalExports.Modules.PutReward("theirs", 6, "{\"apply\":{\"gold\":7}}", "other");
        LocalExports.Modules.PutReward("mine", 6, "{\"apply\":{\"gold\":3}}");
        Harness.Pump();
        // The reward of the other account is not announced to this session, although both lie in
        // one database.
        Assert.Equal(new[] { "created mine 6" }, s_rewards);

        Harness.Documents.Clear();
        var revision = Revision(harness);
        using (var backend = new LocalBackend(harness.Options, (_, _) => { }))
        {
            // a session of its own over the same folder, as a second process: it cannot claim another account's reward
            Assert.True(backend.Start(harness.Key, null, ""));
            Assert.False(backend.ClaimReward("theirs"));
        }
        // The revision counts stored changes of the account, so an equal number shows that the
        // refused claim wrote nothing to it.
        Assert.Equal(revision, Revision(harness));
        Assert.Equal(1, Claim(Find(factory, "mine")));
        Harness.Pump();
        // An accepted claim moves the revision by exactly one.
        Assert.Equal(revision + 1, Revision(harness));
    }

    /// <summary>
    /// The cases fail at different depths: a wrong amount type, a wrong section type, a sum out of
    /// range and text that is no JSON. In the third the amount itself still fits a long, but adding
    /// it to the gold already there does not.
    /// </summary>
    [Theory]
    [InlineData("{\"apply\":{\"gold\":\"lots\"}}", "gold is not a whole number")]
    [InlineData("{\"apply\":[1]}", "apply section is not an object")]
    [InlineData("{\"apply\":{\"gold\":9223372036854775807}}", "gold would pass the range")]
    [InlineData("not json", "not a JSON object")]
    public void ARewardThatCannotBeAppliedStaysUnclaimedWithALoggedError(string data, string logged)
    {
        using var harness = new Harness();
        var factory = Factory();
        harness.Start();
        Harness.Pump(0);
        LocalExports.Modules.PutReward("bad", 6, data);
        Harness.Pump();
        // Taken after the reward was put and pumped, so that a difference later can come from the
        // claim alone.
        var revision = Revision(harness);

        Assert.Equal(1, Claim(Find(factory, "bad")));
        Harness.Pump();

        Assert.Equal(revision, Revision(harness));
        // The reward is still found, so a failed claim does not use it up.
        Assert.NotEqual(0, Find(factory, "bad"));
        Assert.Contains(Harness.Lines, l => l.Contains("reward bad cannot be applied", StringComparison.Ordinal) && l.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void TheContentsModulesAreSeededOnceWhenTheDatabaseIsMade()
    {
        s_rewards.Clear();
        using var harness = new Harness();
        harness.Start();
        Harness.Pump(0);
        // True shows that the first start had seeded the item; otherwise there would be nothing to
        // remove.
        Assert.True(LocalExports.Modules.Remove("leaderboard", "weekly"));
        Harness.Pump();

        LocalExports.Restart(harness.Options);
        harness.Start();
        Harness.Pump(0);

        using var database = Database.Open(Path.Combine(harness.Directory, DataLocation.DatabaseName), _ => { });
        // Removal keeps the row and marks it with 1. Had the second start seeded again and put the
        // item back, the mark would be gone. SQLite integers arrive as long, hence 1L.
        Assert.Equal(1L, database.Scalar("SELECT removed FROM module_items WHERE module = 'leaderboard' AND id = 'weekly'"));
    }

    [Fact]
    public void TheRewardVerbRefusesAnAccountThatIsNotThereAndABadAmount()
    {
        using var harness = new Harness();
        harness.Start();
        Harness.Pump(0);

        // Exit code 1 stands for an account that is not in the database, 2 further down for an
        // argument that cannot be accepted.
        Assert.Equal((1, "no account nobody"), (Cli(harness, "reward", "--account", "nobody", "--code", "10").Code,
            Cli(harness, "reward", "--account", "nobody", "--code", "10").Errors.Trim()));
        var (code, _, errors) = Cli(harness, "reward", "--account", Harness.PlayerId, "--code", "10", "--gold", "-5");
        Assert.Equal(2, code);
        Assert.Contains("--gold -5", errors, StringComparison.Ordinal);
    }
}
