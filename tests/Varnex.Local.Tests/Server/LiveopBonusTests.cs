using Newtonsoft.Json.Linq;
using static Varnex.Local.Tests.Server.BuyCommandTests;
using static Varnex.Local.Tests.Server.OwnershipCommandTests;

namespace Varnex.Local.Tests.Server;

/// <summary>
/// A diamond pack's live-event bonus: credited for the events the device reported prepared, only while they run on the
/// backend's calendar, at the pack's tier.
/// </summary>
public class LiveopBonusTests
{
    private static void Report(string liveops) => Assert.Null(Run("liveopprepared", $"{{\"liveops\": {liveops}}}").Code);

    private static JObject BuyPack(Harness harness) => Buy("diamonds_pack_1", Receipt(StoreKey(harness), "diamonds_pack_1").Receipt).Answer!;

    [Fact]
    public void OnlyAPreparedRunningEventsBonusIsCreditedWithThePack()
    {
        using var harness = Started();
        // Halloween (1) runs by the content's seed; Christmas (2) is started too, but the device has not its content yet
        Assert.Equal(0, Varnex.Local.Cli.Program.Run(["offer", "--type", "2", "--minutes", "60", "--data", harness.Directory], TextWriter.Null, TextWriter.Null));
        Harness.Pump();
        Assert.True(JToken.DeepEquals(JObject.Parse("{\"diamond\": 100, \"status\": 0}"), BuyPack(harness)));

        Report("[1]");
        Assert.True(JToken.DeepEquals(JObject.Parse("{\"diamond\": 120, \"pmp\": 15, \"status\": 0}"), BuyPack(harness)));
        Assert.Equal(15, StoredDocument.Read(harness).Value<long>("pmp"));

        // a reported event that is over brings nothing
        Assert.Equal(0, Varnex.Local.Cli.Program.Run(["offer", "--type", "1", "--remove", "--data", harness.Directory], TextWriter.Null, TextWriter.Null));
        Report("[1, 2]");
        Assert.True(JToken.DeepEquals(JObject.Parse("{\"diamond\": 150, \"smen\": 20, \"status\": 0}"), BuyPack(harness)));
    }

    [Theory]
    [InlineData("\"1\"")]
    [InlineData("[\"halloween\"]")]
    [InlineData("[0]")]
    [InlineData("[1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17]")]
    public void AReportThatIsNoListOfEventNumbersIsRefused(string liveops)
    {
        using var harness = Started();
        Assert.NotNull(Run("liveopprepared", $"{{\"liveops\": {liveops}}}").Code);
        Assert.True(JToken.DeepEquals(JObject.Parse("{\"diamond\": 100, \"status\": 0}"), BuyPack(harness)));
    }

    [Fact]
    public void ANewSessionForgetsWhatTheLastRunReported()
    {
        using var harness = Started();
        Report("[1]");
        // the next run of the game: its pack may be gone, so only its own report counts
        LocalExports.Restart(harness.Options);
        harness.Start();
        Harness.Pump(0);
        var answer = BuyPack(harness);
        Assert.True(JToken.DeepEquals(JObject.Parse("{\"diamond\": 100, \"status\": 0}"), answer), answer.ToString());
    }
}
