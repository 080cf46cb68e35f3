/*
 * Drives the upgrade, deliveryupgrade and instantupgrade commands through a started Harness and
 * checks answers, error codes and stored data. A test calls Started, builds a request with Payload
 * and sends it with Run, which demands an answer, or Refused, which demands a failure. Both go
 * through Send and then pump before they look the request up by its id. Answers, failures and
 * documents are static on Harness, so they outlive a backend restart until the test resets them.
 */
using Newtonsoft.Json.Linq;
using Varnex.Local.Server;

namespace Varnex.Local.Tests.Server;

/// <summary>The three upgrade commands through the C entry points: each rule's change, its refusals and what is stored.</summary>
public class UpgradeCommandTests
{
    private const string Rifle = "usa_rifle_01";

    private static long WallNow => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    // Without a time the payload carries the clock of the moment it is sent (the cases are made long before).
    private const string SendTime = "SENDTIME";

    /// <summary>
    /// With no time given the text holds the bare word SENDTIME and is not valid JSON yet, so such
    /// a payload has to go out through Send. A given time is written in as it is.
    /// </summary>
    private static string Payload(int type = 0, int slot = 0, string path = "a", string id = Rifle, long? now = null)
        => $"{{\"type\": {type}, \"upgrade\": {slot}, \"now\": {now?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? SendTime}, \"path\": \"{path}\", \"id\": \"{id}\"}}";

    private static ulong Send(string command, string payload)
        => Harness.Send(command, payload.Replace(SendTime, WallNow.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));

    /// <summary>
    /// Failures are checked first, so that a refused command reports its code instead of a missing
    /// key in Answers.
    /// </summary>
    private static JObject Run(string command, string payload)
    {
        var id = Send(command, payload);
        Harness.Pump();
        Assert.False(Harness.Failures.TryGetValue(id, out var code), $"\"{command}\" failed with {code}");
        return JObject.Parse(Harness.Answers[id]);
    }

    /// <summary>
    /// A command that got neither an answer nor a failure also fails the test, since the lookup by
    /// id then throws.
    /// </summary>
    private static uint Refused(string command, string payload)
    {
        var id = Send(command, payload);
        Harness.Pump();
        Assert.False(Harness.Answers.ContainsKey(id), $"\"{command}\" was answered: {Harness.Answers.GetValueOrDefault(id)}");
        return Harness.Failures[id];
    }

    /// <summary>
    /// The caller owns the harness and has to dispose of it.
    /// </summary>
    private static Harness Started(BackendOptions? options = null)
    {
        var harness = new Harness(options: options);
        harness.Start();
        Harness.Pump(0);
        return harness;
    }

    /// <summary>
    /// The account starts with 2,500 gold and 50 diamonds: 400 gold goes on the upgrade, 4 diamonds
    /// on the finish and 10 on the instant level, which leaves the 2,100 and 36 checked below.
    /// </summary>
    [Fact]
    public void AnUpgradeAPaidFinishAndAnInstantLevelEachAnswerTheirChangeAndAreStored()
    {
        using var harness = Started();
        long now = WallNow;

        // Sums and levels in an answer are differences, while a delivery is the new value itself.
        // That is why the instant level also answers lvl 1 although the stored level is then 2.
        var started = Run("upgrade", Payload(now: now));
        Assert.True(JToken.DeepEquals(JObject.Parse(
            $"{{\"gold\": -400, \"weapons\": {{\"{Rifle}.0.a.lvl\": 1, \"{Rifle}.0.a.delivery\": {now + 600_000}}}, \"achvs\": {{}}}}"), started), started.ToString());

        // 600 s left of the weapon's table: between 60 s (1) and 3,600 s (20), rounded up.
        var finished = Run("deliveryupgrade", Payload(now: now));
        // A straight line between the two table points gives 1 + 19 × 540 / 3,540, about 3.9, so 4
        // diamonds.
        Assert.True(JToken.DeepEquals(JObject.Parse($"{{\"diamond\": -4, \"weapons\": {{\"{Rifle}.0.a.delivery\": 0}}, \"achvs\": {{\"8\": 1}}}}"), finished), finished.ToString());

        var instant = Run("instantupgrade", Payload(now: now));
        Assert.True(JToken.DeepEquals(JObject.Parse($"{{\"diamond\": -10, \"weapons\": {{\"{Rifle}.0.a.lvl\": 1}}, \"achvs\": {{}}}}"), instant), instant.ToString());

        var document = Harness.LastDocument();
        Assert.Equal(2100, document.Value<long>("gold"));
        Assert.Equal(36, document.Value<long>("diamond"));
        Assert.True(JToken.DeepEquals(JObject.Parse("{\"lvl\": 2, \"delivery\": 0}"), document["weapons"]![Rifle]!["0"]!["a"]));
        Assert.Equal(1, document["achvs"]!["track"]!.Value<long>("8"));

        // The dump command reads the same data directory on its own, so this compares the document
        // sent to the game with what was really written.
        var dump = JObject.Parse(SessionTests.RunCli(harness.Directory, "dump", "--account", Harness.PlayerId).Output);
        Assert.True(JToken.DeepEquals(document["weapons"], dump["weapons"]));

        // What was stored is what the next process of the game finds.
        LocalExports.Restart(harness.Options);
        Harness.Reset();
        harness.Start();
        Harness.Pump(0);
        var reloaded = Harness.LastDocument();
        Assert.Equal(2100, reloaded.Value<long>("gold"));
        Assert.True(JToken.DeepEquals(document["weapons"], reloaded["weapons"]));
    }

    /// <summary>
    /// Brings the backend up again over the same directory with its clock moved on, so a delivery
    /// can fall due without waiting. The reset comes before the new start so that later lookups see
    /// only what the new run sent.
    /// </summary>
    private static void RestartLater(Harness harness, long skewMillis)
    {
        LocalExports.Restart(new BackendOptions { DataDirectory = harness.Directory, ClockSkewMillis = skewMillis });
        Harness.Reset();
        harness.Start();
        Harness.Pump(0);
    }

    /// <summary>
    /// The helmet's delivery takes 600 s, so at 660 s it is due by both clocks. The answer names no
    /// diamonds and adds nothing to achvs, unlike a paid finish; the 500 gold missing at the end
    /// went on the upgrade itself.
    /// </summary>
    [Fact]
    public void ADueDeliveryIsClaimedForNothing()
    {
        using var harness = Started();
        long now = WallNow;
        Run("upgrade", Payload(type: 1, slot: 6, id: "usa_helmet_01", now: now));

        // The same data directory eleven minutes later.
        RestartLater(harness, 660_000);
        var claimed = Run("deliveryupgrade", Payload(type: 1, slot: 6, id: "usa_helmet_01", now: now + 660_000));

        Assert.True(JToken.DeepEquals(JObject.Parse("{\"helmets\": {\"usa_helmet_01.6.a.delivery\": 0}, \"achvs\": {}}"), claimed), claimed.ToString());
        Assert.Equal(2000, Harness.LastDocument().Value<long>("gold"));
    }

    /// <summary>
    /// The two clocks differ by about 200 s, less than the 301 s refused in
    /// ARequestTimeFarFromTheServersIsRefused, so it is the delivery still running by the server's
    /// clock that matters here.
    /// </summary>
    [Fact]
    public void AClaimThatIsDueOnlyByTheRequestsClockIsRefusedAndChargesNothing()
    {
        using var harness = Started();
        long now = WallNow;
        Run("upgrade", Payload(type: 1, slot: 6, id: "usa_helmet_01", now: now));

        // Our clock 400 s on, the request's 600 s and a millisecond: due by its clock only.
        RestartLater(harness, 400_000);
        var before = Harness.LastDocument();
        // The claim must not turn into a paid finish either: the checks below want the same
        // diamonds and the delivery still at its first time.
        Assert.Equal(1005u, Refused("deliveryupgrade", Payload(type: 1, slot: 6, id: "usa_helmet_01", now: now + 600_001)));

        var dump = JObject.Parse(SessionTests.RunCli(harness.Directory, "dump", "--account", Harness.PlayerId).Output);
        Assert.True(JToken.DeepEquals(before["helmets"], dump["helmets"]), dump["helmets"]?.ToString());
        Assert.Equal(before.Value<long>("diamond"), dump.Value<long>("diamond"));
        Assert.Equal(now + 600_000, dump["helmets"]!["usa_helmet_01"]!["6"]!["a"]!.Value<long>("delivery"));
    }

    /// <summary>
    /// Code 1001 stands for a payload of the wrong shape, 1004 for an item, slot or option that
    /// does not exist, and 1005 for a request the player's present state does not allow. The
    /// earlier commands must all succeed. Instant levels can be repeated on one option because they
    /// leave no delivery waiting, whereas the gold case needs a new slot for each upgrade.
    /// </summary>
    public static TheoryData<string, string[], string, string, uint> Refusals => new()
    {
        // case, earlier commands (each "command payload"), command, payload, code
        { "a payload that is no object", [], "upgrade", "[1, 2]", 1001 },
        { "no time", [], "upgrade", "{\"type\": 0, \"upgrade\": 0, \"path\": \"a\", \"id\": \"usa_rifle_01\"}", 1001 },
        { "an option that is no text", [], "instantupgrade", "{\"type\": 0, \"upgrade\": 0, \"now\": 1, \"path\": 5, \"id\": \"usa_rifle_01\"}", 1001 },
        { "no item kind of that number", [], "upgrade", Payload(type: 9), 1001 },
        { "an unknown item", [], "upgrade", Payload(id: "usa_rifle_99"), 1004 },
        { "a slot the item lacks", [], "upgrade", Payload(slot: 7), 1004 },
        { "an option the item lacks", [], "deliveryupgrade", Payload(path: "c"), 1004 },
        { "a kind without upgrades", [], "upgrade", Payload(type: 4, id: "USA"), 1004 },
        { "an item the player does not own", [], "upgrade", Payload(id: "ussr_rifle_01"), 1005 },
        { "nothing to claim", [], "deliveryupgrade", Payload(), 1005 },
        { "an upgrade while a delivery waits", ["upgrade " + Payload()], "upgrade", Payload(), 1005 },
        { "an instant level while a delivery waits", ["upgrade " + Payload()], "instantupgrade", Payload(), 1005 },
        { "past the highest level", ["instantupgrade " + Payload(), "instantupgrade " + Payload(), "instantupgrade " + Payload()], "instantupgrade", Payload(), 1005 },
        { "too few diamonds", ["instantupgrade " + Payload(), "instantupgrade " + Payload(), "instantupgrade " + Payload(), "instantupgrade " + Payload(path: "b"),
            "instantupgrade " + Payload(path: "b")], "instantupgrade", Payload(path: "b"), 1005 },
        { "too little gold", [.. Enumerable.Range(0, 6).Select(slot => "upgrade " + Payload(slot: slot))], "upgrade", Payload(slot: 0, path: "b"), 1005 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void EachRuleThatIsNotMetRefusesWithItsCodeAndChangesNothing(string name, string[] before, string command, string payload, uint code)
    {
        using var harness = Started();
        foreach (var step in before)
        {
            // Only the first space parts the command from its payload, as the JSON has spaces of
            // its own.
            var space = step.IndexOf(' ', StringComparison.Ordinal);
            Run(step[..space], step[(space + 1)..]);
        }
        // Taken after the earlier commands, so that only a change made by the refused one would
        // show.
        var document = Harness.Documents.Last();

        Assert.True(code == Refused(command, payload), name);
        Assert.Equal(document, Harness.Documents.Last());
    }

    /// <summary>
    /// The offset counts from the wall clock read just before sending, and a request is refused for
    /// being too early as well as too late.
    /// </summary>
    [Theory]
    [InlineData("upgrade", 301_000)]
    [InlineData("upgrade", -301_000)]
    [InlineData("deliveryupgrade", 3_600_000)]
    public void ARequestTimeFarFromTheServersIsRefused(string command, long offset)
    {
        using var harness = Started();

        Assert.Equal(1005u, Refused(command, Payload(now: WallNow + offset)));
    }
}
