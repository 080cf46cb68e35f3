/*
 * Checks that the delivery and subscription tables in the content match the backend's
 * economy.json. Each test opens a GameContentScope on the repository, builds its own Key from the
 * enum of that table, and compares row by row with freshly parsed JSON. Cells go mostly through
 * Long, whose -1 keeps a missing cell from passing as 0.
 */
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Game.Tests.Data;
using Newtonsoft.Json.Linq;

namespace Game.Tests.Shop.Delivery;

/// <summary>The delivery types, instant prices and reductions and the subscriptions' prices and terms the screens use are the embedded backend's own.</summary>
public class DeliveryContentTests
{
    private static JObject Economy() => JObject.Parse(File.ReadAllText(Path.Combine(ContentRoot.Find()!, "backend", "economy.json")));

    /// <summary>
    /// Gives -1 when the row, the cell or the LongValue type is missing, so a gap in the table
    /// fails against a backend amount of 0 or more.
    /// </summary>
    private static long Long(BaseMetaData? meta, EnumValue key) => meta?.Get(key) is LongValue v ? v.value : -1;

    [Fact]
    public void EachDeliveryTypeTakesTheBackendsTimeBoxesAndInstantPriceAndEachDifficultyItsReduction()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        var fields = scope.Asset<EnumType>("DeliveryFields");
        EnumValue Key(string name) => new(fields, System.Array.IndexOf(fields.m_EnumValues, name));
        var boxes = (JObject)Economy()["boxes"]!;
        var supply = (JArray)boxes["supply"]!;
        var types = scope.Asset<MetaObjectContainer>("SupplyDeliveryTypes");
        var tiers = scope.Asset<MetaObjectContainer>("SupplyDeliveryTiers");
        var reductions = scope.Asset<MetaObjectContainer>("SupplyDeliveryReductions");

        // Checked before the loop, which indexes both tables by the backend's position.
        Assert.Equal((supply.Count, supply.Count), (types.length, tiers.length));
        for (int id = 0; id < supply.Count; id++)
        {
            var type = types[id];
            // The cost is read from the first entry of the tier container.
            var tier = ((MetaContainer)tiers[id].value!)[0];
            Assert.Equal((supply[id].Value<long>("time"), supply[id].Value<int>("boxes"), supply[id]["instant"]!.Value<long>("diamond")),
                (Long(type, Key("Time")), ((IntValue)type.Get(Key("Count"))!).value, Long(tier, Key("Cost"))));
        }
        // Compared as a sequence: the position is the difficulty, so order and count matter too.
        Assert.Equal(((JArray)boxes["reduction"]!).Select(r => r.Value<long>()), reductions.data.Select(r => Long(r, Key("Reduction"))));
    }

    [Fact]
    public void EachSubscriptionCardTakesTheBackendsPriceTermAndTrial()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        var fields = scope.Asset<EnumType>("SubscriptionFields");
        EnumValue Key(string name) => new(fields, System.Array.IndexOf(fields.m_EnumValues, name));
        var rules = (JObject)Economy()["subscriptions"]!;
        var shown = scope.Asset<MetaObjectContainer>("SpecialSubscriptions");

        // Fixes the ids and their order, and also keeps the loop from passing on an empty table.
        Assert.Equal(new[] { "100", "101" }, shown.data.Select(m => m.name));
        foreach (var meta in shown.data)
        {
            var rule = (JObject)rules[meta.name]!;
            // A rule without a price or trial counts as 0. The table must then hold an explicit 0,
            // because an absent cell reads as -1.
            Assert.Equal((rule["price"]?.Value<long>("diamond") ?? 0, rule.Value<long>("duration"), rule.Value<long?>("trial") ?? 0),
                (Long(meta, Key("Cost")), Long(meta, Key("Duration")), Long(meta, Key("Trial"))));
        }
    }
}
