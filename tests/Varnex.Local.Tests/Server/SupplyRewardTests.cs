/*
 * Runs SupplyRewards.ApplyBattle on small hand-made documents and checks both the number it
 * returns and the slots it leaves behind. Each theory row gives the slots before, the win, the
 * pass and the difficulty; Document turns them into JSON that the method changes in place. The
 * table and the clock are fixed, and the rows' times are worked out from them, so a change to
 * either means reworking the rows.
 */
using Newtonsoft.Json.Linq;
using Varnex.Local.Server.Commands;
using Varnex.Local.Server.Economy;

namespace Varnex.Local.Tests.Server;

/// <summary>The supply deliveries a match result brings: boxes in free slots by difficulty, else the running delivery shortened.</summary>
public class SupplyRewardTests
{
    private const long Now = 1_700_000_000_000;

    /// <summary>
    /// Difficulty counts from 1 and these lists from 0: difficulty 2 takes supply id 1 and the
    /// 600,000 ms reduction.
    /// </summary>
    private static readonly BoxTables s_Table = EconomyTable.Read(JObject.Parse("""
        {"boxes": {"packs": {}, "free": {"points": 100, "count": 1}, "drops": {}, "reduction": [300000, 600000],
          "supply": [{"time": 3600000, "boxes": 1, "instant": {"diamond": 20}}, {"time": 14400000, "boxes": 2, "instant": {"diamond": 50}}]}}
        """)).Boxes;

    /// <summary>
    /// An expiry equal to Now already counts as ended, so three taken slots are then full; Now + 1
    /// opens slot 3 as well.
    /// </summary>
    private static JObject Document(string slots, bool pass = false)
        => JObject.Parse("{\"box\": {\"slots\": " + slots + "}, \"storeSpec\": {\"sub\": {\"100\": {\"expire\": " + (pass ? Now + 1 : Now) + "}}}}");

    /// <summary>
    /// The amount is a count of deliveries when a slot was free, but milliseconds when the running
    /// one was shortened. Under the pass at difficulty 2 that is 2 × 600,000 = 1,200,000, which
    /// moves the end from 1700002000000 to 1700000800000.
    /// </summary>
    [Theory]
    [InlineData("no win", "{}", false, false, 1, 0, "{}")]
    [InlineData("a free slot: the difficulty's delivery in the lowest one", "{\"0\": {\"id\": 0}}", true, false, 2, 1, "{\"0\": {\"id\": 0}, \"1\": {\"tier\": 0, \"id\": 1}}")]
    [InlineData("a difficulty past the table takes its last type", "{}", true, false, 5, 1, "{\"0\": {\"tier\": 0, \"id\": 1}}")]
    [InlineData("slots full, one running: shortened by the win", "{\"0\": {\"id\": 0, \"end\": 1700001000000}, \"1\": {\"id\": 0}, \"2\": {\"id\": 0}}", true, false, 1, 300_000,
        "{\"0\": {\"id\": 0, \"end\": 1700000700000}, \"1\": {\"id\": 0}, \"2\": {\"id\": 0}}")]
    [InlineData("the pass slot counts while the pass runs", "{\"0\": {\"id\": 0, \"end\": 1700001000000}, \"1\": {\"id\": 0}, \"2\": {\"id\": 0}}", true, true, 1, 1,
        "{\"0\": {\"id\": 0, \"end\": 1700001000000}, \"1\": {\"id\": 0}, \"2\": {\"id\": 0}, \"3\": {\"tier\": 0, \"id\": 0}}")]
    [InlineData("slots full under the pass: the pass's battle shortens too", "{\"0\": {\"id\": 0, \"end\": 1700002000000}, \"1\": {\"id\": 0}, \"2\": {\"id\": 0}, \"3\": {\"id\": 0}}",
        true, true, 2, 1_200_000, "{\"0\": {\"id\": 0, \"end\": 1700000800000}, \"1\": {\"id\": 0}, \"2\": {\"id\": 0}, \"3\": {\"id\": 0}}")]
    [InlineData("slots full, nothing running", "{\"0\": {\"id\": 0}, \"1\": {\"id\": 0}, \"2\": {\"id\": 0}}", true, false, 1, 0,
        "{\"0\": {\"id\": 0}, \"1\": {\"id\": 0}, \"2\": {\"id\": 0}}")]
    public void AMatchResultAddsDeliveriesOrShortensTheRunningOne(string name, string slots, bool won, bool pass, int difficulty, long amount, string after)
    {
        var document = Document(slots, pass);

        long got = SupplyRewards.ApplyBattle(document, s_Table, "player", won, difficulty, Now);

        Assert.True(amount == got, $"{name}: {got}");
        var stored = (JObject)document["box"]!["slots"]!.DeepClone();
        foreach (var slot in stored.Properties().Select(p => (JObject)p.Value))
        {
            // The rows do not list pend, so only its shape is checked before it is taken off the
            // copy; left in, it would break the comparison below.
            Assert.True(slot["pend"] is null or JObject, name);
            slot.Remove("pend");
        }
        Assert.True(JToken.DeepEquals(JObject.Parse(after), stored), $"{name}: {stored}");
    }
}
