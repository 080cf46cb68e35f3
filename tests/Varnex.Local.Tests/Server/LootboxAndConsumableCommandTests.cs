/*
 * Checks the commands for consumables, lootbox tickets, card picks and supply deliveries against a
 * real library and its stored document. Most tests follow one path: Started brings the library up,
 * StoredDocument.Edit patches the stored document for the case, Run sends a command and pumps
 * once, and the answer or refusal code is compared along with what is stored afterwards. Changes
 * and Refusals hold the cases of the two big theories as rows, one for commands that succeed and
 * one for commands that are turned down. The remaining tests cover behaviour that needs several
 * sends, and the last one checks the price calculation directly.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server.Commands;

namespace Varnex.Local.Tests.Server;

/// <summary>
/// The rules of consumables, lootboxes and supply deliveries through the C entry points: each rule's answer on a seed
/// document changed for the case, each refusal's code with nothing changed, and the rolls and claims over several sends.
/// </summary>
public class LootboxAndConsumableCommandTests
{
    /// <summary>
    /// A supply request carries its own time and is refused when that is far from the clock, as the
    /// row with time 1000 shows, so tests send the current milliseconds.
    /// </summary>
    private static long WallNow => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>
    /// A pending box of three cards without compensations. A pick names a card by its index in the
    /// list, so 0 to 2 are valid and 3 is the first that is refused.
    /// </summary>
    private const string Box = "{\"list\": [{\"gold_small\": {\"gold\": 250}}, {\"ammo_ap_pack\": {\"ammo\": {\"ammo_ap\": 10}}}, {\"free_points\": {\"box\": {\"fp\": 25}}}], \"comp\": [], \"tier\": 0}";

    /// <summary>
    /// The comp list runs parallel to the cards: the rifle at index 0 is worth 1500 gold to an
    /// account that already owns it, while the gold card at index 1 has an empty entry and keeps
    /// its reward. The rifle card adds 3 to pst, so an account at 1 ends at 4.
    /// </summary>
    private const string ItemBox = "{\"list\": [{\"box_usa_rifle_04\": {\"weapons\": {\"usa_rifle_04.pst\": 3}}}, {\"gold_small\": {\"gold\": 250}}], "
        + "\"comp\": [{\"box_usa_rifle_04\": {\"gold\": 1500}}, {}], \"tier\": 0}";

    /// <summary>
    /// The update with 0 seconds lets the library hand over the session's first document, so a test
    /// begins after the opening exchange.
    /// </summary>
    private static Harness Started()
    {
        var harness = new Harness();
        harness.Start();
        Harness.Pump(0);
        return harness;
    }

    /// <summary>
    /// A single update is enough to bring the answer. A success fills only the first value and a
    /// refusal only the second; if both are null, no callback came at all.
    /// </summary>
    private static (string? Answer, uint? Code) Run(string command, string? payload)
    {
        var id = Harness.Send(command, payload);
        Harness.Pump();
        return (Harness.Answers.TryGetValue(id, out var answer) ? answer : null, Harness.Failures.TryGetValue(id, out var code) ? code : null);
    }

    /// <summary>
    /// For steps that must succeed: a refusal fails with its code in the message, and a missing
    /// answer fails too, because JObject.Parse does not take null.
    /// </summary>
    private static JObject Answered(string command, string? payload)
    {
        var (answer, code) = Run(command, payload);
        Assert.True(code == null, $"\"{command}\" refused with {code}");
        return JObject.Parse(answer!);
    }

    private static string Supply(int slot, long now)
        => $"{{\"slot\": {slot.ToString(CultureInfo.InvariantCulture)}, \"now\": {now.ToString(CultureInfo.InvariantCulture)}}}";

    /// <summary>
    /// Amounts in an answer are differences, while the last column is the value stored afterwards:
    /// 100 rounds bought on top of 100 store 200. The refill flag needs care. A purchase answers it
    /// as a difference, so 1 with -2 is stored as -1, but equipconsumable answers the new value
    /// itself, so -1 is stored as -1. A payload of NOW and a digit stands for a supply request for
    /// that slot, as its time can only be filled in when the test runs.
    /// </summary>
    public static TheoryData<string, string?, string, string?, string, string> Changes => new()
    {
        // case, document patch, command, payload, answer, a path of the stored document and its value
        { "a pack of an owned consumable", null, "purchaseconsumable", "{\"id\": \"ammo_standard\", \"opt\": 1, \"type\": 0, \"auto\": true}",
            "{\"gold\": -180, \"ammo\": {\"ammo_standard.cnt\": 100, \"ammo_standard.pcnt\": 100}, \"achvs\": {}}", "ammo.ammo_standard.cnt=200" },
        { "a pack of a consumable not held yet", null, "purchaseconsumable", "{\"id\": \"meds_kit\", \"opt\": 0, \"type\": 1, \"auto\": true}",
            "{\"gold\": -300, \"meds\": {\"meds_kit.cnt\": 1, \"meds_kit.pcnt\": 1}, \"achvs\": {}}", "meds.meds_kit.pcnt=1" },
        { "a pack that makes the next tier due drops the Medium refill", "{\"ammo\": {\"ammo_standard\": {\"auto\": 1, \"pcnt\": 150}}}", "purchaseconsumable",
            "{\"id\": \"ammo_standard\", \"opt\": 0, \"type\": 0, \"auto\": true}",
            "{\"gold\": -100, \"ammo\": {\"ammo_standard.cnt\": 50, \"ammo_standard.pcnt\": 50, \"ammo_standard.auto\": -2}, \"achvs\": {}}", "ammo.ammo_standard.auto=-1" },
        { "the same pack without the refill rule keeps the refill", "{\"ammo\": {\"ammo_standard\": {\"auto\": 1, \"pcnt\": 150}}}", "purchaseconsumable",
            "{\"id\": \"ammo_standard\", \"opt\": 0, \"type\": 0, \"auto\": false}",
            "{\"gold\": -100, \"ammo\": {\"ammo_standard.cnt\": 50, \"ammo_standard.pcnt\": 50}, \"achvs\": {}}", "ammo.ammo_standard.auto=1" },
        { "a live-event pack", "{\"pmp\": 100}", "purchaseconsumableliveop", "{\"id\": \"ammo_ap\", \"opt\": 0, \"type\": 0, \"liveop\": 1, \"auto\": true}",
            "{\"pmp\": -50, \"ammo\": {\"ammo_ap.cnt\": 10, \"ammo_ap.pcnt\": 10}, \"achvs\": {}}", "pmp=50" },
        { "a pack at the consumable's tier", "{\"ammo\": {\"ammo_standard\": {\"tier\": 1, \"pcnt\": 300}}}", "purchaseconsumable", "{\"id\": \"ammo_standard\", \"opt\": 0, \"type\": 0, \"auto\": true}",
            "{\"gold\": -100, \"ammo\": {\"ammo_standard.cnt\": 60, \"ammo_standard.pcnt\": 60}, \"achvs\": {}}", "ammo.ammo_standard.pcnt=360" },
        { "the Halloween consumable while its offer runs", null, "purchaseconsumableliveop", "{\"id\": \"ammo_pumpkin\", \"opt\": 2, \"type\": 0, \"liveop\": 1, \"auto\": true}",
            "{\"diamond\": -8, \"ammo\": {\"ammo_pumpkin.cnt\": 50, \"ammo_pumpkin.pcnt\": 50}, \"achvs\": {}}", "ammo.ammo_pumpkin.cnt=50" },
        { "equipping an owned consumable", "{\"ammo\": {\"ammo_ap\": {\"cnt\": 5}}}", "equipconsumable", "{\"id\": \"ammo_ap\", \"type\": 0, \"equip\": true}",
            "{\"eqpcnsm\": {\"ammo\": \"ammo_ap\"}, \"achvs\": {}}", "eqpcnsm.ammo=ammo_ap" },
        { "unequipping the equipped ammunition", null, "equipconsumable", "{\"id\": \"ammo_standard\", \"type\": 0, \"equip\": false}",
            "{\"eqpcnsm\": {\"ammo\": \"\"}, \"achvs\": {}}", "eqpcnsm.ammo=" },
        { "a refill selection", null, "equipconsumable", "{\"id\": \"meds_bandage\", \"type\": 1, \"equip\": false, \"auto\": 2}",
            "{\"meds\": {\"meds_bandage.auto\": 2}, \"achvs\": {}}", "meds.meds_bandage.auto=2" },
        { "a cleared refill", "{\"camo\": {\"camo_none\": {\"auto\": 1}}}", "equipconsumable", "{\"id\": \"camo_none\", \"type\": 2, \"equip\": false, \"auto\": -1}",
            "{\"camo\": {\"camo_none.auto\": -1}, \"achvs\": {}}", "camo.camo_none.auto=-1" },
        { "a reached tier", "{\"ammo\": {\"ammo_standard\": {\"pcnt\": 200}}}", "tierupconsumable", "{\"id\": \"ammo_standard\", \"type\": 0}",
            "{\"ammo\": {\"ammo_standard.tier\": 1}, \"achvs\": {}}", "ammo.ammo_standard.tier=1" },
        { "5 boxes for 300 diamonds", "{\"diamond\": 300}", "purchaseticket", "{\"id\": \"lootbox_pack_5\"}",
            "{\"diamond\": -300, \"box\": {\"cnt\": 5}, \"achvs\": {}}", "box.cnt=5" },
        { "a free box against collected points", "{\"box\": {\"fp\": 120}}", "purchaseticket", "{}",
            "{\"box\": {\"cnt\": 1, \"fp\": -100}, \"achvs\": {}}", "box.fp=20" },
        { "two free boxes against 250 points, 50 left", "{\"box\": {\"fp\": 250}}", "purchaseticket", "{}",
            "{\"box\": {\"cnt\": 2, \"fp\": -200}, \"achvs\": {}}", "box.fp=50" },
        { "a three-box pack at its first level", "{\"gold\": 5000, \"box\": {\"used\": 9}}", "purchaseticket", "{\"id\": \"lootbox_pack_3\"}",
            "{\"gold\": -1500, \"box\": {\"cnt\": 3}, \"achvs\": {}}", "gold=3500" },
        { "a three-box pack at its second level after 10 used tickets", "{\"gold\": 5000, \"box\": {\"used\": 10}}", "purchaseticket", "{\"id\": \"lootbox_pack_3\"}",
            "{\"gold\": -2000, \"box\": {\"cnt\": 3}, \"achvs\": {}}", "gold=3000" },
        { "a three-box pack past the last threshold", "{\"gold\": 5000, \"box\": {\"used\": 60}}", "purchaseticket", "{\"id\": \"lootbox_pack_3\"}",
            "{\"gold\": -2500, \"box\": {\"cnt\": 3}, \"achvs\": {}}", "gold=2500" },
        { "a card of an item not owned buys it", $"{{\"weapons\": {{\"usa_rifle_04\": {{\"pst\": 1}}}}, \"box\": {{\"pend\": {{\"7\": {ItemBox}}}}}}}", "pickbox", "{\"box\": 0, \"tickId\": 7}",
            "{\"weapons\": {\"usa_rifle_04.pst\": 3}, \"achvs\": {}}", "weapons.usa_rifle_04.pst=4" },
        { "a card of an item owned since the box opened gives its compensation", $"{{\"gold\": 0, \"weapons\": {{\"usa_rifle_04\": {{\"pst\": 2}}}}, \"box\": {{\"pend\": {{\"7\": {ItemBox}}}}}}}",
            "pickbox", "{\"box\": 0, \"tickId\": 7}", "{\"gold\": 1500, \"achvs\": {}}", "weapons.usa_rifle_04.pst=2" },
        { "a card without compensation at its place keeps its reward", $"{{\"gold\": 0, \"weapons\": {{\"usa_rifle_04\": {{\"pst\": 2}}}}, \"box\": {{\"pend\": {{\"7\": {ItemBox}}}}}}}",
            "pickbox", "{\"box\": 1, \"tickId\": 7}", "{\"gold\": 250, \"achvs\": {}}", "gold=250" },
        { "a picked card", $"{{\"box\": {{\"pend\": {{\"7\": {Box}}}}}}}", "pickbox", "{\"box\": 1, \"tickId\": 7}",
            "{\"ammo\": {\"ammo_ap\": 10}, \"achvs\": {}}", "ammo.ammo_ap.cnt=10" },
        { "a card of free points", $"{{\"box\": {{\"fp\": 5, \"pend\": {{\"7\": {Box}}}}}}}", "pickbox", "{\"box\": 2, \"tickId\": 7}",
            "{\"box\": {\"fp\": 25}, \"achvs\": {}}", "box.fp=30" },
        { "a delivery claimed after its end", $"{{\"box\": {{\"slots\": {{\"1\": {{\"end\": 1000, \"tier\": 0, \"id\": 1, \"pend\": {{\"4\": {Box}}}}}}}}}}}", "startsupply", "NOW1",
            $"{{\"box\": {{\"used\": 1, \"pend\": {{\"4\": {Box}}}}}, \"achvs\": {{}}}}", "box.pend.4.tier=0" },
        { "a delivery claimed at once for its price", $"{{\"box\": {{\"slots\": {{\"0\": {{\"end\": 99999999999999, \"pend\": {{\"4\": {Box}, \"5\": {Box}}}}}}}}}}}", "startsupply", "NOW0",
            $"{{\"diamond\": -20, \"box\": {{\"used\": 2, \"pend\": {{\"4\": {Box}, \"5\": {Box}}}}}, \"achvs\": {{}}}}", "box.used=2" },
    };

    /// <summary>
    /// Checks a change in three places, which must agree: the answer to the command, the stored
    /// document and the document last handed to the data callback.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void EachRuleAnswersTheChangeItMadeAndStoresIt(string name, string? patch, string command, string? payload, string answer, string stored)
    {
        using var harness = Started();
        StoredDocument.Edit(harness, patch);

        // The character after NOW becomes the slot number by subtracting '0', so NOW1 gives slot 1
        // and only single digits work. A placeholder not listed in this pattern would be sent as
        // plain text, so a row with a new one needs it added here.
        var (got, code) = Run(command, payload is "NOW0" or "NOW1" ? Supply(payload[3] - '0', WallNow) : payload);

        // The code is looked at first, because a refused command leaves no answer for the next
        // line to parse.
        Assert.True(code == null, $"{name}: refused with {code}");
        // Compared as JSON trees: spacing and the order of properties do not matter, but an extra
        // or missing key does, so even an empty achvs has to be in the expected answer.
        Assert.True(JToken.DeepEquals(JObject.Parse(answer), JObject.Parse(got!)), $"{name}: {got}");
        // Cuts the text at its first equals sign, so "box.cnt=5" becomes the path box.cnt and the
        // value 5.
        var (path, value) = (stored[..stored.IndexOf('=', StringComparison.Ordinal)], stored[(stored.IndexOf('=', StringComparison.Ordinal) + 1)..]);
        // A path that leads nowhere gives null, which fails the comparison instead of throwing.
        Assert.Equal(value, StoredDocument.Read(harness).SelectToken(path)?.ToString());
        // Compared as text, so here the order of properties counts as well.
        Assert.Equal(StoredDocument.Read(harness).ToString(), Harness.LastDocument().ToString());
    }

    /// <summary>
    /// In these rows 1001 goes with a payload of the wrong shape or range, 1004 with an item, pack
    /// or slot that is not on offer, and 1005 with a request that the document or the clock does
    /// not allow. Several rows stand one short of a limit that a row of Changes meets: 99 gold for
    /// a price of 100, 99 points for a free box at 100, and 199 of the 200 that make a tier due.
    /// </summary>
    public static TheoryData<string, string?, string, string?, uint> Refusals => new()
    {
        // case, document patch, command, payload, code
        { "no object", null, "purchaseconsumable", "[1]", 1001 },
        { "no consumable kind of that number", null, "purchaseconsumable", "{\"id\": \"ammo_standard\", \"opt\": 0, \"type\": 4, \"auto\": true}", 1001 },
        { "a refill flag that is no flag", null, "purchaseconsumable", "{\"id\": \"ammo_standard\", \"opt\": 0, \"type\": 0, \"auto\": 1}", 1001 },
        { "an unknown consumable", null, "purchaseconsumable", "{\"id\": \"ammo_laser\", \"opt\": 0, \"type\": 0, \"auto\": true}", 1004 },
        { "no pack of that option", null, "purchaseconsumable", "{\"id\": \"ammo_standard\", \"opt\": 3, \"type\": 0, \"auto\": true}", 1004 },
        { "an unaffordable pack", "{\"gold\": 99}", "purchaseconsumable", "{\"id\": \"ammo_standard\", \"opt\": 0, \"type\": 0, \"auto\": true}", 1005 },
        { "a live event that does not sell it", "{\"pmp\": 100}", "purchaseconsumableliveop", "{\"id\": \"ammo_standard\", \"opt\": 0, \"type\": 0, \"liveop\": 1, \"auto\": true}", 1004 },
        { "equipping a consumable not owned", null, "equipconsumable", "{\"id\": \"ammo_ap\", \"type\": 0, \"equip\": true}", 1005 },
        { "unequipping one not equipped", "{\"ammo\": {\"ammo_ap\": {\"cnt\": 5}}}", "equipconsumable", "{\"id\": \"ammo_ap\", \"type\": 0, \"equip\": false}", 1005 },
        { "a refill of no size", null, "equipconsumable", "{\"id\": \"meds_bandage\", \"type\": 1, \"equip\": false, \"auto\": 3}", 1001 },
        { "a tier not reached", "{\"ammo\": {\"ammo_standard\": {\"pcnt\": 199}}}", "tierupconsumable", "{\"id\": \"ammo_standard\", \"type\": 0}", 1005 },
        { "a live-event pack of an event that is over", "{\"smen\": 500}", "purchaseconsumableliveop", "{\"id\": \"camo_forest\", \"opt\": 0, \"type\": 2, \"liveop\": 2, \"auto\": true}", 1005 },
        { "the Halloween consumable outside its event", null, "purchaseconsumable", "{\"id\": \"ammo_pumpkin\", \"opt\": 0, \"type\": 0, \"auto\": true}", 1004 },
        { "a tier past the last", "{\"mre\": {\"mre_ration\": {\"pcnt\": 9999, \"tier\": 2}}}", "tierupconsumable", "{\"id\": \"mre_ration\", \"type\": 3}", 1005 },
        { "an unknown lootbox pack", "{\"diamond\": 300}", "purchaseticket", "{\"id\": \"lootbox_pack_99\"}", 1004 },
        { "an unaffordable lootbox pack", null, "purchaseticket", "{\"id\": \"lootbox_pack_5\"}", 1005 },
        { "a free box without the points", "{\"box\": {\"fp\": 99}}", "purchaseticket", "{}", 1005 },
        { "a product id that is no text", null, "purchaseticket", "{\"id\": 5}", 1001 },
        { "opening without boxes", null, "useticket", null, 1005 },
        { "a pick of no pending box", null, "pickbox", "{\"box\": 0, \"tickId\": 7}", 1005 },
        { "a pick of no such card", $"{{\"box\": {{\"pend\": {{\"7\": {Box}}}}}}}", "pickbox", "{\"box\": 3, \"tickId\": 7}", 1005 },
        { "a ticket id that is no number", null, "pickbox", "{\"box\": 0, \"tickId\": \"7\"}", 1001 },
        { "no slot of that number", null, "startsupply", Supply(-1, 0), 1001 },
        { "an unknown slot", null, "startsupply", "NOW9", 1004 },
        { "a request time far from ours", null, "startsupply", Supply(0, 1000), 1005 },
        { "a slot without its time", null, "startsupply", "{\"slot\": 0}", 1001 },
        { "an early claim without the price", $"{{\"diamond\": 19, \"box\": {{\"slots\": {{\"0\": {{\"end\": 99999999999999, \"pend\": {{\"4\": {Box}}}}}}}}}}}", "startsupply", "NOW0", 1005 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void EachRuleThatIsNotMetRefusesWithItsCodeAndChangesNothing(string name, string? patch, string command, string? payload, uint code)
    {
        using var harness = Started();
        StoredDocument.Edit(harness, patch);
        // Taken after the patch, so the comparison at the end sees only what the refused command
        // itself did.
        var before = StoredDocument.Read(harness).ToString();

        // NOW9 carries the current time, so that the unknown slot is what gets refused and not the
        // time.
        var (got, refused) = Run(command, payload is "NOW0" or "NOW9" ? Supply(payload[3] - '0', WallNow) : payload);

        // If the command was accepted against expectation, there is no code and the message shows
        // its answer instead.
        Assert.True(refused == code, $"{name}: {refused?.ToString(CultureInfo.InvariantCulture) ?? got}");
        Assert.Equal(before, StoredDocument.Read(harness).ToString());
    }

    [Fact]
    public void OpeningBoxesRollsTheSameCardsForTheSameAccountAndTickets()
    {
        using var harness = Started();
        StoredDocument.Edit(harness, "{\"box\": {\"cnt\": 3}}");

        var first = Answered("useticket", null);
        // Puts the ticket counter back to 1 and the three boxes back in stock, so the second
        // opening draws tickets 1 to 3 again and has to roll the same cards.
        StoredDocument.Edit(harness, "{\"box\": {\"cnt\": 3, \"tick\": 1}}");
        var again = Answered("useticket", null);

        Assert.Equal(-3, first["box"]!.Value<int>("cnt"));
        // The answer counts only this opening, while the stored count checked at the end has grown
        // to 6 over both.
        Assert.Equal(3, first["box"]!.Value<int>("used"));
        var pending = (JObject)first["box"]!["pend"]!;
        // Tickets are keyed by their number as text, and the comparison also fixes their order.
        Assert.Equal(new[] { "1", "2", "3" }, pending.Properties().Select(p => p.Name));
        Assert.All(pending.Properties(), p => Assert.Equal(3, ((JArray)p.Value["list"]!).Count));
        Assert.True(JToken.DeepEquals(pending, again["box"]!["pend"]), again.ToString());
        // Another account's tickets roll their own cards.
        Assert.NotEqual(LootboxCommands.Seed(Harness.PlayerId, 1), LootboxCommands.Seed(Harness.PlayerId + "x", 1));
        var stored = StoredDocument.Read(harness)["box"]!;
        // After the second opening no box is left, 3 + 3 are used, and the counter stands at 4,
        // the number after the last ticket drawn.
        Assert.Equal((0, 6, 4L), (stored.Value<int>("cnt"), stored.Value<int>("used"), stored.Value<long>("tick")));
    }

    [Fact]
    public void OpenedItemCardsCarryTheStepsToAPurchaseAndTheirCompensationAtTheSamePlace()
    {
        using var harness = Started();
        // Sixty boxes of three cards give 180 cards, so that a card for the rifle can be expected
        // among them. The rifle is set to pst 1, not yet owned, which makes its card a purchase.
        StoredDocument.Edit(harness, "{\"box\": {\"cnt\": 60}, \"weapons\": {\"usa_rifle_04\": {\"pst\": 1}}}");

        var pending = (JObject)Answered("useticket", null)["box"]!["pend"]!;

        // Pairs each card with the compensation at the same index of its box, then joins the pairs
        // of all boxes into one list.
        var cards = pending.Properties().SelectMany(p => ((JArray)p.Value["list"]!).Zip((JArray)p.Value["comp"]!)).ToList();
        // Without this the loop could pass without having met the rifle at all.
        Assert.Contains(cards, c => ((JObject)c.First).ContainsKey("box_usa_rifle_04"));
        foreach (var (card, comp) in cards.Select(c => ((JObject)c.First, (JObject)c.Second)))
        {
            // Single throws unless the card has exactly one property, which makes that shape part
            // of the test.
            var key = card.Properties().Single().Name;
            if (key == "box_usa_rifle_04")
            {
                // The steps from pst 1 to the 4 that a bought rifle has. The dot belongs to the
                // property's name, so it is read as one key and not as a path.
                Assert.Equal(3, card[key]!["weapons"]!.Value<int>("usa_rifle_04.pst"));
                Assert.Equal(1500, comp[key]!.Value<long>("gold"));
            }
            else if (!key.StartsWith("box_", StringComparison.Ordinal))
            {
                // A card whose key lacks the box_ prefix brings no item that could already be
                // owned, so its place in comp holds an empty object. Cards for items other than
                // the rifle are not looked at.
                Assert.Empty(comp);
            }
        }
    }

    [Fact]
    public void APickIsAppliedOnceAndItsBoxIsGone()
    {
        using var harness = Started();
        StoredDocument.Edit(harness, $"{{\"box\": {{\"pend\": {{\"7\": {Box}}}}}}}");

        Answered("pickbox", "{\"box\": 0, \"tickId\": 7}");
        // The same request again finds ticket 7 no longer pending, which is what keeps its reward
        // from being paid twice.
        var (_, second) = Run("pickbox", "{\"box\": 0, \"tickId\": 7}");

        Assert.Equal(1005u, second);
        var stored = StoredDocument.Read(harness);
        // The seed's 2500 gold plus the card's 250, once; a second payment would make it 3000.
        Assert.Equal(2500 + 250, stored.Value<long>("gold"));
        // Only the ticket's entry goes; pend itself has to stay, or reading from it would throw.
        Assert.Null(stored["box"]!["pend"]!["7"]);
    }

    [Fact]
    public void AWaitingDeliveryEndsAfterItsTypesTimeAndIsClaimedForTheShareOfItsPriceThatIsLeft()
    {
        using var harness = Started();
        // Read once and used for both requests and the expected end, so the numbers match to the
        // millisecond however long the test takes.
        long now = WallNow;
        // A record without an end is a delivery that waits; the first startsupply gives it one,
        // and the same command sent again claims it.
        StoredDocument.Edit(harness, $"{{\"box\": {{\"slots\": {{\"2\": {{\"tier\": 0, \"id\": 2, \"pend\": {{\"4\": {Box}, \"5\": {Box}, \"6\": {Box}}}}}}}}}}}");

        var started = Answered("startsupply", Supply(2, now));
        // The answer names the new end by one flat key, slots.2.end, set 28,800,000 ms or 8 hours
        // after the time in the request.
        Assert.True(JToken.DeepEquals(JObject.Parse($"{{\"box\": {{\"slots.2.end\": {now + 28_800_000}}}, \"achvs\": {{}}}}"), started), started.ToString());
        // Kept from before the claim, because the claim removes the record and its boxes are
        // compared with the answer further down.
        var slot = StoredDocument.Read(harness)["box"]!["slots"]!["2"]!;
        Assert.Equal(now + 28_800_000, slot.Value<long>("end"));

        // 80 diamonds for the whole 8 hours: with half of it left by the request's time, 40
        long half = now - 14_400_000;
        // Moves the end to 4 hours after now, as if the delivery had started 4 hours ago. That
        // leaves 14,400,000 of 28,800,000 ms and a price of 80 / 2 = 40, which 39 diamonds do not
        // cover.
        StoredDocument.Edit(harness, $"{{\"diamond\": 39, \"box\": {{\"slots\": {{\"2\": {{\"end\": {half + 28_800_000}}}}}}}}}");
        Assert.Equal(1005u, Run("startsupply", Supply(2, now)).Code);
        // Only the diamonds change; the refused claim must have left the delivery as it was for
        // this second try to succeed.
        StoredDocument.Edit(harness, "{\"diamond\": 40}");
        var claimed = Answered("startsupply", Supply(2, now));

        Assert.Equal(-40, claimed.Value<long>("diamond"));
        // Every box of the delivery counts as used, here 3, although their cards are still to be
        // picked.
        Assert.Equal(3, claimed["box"]!.Value<int>("used"));
        Assert.True(JToken.DeepEquals(slot["pend"], claimed["box"]!["pend"]));
        var box = StoredDocument.Read(harness)["box"]!;
        // A claim empties the slot and moves its boxes to pend, where pickbox finds them by
        // ticket.
        Assert.Null(box["slots"]!["2"]);
        Assert.Equal(3, ((JObject)box["pend"]!).Count);
    }

    /// <summary>
    /// An end in the record marks a delivery as running, so slot 0 with its far end keeps the
    /// waiting one in slot 1 from starting. All three cases are refused with 1005 and leave the
    /// document untouched.
    /// </summary>
    [Theory]
    [InlineData("an empty slot has nothing to start", "{\"box\": {\"slots\": {}}}", 0)]
    [InlineData("a waiting delivery while another runs", "{\"box\": {\"slots\": {\"0\": {\"id\": 0, \"end\": 99999999999999}, \"1\": {\"id\": 0}}}}", 1)]
    [InlineData("the pass slot without the daily pass", "{\"box\": {\"slots\": {\"3\": {\"id\": 0}}}}", 3)]
    public void ADeliveryStartsOnlyFromAWaitingRecordWhileNoneRunsAndThePassSlotOnlyUnderThePass(string name, string patch, int slot)
    {
        using var harness = Started();
        StoredDocument.Edit(harness, patch);
        var before = StoredDocument.Read(harness).ToString();

        // The request carries the current time, so a refusal comes from the slot's state and not
        // from the clock.
        Assert.True(Run("startsupply", Supply(slot, WallNow)).Code == 1005u, name);
        Assert.Equal(before, StoredDocument.Read(harness).ToString());
    }

    /// <summary>
    /// The price is left × 10 / 3,600,000, rounded up. Half the time costs exactly 5, one
    /// millisecond more already 6, and the last millisecond still costs 1; only with nothing left
    /// is it free. The row with 1,800,001 would show a rounding to the nearest number, which gives
    /// 5.
    /// </summary>
    [Theory]
    [InlineData(3_600_000, 10)]
    [InlineData(1_800_000, 5)]
    [InlineData(1_800_001, 6)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void TheInstantPriceIsTheShareOfTheTimeLeftRoundedUpInWholeNumbers(long left, long price)
        => Assert.Equal(price, SupplyRewards.InstantPrice(left, 3_600_000, 10));
}
