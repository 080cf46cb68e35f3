/*
 * Compares the lootbox tables in the content with the backend's economy.json, without starting a
 * backend. Boxes parses the "boxes" section of that file, and each test opens its own content
 * scope and reads the shown values through enum-keyed fields. Names are compared as sorted lists
 * first, so an entry missing on either side fails before the values are looked up. A mismatch in a
 * drop or pack is reported with its name.
 */
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.MainMenu;
using Game.Tests.Data;
using Newtonsoft.Json.Linq;

namespace Game.Tests.Shop.Lootbox;

/// <summary>The drop table, packs and free points the lootbox screens show are the embedded backend's own.</summary>
public class LootboxContentTests
{
    private static JObject Boxes() => (JObject)JObject.Parse(File.ReadAllText(Path.Combine(ContentRoot.Find()!, "backend", "economy.json")))["boxes"]!;

    /// <summary>What one card of the drop gives: the currency or consumable amount, free points, or one item.</summary>
    private static long Amount(JObject reward)
    {
        // Reads the first property alone, so a reward is expected to hold a single part.
        var part = reward.Properties().First();
        if (part.Value is not JObject inner)
            return part.Value.Value<long>();
        // Item parts hold state and not an amount, so they count as one. For consumables the inner
        // number is the amount: {"ammo": {"x": 20}} gives 20.
        return part.Name is "weapons" or "helmets" or "armor" or "binoculars" ? 1 : inner.Properties().First().Value.Value<long>();
    }

    [Fact]
    public void EveryDropOfTheBackendIsInTheShownTableWithItsRarityAmountAndWeight()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        var fields = scope.Asset<EnumType>("LootboxDropFields");
        // Looks fields up by name, so reordering the enum does not disturb this test; an unknown
        // name would give index -1.
        EnumValue Key(string name) => new(fields, System.Array.IndexOf(fields.m_EnumValues, name));
        var table = scope.Asset<MetaObjectContainer>("LootboxDropTier0");
        var drops = (JObject)Boxes()["drops"]!;

        Assert.Equal(drops.Properties().Select(p => p.Name).Order(StringComparer.Ordinal), table.data.Select(m => m.name).Order(StringComparer.Ordinal));
        foreach (var drop in drops.Properties())
        {
            var entry = table.Find(drop.Name)!;
            var o = (JObject)drop.Value;
            // A drop without a rarity is compared as 0, so the shown table has to state 0 for it.
            Assert.True((o.Value<int?>("rare") ?? 0, o.Value<long>("weight"), Amount((JObject)o["reward"]!), drop.Name)
                == (((IntValue)entry.Get(Key("Rare"))!).value, ((LongValue)entry.Get(Key("TotalCount"))!).value, ((LongValue)entry.Get(Key("Count"))!).value,
                    ((StringValue)entry.Get(Key("Name"))!).value), $"{drop.Name}: the shown table and the backend differ");
        }
    }

    [Fact]
    public void EveryPackSellsTheBackendsLevelForEachCountOfUsedTicketsAndFreeBoxesNeedTheBackendsPoints()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        var boxes = Boxes();
        var fields = scope.Asset<EnumType>("LootboxTierFields");
        // Fields are addressed by position here: 0 diamond price, 1 gold price, 2 box count, and 3
        // the threshold used to find the tier.
        EnumValue Key(int index) => new(fields, index);
        var packs = scope.Asset<MetaObjectContainer>("LootboxPacks");
        var thresholds = scope.Asset<MetaObjectContainer>("LootboxPackThresholds");
        var tiers = (boxes["tiers"] as JArray ?? []).Select(t => t.Value<long>()).ToList();

        Assert.Equal(((JObject)boxes["packs"]!).Properties().Select(p => p.Name).Order(StringComparer.Ordinal), packs.data.Select(m => m.name).Order(StringComparer.Ordinal));
        foreach (var pack in ((JObject)boxes["packs"]!).Properties())
        {
            // A pack is either a list of levels or a single object, which is treated as a list of
            // one.
            var levels = pack.Value is JArray list ? list.Cast<JObject>().ToList() : [(JObject)pack.Value];
            var shown = (MetaContainer)packs.Find(pack.Name)!.value!;
            for (int used = 0; used <= 100; used++)
            {
                // Counts the leading thresholds already reached, which relies on ascending order.
                // With thresholds 10 and 30, 9 used tickets give level 0, 10 give level 1 and 30
                // give level 2.
                int level = tiers.TakeWhile(t => used >= t).Count();
                // A pack with fewer levels than thresholds stays on its last one, so a
                // single-level pack keeps its price throughout.
                var backend = levels[System.Math.Min(level, levels.Count - 1)];
                // The shop's own tier lookup picks the shown entry, so its boundaries are tested
                // along with the prices.
                var tier = (EnumLinkedContainer)shown[LootboxPurchaseWindow.Tier(used, thresholds, Key(3))]!;
                // A currency missing from the backend price counts as 0 and has to be shown as 0.
                Assert.True((backend["price"]!.Value<long?>("diamond") ?? 0, backend["price"]!.Value<long?>("gold") ?? 0, backend.Value<int>("count"))
                    == (((LongValue)tier.Get(Key(0))!).value, ((LongValue)tier.Get(Key(1))!).value, ((IntValue)tier.Get(Key(2))!).value),
                    $"{pack.Name} after {used} used tickets: the shop and the backend differ");
            }
        }
        var free = scope.Asset<MetaObject>("LootboxFreePointSettings");
        Assert.Equal(boxes["free"]!.Value<int>("points"), ((IntValue)free.Get(new EnumValue(scope.Asset<EnumType>("LootboxFreePointFields"), 0))!).value);
    }
}
