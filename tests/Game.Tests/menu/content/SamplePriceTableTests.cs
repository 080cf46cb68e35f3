/*
 * Cross-checks two sources of item prices: the design assets and backend/economy.json. For each
 * list the test flattens the nested containers into items, finds the purchase row by section and
 * item name, and compares price and rank. The fields argument names the enum whose entries are the
 * keys for Gold, Diamond and Rank, which is why roles use a different one.
 */
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Game.Tests.Data;
using Newtonsoft.Json.Linq;

namespace Game.Tests.Menu.Content;

/// <summary>Every item and bot role of the design data costs, and unlocks at, what the backend's purchase table says.</summary>
public class SamplePriceTableTests
{
    [Theory]
    [InlineData("AllWeaponDisplays", "weapons", "ItemDisplayFields")]
    [InlineData("AllHelmets", "helmets", "ItemDisplayFields")]
    [InlineData("AllArmor", "armor", "ItemDisplayFields")]
    [InlineData("AllBinoculars", "binoculars", "ItemDisplayFields")]
    [InlineData("AllRoles", "roles", "BotRoleFields")]
    public void TheDesignPriceAndRankOfEveryItemAreTheBackendsOwn(string lists, string section, string fields)
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        var economy = JObject.Parse(File.ReadAllText(Path.Combine(ContentRoot.Find()!, "backend", "economy.json")));
        var keys = scope.Asset<EnumType>(fields);
        EnumValue Key(string name) => new(keys, keys.IndexOf(name, false));
        // Design values may be stored as int or long, and both are widened to long. A missing
        // field or another type throws with the item's name instead of passing as zero.
        long Amount(MetaObject item, string name) => item.Get(Key(name)) switch
        {
            IntValue i => i.value,
            LongValue l => l.value,
            _ => throw new InvalidOperationException($"{item.name} has no {name}"),
        };

        var items = scope.Asset<MetaObjectContainerContainer>(lists).data.SelectMany(l => l.data).ToList();
        // Without this an empty list would skip the loop and pass.
        Assert.NotEmpty(items);
        foreach (var item in items)
        {
            // A missing section and a missing item both give null here, so the next line can
            // report the item's name.
            var row = economy["purchases"]?[section]?[item.name];
            Assert.True(row != null, $"{item.name} is not in the purchase table");
            // With gold 400 and diamond 0 the expected price is an object holding just gold 400;
            // DeepEquals then also rejects a row that lists a second currency.
            long gold = Amount(item, "Gold"), diamond = Amount(item, "Diamond");
            // the price button shows diamonds when there is a diamond price, else gold, else nothing to pay
            var expected = diamond > 0 ? new JObject { ["diamond"] = diamond } : gold > 0 ? new JObject { ["gold"] = gold } : new JObject();
            Assert.True(JToken.DeepEquals(expected, row["price"]), $"{item.name}: the design data costs {expected}, the backend {row["price"]}");
            Assert.Equal(Amount(item, "Rank"), row.Value<long>("rank"));
        }
    }
}
