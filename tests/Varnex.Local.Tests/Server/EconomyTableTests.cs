/*
 * Checks EconomyTable from both sides: the table that comes with the seed content must cover the
 * seed's items, and a table read from damaged JSON must be refused with a message that names the
 * place. The damaged tables and the one for the finish price are small JSON texts passed to
 * EconomyTable.Read, so those tests need neither a harness nor a database.
 */
using Newtonsoft.Json.Linq;
using Varnex.Local.Server;
using Varnex.Local.Server.Economy;

namespace Varnex.Local.Tests.Server;

/// <summary>The economy table as built in, and the clear refusal of a damaged one when it is loaded.</summary>
public class EconomyTableTests
{
    [Fact]
    public void EveryUpgradableItemOfTheSeedCanBeUpgradedByTheBuiltInTable()
    {
        var content = SeedContent.Load();
        // Pairs each section of the seed document with the slot number whose levels are asked for,
        // so an item under weapons is looked up in slot 0 and one under binoculars in slot 7.
        var owned = new[] { ("weapons", 0), ("helmets", 6), ("armor", 6), ("binoculars", 7) }
            .SelectMany(k => ((JObject)content.Document[k.Item1]!).Properties().Select(p => (Kind: k.Item1, Slot: k.Item2, p.Name)))
            .ToList();

        // Guards the next assertion, since Assert.All passes on an empty list and a seed without
        // items would prove nothing.
        Assert.Equal(4, owned.Count);
        // An item the table does not know gives null, which becomes an empty list and so fails
        // like an item without levels.
        Assert.All(owned, o => Assert.NotEmpty(content.Economy.FindItem(o.Kind, o.Name)?.Levels(o.Slot, "a") ?? []));
        Assert.Equal(500, content.Economy.FindItem("helmets", "usa_helmet_01")!.Levels(6, "a")![0].Price.Of("gold"));
    }

    /// <summary>
    /// Each table is broken in one place, and the second text is the part of the message that must
    /// point there. Two rows with the same time of 60 are refused too, so the order has to rise
    /// strictly.
    /// </summary>
    [Theory]
    [InlineData("{\"items\": []}", "items must be an object")]
    [InlineData("{\"items\": {\"weapons\": {\"r\": {\"slots\": {\"x\": {}}}}}}", "items.weapons.r.slots has the slot \"x\"")]
    [InlineData("{\"items\": {\"weapons\": {\"r\": {\"slots\": {\"0\": {\"a\": {}}}}}}}", "items.weapons.r.slots.0.a must be a list")]
    [InlineData("{\"items\": {\"weapons\": {\"r\": {\"slots\": {\"0\": {\"a\": [{\"price\": {\"coins\": 5}}]}}}}}}", "names \"coins\", which is no currency")]
    [InlineData("{\"items\": {\"weapons\": {\"r\": {\"slots\": {\"0\": {\"a\": [{\"delivery\": -1}]}}}}}}", "items.weapons.r.slots.0.a[0].delivery must be a whole number")]
    [InlineData("{\"items\": {\"helmets\": {\"h\": {\"finish\": {\"unit\": \"s\", \"rows\": [{\"time\": 60}, {\"time\": 60}]}}}}}", "rows must be in rising order")]
    [InlineData("{\"items\": {\"helmets\": {\"h\": {\"finish\": {\"unit\": \"h\", \"rows\": [{\"time\": 60}]}}}}}", "unit must be")]
    [InlineData("{\"consumables\": {\"grenades\": {}}}", "consumables has \"grenades\", which is no consumable kind")]
    [InlineData("{\"consumables\": {\"ammo\": {\"a\": {\"packs\": [{\"count\": 0}]}}}}", "consumables.ammo.a.packs[0].count must be 1 or more")]
    [InlineData("{\"consumables\": {\"ammo\": {\"a\": {\"liveops\": {\"0\": []}}}}}", "no live event number")]
    [InlineData("{\"boxes\": {\"drops\": {\"d\": {\"weight\": 1, \"reward\": {\"coins\": 5}}}}}", "boxes.drops.d.reward names \"coins\"")]
    [InlineData("{\"boxes\": {\"cards\": 0, \"drops\": {\"d\": {\"weight\": 1}}}}", "at least one card")]
    [InlineData("{\"boxes\": {\"supply\": [{\"time\": 60000}]}}", "boxes.supply[0].boxes must be a whole number")]
    [InlineData("{\"ranks\": [{\"xp\": 0, \"reward\": {\"recon\": 1}}]}", "ranks[0].reward has \"recon\"")]
    [InlineData("{\"ranks\": [{\"xp\": 0, \"unlock\": {\"type\": 5, \"order\": 0}}]}", "ranks[0].unlock.type 5 is no kind")]
    [InlineData("{\"ranks\": [{\"xp\": 0, \"unlock\": {\"type\": 0}}]}", "ranks[0].unlock.order must be a whole number")]
    [InlineData("{\"levels\": {\"items\": {\"USA\": {\"crest\": []}}}}", "levels.items.USA has \"crest\"")]
    [InlineData("{\"levels\": {\"nations\": [\"USSR\"]}}", "levels.nations[0] must be a list of names")]
    public void ADamagedTableIsRefusedNamingThePlace(string json, string message)
    {
        // Assert.Throws wants exactly this type, so a row that is not even JSON fails with the
        // parser's own exception instead of passing as a refusal.
        var e = Assert.Throws<InvalidDataException>(() => EconomyTable.Read(JObject.Parse(json)));

        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// 1,830,000 ms is 1830 s, halfway between the rows for 60 s and 3600 s; the straight line
    /// gives 1 + 19 / 2 = 10.5 and 11 is expected. Below the first row the price stays 1, past the
    /// last it stays 150, and no time left costs 0.
    /// </summary>
    [Theory]
    [InlineData(1_999, 1)]
    [InlineData(60_000, 1)]
    [InlineData(1_830_000, 11)]
    [InlineData(100_000_000, 150)]
    [InlineData(0, 0)]
    public void TheFinishPriceOfAnItemCountsWholeSecondsLikeTheClient(long leftMillis, long price)
    {
        var table = EconomyTable.Read(JObject.Parse("{\"items\": {\"helmets\": {\"h\": {\"finish\": {\"unit\": \"s\", \"rows\": "
            + "[{\"time\": 60, \"diamond\": 1}, {\"time\": 3600, \"diamond\": 20}, {\"time\": 86400, \"diamond\": 150}]}}}}}"));

        Assert.Equal(price, table.FindItem("helmets", "h")!.Finish!.Cost(leftMillis));
    }
}
