using Newtonsoft.Json.Linq;
using static Varnex.Local.Tests.Server.OwnershipCommandTests;

namespace Varnex.Local.Tests.Server;

/// <summary>
/// The rules of achievement claims, deeds, subscriptions, timed items, squad crests and special offers through the
/// C entry points: each rule's answer and stored change, each refusal's code with nothing changed.
/// </summary>
public class RewardCommandTests
{
    private const string Running = "9999999999999";

    private static string DeedSlots(string slots, string end = Running) => $"{{\"deed\": {{\"end\": {end}, \"slots\": {{{slots}}}}}}}";

    // Deed ids in the table start at 101; a test names the deed by its place in it.
    private static string Slot(int index, int id, int track, int done = 0, int shuffles = 0)
        => $"\"{index}\": {{\"id\": {100 + id}, \"shfl\": {shuffles}, \"tier\": 0, \"track\": {track}, \"done\": {done}}}";

    private const string s_TierOneGold = "\"0\": {\"id\": 104, \"shfl\": 0, \"tier\": 1, \"track\": 5, \"done\": 0}";

    private static readonly string s_ThreeDeeds = DeedSlots(string.Join(", ", Slot(0, 1, 0), Slot(1, 2, 0), Slot(2, 3, 0)));

    public static TheoryData<string, string?, string, string?, string, string> Changes => new()
    {
        // case, document patch, command, payload, answer, a path of the stored document and its value
        { "an achievement's first level", "{\"achvs\": {\"track\": {\"3\": 5}}}", "claimachievement", "{\"id\": 207}",
            "{\"achvs\": {\"claim.207\": 1}, \"gold\": 200}", "achvs.claim.207=1" },
        { "an achievement's next level", "{\"achvs\": {\"track\": {\"3\": 30}, \"claim\": {\"207\": 1}}}", "claimachievement", "{\"id\": 207}",
            "{\"achvs\": {\"claim.207\": 1}, \"gold\": 1000}", "achvs.claim.207=2" },
        { "a finished gold deed", DeedSlots(Slot(0, 1, 3)), "claimdeed", "{\"slot\": 0, \"now\": 1}", "{\"gold\": 300, \"achvs\": {}}", "deed.slots.0.done=1" },
        { "a finished diamond deed", DeedSlots(Slot(1, 2, 12)), "claimdeed", "{\"slot\": 1, \"now\": 1}", "{\"diamond\": 5, \"achvs\": {}}", "diamond=55" },
        { "a finished box deed", DeedSlots(Slot(2, 3, 5)), "claimdeed", "{\"slot\": 2, \"now\": 1}", "{\"box\": {\"cnt\": 1}, \"achvs\": {}}", "box.cnt=1" },
        { "a gold deed of tier 1 pays twice its rank's minimum", "{\"rank\": {\"level\": 3}, " + DeedSlots(s_TierOneGold)[1..], "claimdeed",
            "{\"slot\": 0, \"now\": 1}", "{\"gold\": 800, \"achvs\": {}}", "deed.slots.0.done=1" },
        { "a subscription enabled", null, "simplesub", "{\"id\": \"sub_gold\", \"action\": 0}", "{\"achvs\": {}}", "storeSpec.sub.sub_gold.on=True" },
        { "a subscription's renewal off", "{\"storeSpec\": {\"sub\": {\"sub_gold\": {\"expire\": 5, \"on\": true}}}}", "simplesub", "{\"id\": \"sub_gold\", \"action\": 1}",
            "{\"achvs\": {}}", "storeSpec.sub.sub_gold.on=False" },
        { "a running subscription enabled again keeps its term", $"{{\"storeSpec\": {{\"sub\": {{\"sub_vip\": {{\"expire\": {Running}, \"on\": false}}}}}}}}", "simplesub",
            "{\"id\": \"sub_vip\", \"action\": 0}", "{\"achvs\": {}}", $"storeSpec.sub.sub_vip.expire={Running}" },
        { "a new term of the premium subscription for its price", "{\"diamond\": 200}", "simplesub", "{\"id\": \"101\", \"action\": 0}",
            "{\"diamond\": -120, \"achvs\": {}}", "diamond=80" },
        { "the daily pass's free trial", null, "simplesub", "{\"id\": \"100\", \"action\": 0, \"trial\": true}", "{\"achvs\": {}}", "storeSpec.sub.100.on=True" },
        { "a timed item", null, "purchasetimed", "{\"id\": \"timed_gold_chest\"}", "{\"diamond\": -30, \"achvs\": {}}", "diamond=20" },
        { "a timed item past its reset", "{\"storeSpec\": {\"timed\": {\"timed_gold_chest\": {\"rst\": 5}}}}", "purchasetimed", "{\"id\": \"timed_gold_chest\"}",
            "{\"diamond\": -30, \"achvs\": {}}", "diamond=20" },
        { "the first special offer", null, "nextoffer", "{\"fall\": false}", "{\"ofrs\": {\"id\": 101}}", "ofrs.id=101" },
        { "the offer after the last", "{\"ofrs\": {\"id\": 103, \"tr\": 1}}", "nextoffer", "{\"fall\": false}", "{\"ofrs\": {\"id\": 101, \"tr\": 1}}", "ofrs.id=101" },
        { "the fallback offer", "{\"ofrs\": {\"id\": 101}}", "nextoffer", "{\"fall\": true}", "{\"ofrs\": {\"id\": 100}}", "ofrs.id=100" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EachRuleAnswersTheChangeItMadeAndStoresIt(string name, string? patch, string command, string? payload, string answer, string stored)
    {
        using var harness = Started();
        StoredDocument.Edit(harness, patch);

        var (got, code) = Run(command, payload);

        Assert.True(code == null, $"{name}: refused with {code}");
        Assert.True(JToken.DeepEquals(JObject.Parse(answer), JObject.Parse(got!)), $"{name}: {got}");
        var split = stored.IndexOf('=', StringComparison.Ordinal);
        Assert.Equal(stored[(split + 1)..], StoredDocument.Read(harness).SelectToken(stored[..split])?.ToString());
        Assert.Equal(StoredDocument.Read(harness).ToString(), Harness.LastDocument().ToString());
    }

    public static TheoryData<string, string?, string, string?, uint> Refusals => new()
    {
        // case, document patch, command, payload, code
        { "an unknown achievement", "{\"achvs\": {\"track\": {\"3\": 5}}}", "claimachievement", "{\"id\": 99}", 1004 },
        { "an achievement below its goal", "{\"achvs\": {\"track\": {\"3\": 4}}}", "claimachievement", "{\"id\": 207}", 1005 },
        { "an achievement with every level claimed", "{\"achvs\": {\"track\": {\"3\": 99}, \"claim\": {\"207\": 2}}}", "claimachievement", "{\"id\": 207}", 1005 },
        { "an achievement id that is no number", null, "claimachievement", "{\"id\": \"207\"}", 1001 },
        { "a deed of an ended period", DeedSlots(Slot(0, 1, 3), "1"), "claimdeed", "{\"slot\": 0, \"now\": 1}", 1005 },
        { "a deed rewarded already", DeedSlots(Slot(0, 1, 3, 1)), "claimdeed", "{\"slot\": 0, \"now\": 1}", 1005 },
        { "a deed of a rank past the daily tables", "{\"rank\": {\"level\": 40}, " + DeedSlots(Slot(0, 1, 3))[1..], "claimdeed", "{\"slot\": 0, \"now\": 1}", 1005 },
        { "a paid shuffle short of its rank's price", "{\"rank\": {\"level\": 4}, \"diamond\": 11, " + DeedSlots(Slot(0, 1, 0, 0, 1))[1..], "generatedeed",
            "{\"slot\": 0, \"now\": 1}", 1005 },
        { "a deed not finished", DeedSlots(Slot(0, 1, 2)), "claimdeed", "{\"slot\": 0, \"now\": 1}", 1005 },
        { "a deed slot that is empty", DeedSlots(Slot(0, 1, 3)), "claimdeed", "{\"slot\": 4, \"now\": 1}", 1005 },
        { "a deed claim without the time", DeedSlots(Slot(0, 1, 3)), "claimdeed", "{\"slot\": 0}", 1001 },
        { "a deed claim without the slot", DeedSlots(Slot(0, 1, 3)), "claimdeed", "{\"now\": 1}", 1001 },
        { "every slot while the period runs", s_ThreeDeeds, "generatedeed", "{\"now\": 1}", 1005 },
        { "a shuffle of an ended period", DeedSlots(Slot(0, 1, 0), "1"), "generatedeed", "{\"slot\": 0, \"now\": 1}", 1005 },
        { "a paid shuffle without the diamonds", "{\"diamond\": 9, " + DeedSlots(Slot(0, 1, 0, 0, 1))[1..], "generatedeed", "{\"slot\": 0, \"now\": 1}", 1005 },
        { "a shuffle of a rewarded deed", DeedSlots(Slot(0, 1, 3, 1)), "generatedeed", "{\"slot\": 0, \"now\": 1}", 1005 },
        { "a shuffle of no object", null, "generatedeed", "[0]", 1001 },
        { "an unknown subscription", null, "simplesub", "{\"id\": \"sub_moon\", \"action\": 0}", 1004 },
        { "a subscription never enabled turned off", null, "simplesub", "{\"id\": \"sub_gold\", \"action\": 1}", 1005 },
        { "a subscription never enabled cleared", null, "simplesub", "{\"id\": \"sub_gold\", \"action\": 2}", 1005 },
        { "no subscription action of that number", null, "simplesub", "{\"id\": \"sub_gold\", \"action\": 3}", 1001 },
        { "a subscription without its key", null, "simplesub", "{\"action\": 0}", 1001 },
        { "a second trial of the daily pass", "{\"storeSpec\": {\"trial\": {\"100\": 5}}}", "simplesub", "{\"id\": \"100\", \"action\": 0, \"trial\": true}", 1005 },
        { "a trial after a term", "{\"storeSpec\": {\"sub\": {\"100\": {\"expire\": 5, \"on\": false}}}}", "simplesub", "{\"id\": \"100\", \"action\": 0, \"trial\": true}", 1005 },
        { "a trial of a subscription without one", "{\"diamond\": 500}", "simplesub", "{\"id\": \"101\", \"action\": 0, \"trial\": true}", 1005 },
        { "a trial flag that is no flag", null, "simplesub", "{\"id\": \"100\", \"action\": 0, \"trial\": 1}", 1001 },
        { "an unaffordable term", "{\"diamond\": 49}", "simplesub", "{\"id\": \"100\", \"action\": 0}", 1005 },
        { "a timed item before its reset", $"{{\"storeSpec\": {{\"timed\": {{\"timed_gold_chest\": {{\"rst\": {Running}}}}}}}}}", "purchasetimed", "{\"id\": \"timed_gold_chest\"}", 1005 },
        { "an unknown timed item", null, "purchasetimed", "{\"id\": \"timed_moon\"}", 1004 },
        { "an unaffordable timed item", "{\"diamond\": 29}", "purchasetimed", "{\"id\": \"timed_gold_chest\"}", 1005 },
        { "a squad crest outside a squad", null, "purchasesquadcrest", "{\"id\": \"crest_eagle\"}", 1005 },
        { "a squad crest without its id", null, "purchasesquadcrest", "{}", 1001 },
        { "an offer without the fallback flag", null, "nextoffer", "{\"fall\": 1}", 1001 },
        { "an offer without a payload", null, "nextoffer", null, 1001 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void EachRuleThatIsNotMetRefusesWithItsCodeAndChangesNothing(string name, string? patch, string command, string? payload, uint code)
    {
        using var harness = Started();
        StoredDocument.Edit(harness, patch);
        var before = StoredDocument.Read(harness).ToString();

        var (got, refused) = Run(command, payload);

        Assert.True(refused == code, $"{name}: {refused?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? got}");
        Assert.Equal(before, StoredDocument.Read(harness).ToString());
    }

    [Fact]
    public void ADeedIsRewardedOncePerPeriodAndEverySlotIsDealtAnewAfterThePeriodEnds()
    {
        using var harness = Started();
        StoredDocument.Edit(harness, DeedSlots(string.Join(", ", Slot(0, 1, 3), Slot(1, 2, 0), Slot(2, 3, 0))));

        Assert.Null(Run("claimdeed", "{\"slot\": 0, \"now\": 1}").Code);
        Assert.Equal(1005u, Run("claimdeed", "{\"slot\": 0, \"now\": 1}").Code);
        Assert.Equal(2800, StoredDocument.Read(harness).Value<long>("gold"));

        StoredDocument.Edit(harness, "{\"deed\": {\"end\": 1}}");
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var (answer, code) = Run("generatedeed", "{\"now\": 1}");

        Assert.Null(code);
        var deed = (JObject)JObject.Parse(answer!)["deed"]!;
        Assert.True(JToken.DeepEquals(deed, StoredDocument.Read(harness)["deed"]));
        const long day = 86_400_000;
        Assert.Equal((before / day + 1) * day, deed.Value<long>("end"));
        var slots = (JObject)deed["slots"]!;
        Assert.Equal(new[] { "0", "1", "2" }, slots.Properties().Select(p => p.Name));
        Assert.All(slots.Properties(), p => Assert.Equal((0, 0, 0), (p.Value.Value<int>("track"), p.Value.Value<int>("done"), p.Value.Value<int>("shfl"))));
        Assert.Equal(3, slots.Properties().Select(p => p.Value.Value<int>("id")).Distinct().Count());
        // The new period is running: the slots are dealt once, and a new deed starts unfinished.
        Assert.Equal(1005u, Run("generatedeed", "{\"now\": 1}").Code);
        Assert.Equal(1005u, Run("claimdeed", "{\"slot\": 0, \"now\": 1}").Code);
    }

    [Fact]
    public void AShuffleDealsTheNextDeedNotInAnySlotFreeAtFirstAndForItsPriceAfter()
    {
        using var harness = Started();
        StoredDocument.Edit(harness, s_ThreeDeeds);

        var free = JObject.Parse(Run("generatedeed", "{\"slot\": 0, \"now\": 1}").Answer!);
        var paid = JObject.Parse(Run("generatedeed", "{\"slot\": 0, \"now\": 1}").Answer!);

        Assert.Null(free["diamond"]);
        Assert.Equal((104, 1, 1), (free["deed"]!["slots"]!["0"]!.Value<int>("id"), free["deed"]!["slots"]!["0"]!.Value<int>("shfl"), free["deed"]!["slots"]!["0"]!.Value<int>("tier")));
        Assert.Equal(-10, paid.Value<long>("diamond"));
        Assert.Equal((105, 2), (paid["deed"]!["slots"]!["0"]!.Value<int>("id"), paid["deed"]!["slots"]!["0"]!.Value<int>("shfl")));
        Assert.Equal(40, StoredDocument.Read(harness).Value<long>("diamond"));
        Assert.True(JToken.DeepEquals(paid["deed"], StoredDocument.Read(harness)["deed"]));
    }

    [Fact]
    public void TheTrialRunsForItsOwnTermOnceAndAfterItEndsOnlyAPaidTermStarts()
    {
        using var harness = Started();
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        Assert.Null(Run("simplesub", "{\"id\": \"100\", \"action\": 0, \"trial\": true}").Code);
        var trial = StoredDocument.Read(harness)["storeSpec"]!["sub"]!["100"]!;
        Assert.InRange(trial.Value<long>("expire") - before, 7_200_000, 7_200_000 + 60_000);
        Assert.Null(Run("simplesub", "{\"id\": \"100\", \"action\": 2}").Code);
        Assert.Equal(1005u, Run("simplesub", "{\"id\": \"100\", \"action\": 0, \"trial\": true}").Code);

        StoredDocument.Edit(harness, "{\"diamond\": 50}");
        Assert.Null(Run("simplesub", "{\"id\": \"100\", \"action\": 0}").Code);
        var stored = StoredDocument.Read(harness);
        Assert.Equal(0, stored.Value<long>("diamond"));
        Assert.InRange(stored["storeSpec"]!["sub"]!["100"]!.Value<long>("expire") - before, 86_400_000, 86_400_000 + 60_000);
    }

    [Fact]
    public void TheQueriesAnswerTheStoredDeedsAndSupplySlotsAndASubscriptionIsClearedAway()
    {
        using var harness = Started();
        StoredDocument.Edit(harness, s_ThreeDeeds[..^1] + ", \"box\": {\"slots\": {\"0\": {\"tier\": 1, \"id\": 2}, \"2\": {\"end\": 5, \"tier\": 0, \"id\": 1}}}, "
            + "\"storeSpec\": {\"sub\": {\"sub_gold\": {\"expire\": 5, \"on\": true}}}}");

        Assert.True(JToken.DeepEquals(StoredDocument.Read(harness)["deed"], JObject.Parse(Run("getdeeds", null).Answer!)));
        Assert.Equal(new[] { "0", "2" }, JObject.Parse(Run("getsupply", null).Answer!).Properties().Select(p => p.Name));
        Assert.Null(Run("simplesub", "{\"id\": \"sub_gold\", \"action\": 2}").Code);
        Assert.Null(StoredDocument.Read(harness)["storeSpec"]!["sub"]!["sub_gold"]);
    }
}
