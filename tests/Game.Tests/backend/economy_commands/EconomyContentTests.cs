/*
 * Checks that backend/economy.json agrees with the design assets the client reads. Each test opens
 * its own GameContentScope on the repository's content, parses the JSON, and compares the two
 * sides row by row, so a price changed on one side alone fails here. Amount and Read bring a JSON
 * price and a design row into tuples of the same shape before they are compared. Upgrade options
 * are numbered in the assets and lettered in the JSON, so index 0 is looked up as "a" and 1 as
 * "b".
 */
using Engine.Content;
using Fennick.Configs;
using Game.Tests.Data;
using Newtonsoft.Json.Linq;

namespace Game.Tests.Backend.EconomyCommands;

/// <summary>The backend's economy table charges what the client's design data shows.</summary>
public class EconomyContentTests
{
    /// <summary>
    /// The design weapons drive the loops, so a weapon, option or level added to the asset needs
    /// its row in the JSON before this passes.
    /// </summary>
    [Fact]
    public void EveryWeaponUpgradePriceAndDurationOfTheDesignDataIsTheBackendsOwn()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        var economy = JObject.Parse(File.ReadAllText(Path.Combine(ContentRoot.Find()!, "backend", "economy.json")));
        var weapons = scope.Asset<WeaponContainer>("AllWeapons").GetData();
        // Without this check an empty asset would skip the loop and the test would pass having
        // compared nothing.
        Assert.NotEmpty(weapons);

        foreach (var weapon in weapons)
        {
            // The null-conditional lookups and the cast with "as" turn a missing entry into null,
            // so the assertion below can name the weapon.
            var item = economy["items"]?["weapons"]?[weapon.name] as JObject;
            Assert.True(item != null, $"{weapon.name} is not in the economy table");
            for (int slot = 0; slot < weapon.m_WeaponUpgradeData.Length; slot++)
            {
                for (int option = 0; option < weapon.m_WeaponUpgradeData[slot].count; option++)
                {
                    var where = $"{weapon.name}.{slot}.{(char)('a' + option)}";
                    var levels = weapon.m_WeaponUpgradeData[slot][option];
                    // Slot keys are decimal text and options are letters: slot 2, option 1 is read
                    // from slots["2"]["b"].
                    var table = item["slots"]?[slot.ToString(System.Globalization.CultureInfo.InvariantCulture)]?[((char)('a' + option)).ToString()] as JArray;
                    // Equal counts are required before the loop, which keeps table[level] in range
                    // and also catches surplus backend levels.
                    Assert.True(table != null && table.Count == levels.count, $"{where}: the backend has another number of levels");
                    for (int level = 0; level < levels.count; level++)
                    {
                        var record = (WeaponUpgrade)levels[level]!;
                        var row = table[level];
                        // All five values are compared at once, with the level named on failure. A
                        // currency missing from the JSON counts as 0, so the design record must
                        // hold 0 there too. The delivery time is compared without conversion.
                        Assert.True(
                            (record.m_PurchaseGold, record.m_PurchaseDiamond, record.m_InstantPurchaseGold, record.m_InstantPurchaseDiamond, (long)record.m_DeliveryTime)
                            == (Amount(row["price"], "gold"), Amount(row["price"], "diamond"), Amount(row["instant"], "gold"), Amount(row["instant"], "diamond"), row.Value<long>("delivery")),
                            $"{where} level {level}: the design data and the backend differ");
                    }
                }
            }
            // The finish table charges a single currency per weapon, chosen by m_InstantDiamond.
            // The same choice picks both the design column and the JSON key below.
            var finish = item["finish"]!;
            var currency = weapon.m_InstantDiamond ? "diamond" : "gold";
            Assert.Equal(currency, finish.Value<string>("currency"));
            Assert.Equal("ms", finish.Value<string>("unit"));
            // Rows are compared in order and in number; a JSON row without the chosen currency
            // counts as a price of 0.
            Assert.Equal(weapon.m_DeliveryTable.Select(r => (r.m_Time, weapon.m_InstantDiamond ? r.m_Diamonds : r.m_Gold)),
                finish["rows"]!.Select(r => (r.Value<long>("time"), r.Value<long?>(currency) ?? 0)));
        }
    }

    [Fact]
    public void TheBackendsMatchRewardsAreTheDesignDatasRewardsAndMedals()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        var rewards = JObject.Parse(File.ReadAllText(Path.Combine(ContentRoot.Find()!, "backend", "economy.json")))["rewards"]!;
        var design = scope.Asset<RewardsConfig>("MatchRewards");
        var medals = scope.Asset<BattleMedalsConfig>("BattleMedals");

        // The experience factor is compared as a double without rounding, unlike the medal bonuses
        // below, so the JSON number must equal the widened design value exactly.
        Assert.Equal((design.m_GoldOnBodyKill, design.m_GoldOnHeadKill, design.m_GoldOnMarkKill, design.m_GoldOnMark, design.m_GoldOnAssist, (double)design.m_XpBonusMultiplier),
            (rewards["gold"]!.Value<int>("bodyKill"), rewards["gold"]!.Value<int>("headKill"), rewards["gold"]!.Value<int>("markKill"),
                rewards["gold"]!.Value<int>("mark"), rewards["gold"]!.Value<int>("assist"), rewards.Value<double>("xpPerScore")));
        // Rounding to four decimals removes differences of representation: a single-precision 0.15
        // widens to about 0.150000006 and rounds back to 0.15. The order of the medals counts as
        // well.
        Assert.Equal(medals.m_Medals.Select(m => (m.m_Goal, Math.Round(m.m_Bonus, 4))),
            rewards["medals"]!.Select(m => (m.Value<int>("goal"), Math.Round(m.Value<double>("bonus"), 4))));
        // The pattern is false for null too, so a table that was not filled fails with the message
        // instead of an exception.
        Assert.True(medals.m_BattleMedals is { Count: 5 }, "the content's medals seed the medal table at load");
    }

    /// <summary>
    /// Each row gives the JSON key, the asset name's prefix and the slot key. The first loads
    /// HelmetUpgradeTrees and HelmetDeliveryTables and reads slot "6" of the helmets.
    /// </summary>
    [Theory]
    [InlineData("helmets", "Helmet", 6)]
    [InlineData("armor", "Armor", 6)]
    [InlineData("binoculars", "Binoculars", 7)]
    public void EveryItemUpgradeLevelAndFinishTableOfTheDesignDataIsTheBackendsOwn(string kind, string prefix, int slot)
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        var economy = JObject.Parse(File.ReadAllText(Path.Combine(ContentRoot.Find()!, "backend", "economy.json")));
        var trees = scope.Asset<Fennick.Configs.Containers.MetaObjectContainer>(prefix + "UpgradeTrees");
        var tables = scope.Asset<Fennick.Configs.Containers.MetaObjectContainer>(prefix + "DeliveryTables");
        var fields = scope.Asset<EnumType>("ItemUpgradeFields");
        var items = (JObject)economy["items"]![kind]!;
        // Sorting both name lists makes their order irrelevant while a name present on only one
        // side still fails. The lookups by name below depend on this match.
        Assert.Equal(items.Properties().Select(p => p.Name).OrderBy(n => n, StringComparer.Ordinal), trees.data.Select(m => m.name).OrderBy(n => n, StringComparer.Ordinal));
        foreach (var (name, item) in items)
        {
            // The first element of the tree's value holds the options; the loop takes its elements
            // 0 and 1.
            var options = (MetaContainer)((MetaContainer)trees.Find(name)!.value!)[0]!;
            for (int option = 0; option < 2; option++)
            {
                var rows = (MetaContainer)options[option]!;
                var table = (JArray)item!["slots"]![slot.ToString(System.Globalization.CultureInfo.InvariantCulture)]![((char)('a' + option)).ToString()]!;
                // The JSON's delivery is a thousand times the design's number, so 600000 matches
                // 600; the integer division drops a remainder. The tuple's order must follow that
                // of Read.
                Assert.Equal(table.Select(r => (r.Value<long>("delivery") / 1000, Amount(r["price"], "gold"), Amount(r["price"], "diamond"), Amount(r["instant"], "diamond"))),
                    Enumerable.Range(0, rows.lenght).Select(i => Read((EnumLinkedContainer)rows[i]!, fields)));
            }
            var finish = (MetaContainer)tables.Find(name)!.value!;
            // Field 0 of the delivery row is the time and field 1 the diamond price. Neither is
            // converted before the comparison.
            var time = new EnumValue(scope.Asset<EnumType>("ItemDeliveryFields"), 0);
            var diamond = new EnumValue(scope.Asset<EnumType>("ItemDeliveryFields"), 1);
            Assert.Equal(item!["finish"]!["rows"]!.Select(r => (r.Value<int>("time"), r.Value<int>("diamond"))),
                Enumerable.Range(0, finish.lenght).Select(i => (((IntValue)((EnumLinkedContainer)finish[i]!).Get(time)!).value, ((IntValue)((EnumLinkedContainer)finish[i]!).Get(diamond)!).value)));
        }
    }

    [Fact]
    public void EveryNationsTraitsLevelsPricesAndDependenciesAreTheBackendsOwn()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        var traits = JObject.Parse(File.ReadAllText(Path.Combine(ContentRoot.Find()!, "backend", "economy.json")))["traits"]!;
        var fields = scope.Asset<EnumType>("TraitFields");
        // Field 0 of a trait level is its price, compared with the backend's traitPoint.
        var price = new EnumValue(scope.Asset<EnumType>("TraitLevelFields"), 0);
        var bases = scope.Asset<Fennick.Configs.Containers.MetaObjectContainerContainer>("TraitsBase");
        var levels = scope.Asset<Fennick.Configs.Containers.MetaObjectContainerContainer>("TraitsLevels");
        Assert.Equal(("1", "2"), (traits["spawn"]!.Value<string>("short"), traits["spawn"]!.Value<string>("long")));
        // Both containers are indexed by nation, so a trait's levels are looked up under the same
        // index as its base entry.
        for (int nation = 0; nation < bases.length; nation++)
        {
            Assert.Equal(6, bases[nation].length);
            foreach (var trait in bases[nation].data.OfType<MetaObject>())
            {
                var backend = traits["list"]![trait.name]!;
                var rows = (MetaContainer)levels[nation].Find(trait.name)!.value!;
                Assert.Equal(backend["levels"]!.Select(l => l.Value<long>("traitPoint")),
                    Enumerable.Range(0, rows.lenght).Select(i => ((LongValue)((EnumLinkedContainer)rows[i]!).Get(price)!).value));
                // A trait without dependencies gives an empty array here, and a missing "requires"
                // does so on the JSON side, so the two match. Where there are names, their order
                // counts.
                var dependencies = (trait.Get(new EnumValue(fields, 2)) as StringArrayValue)?.value ?? System.Array.Empty<string>();
                Assert.Equal(backend["requires"]?.Select(r => (string)r!) ?? System.Array.Empty<string>(), dependencies);
            }
        }
    }

    /// <summary>
    /// Takes fields 1 to 4 of an item upgrade row: delivery time, gold, diamonds and instant
    /// diamonds. The row must hold all four as integers, since a missing one is not replaced by 0.
    /// </summary>
    private static (long, int, int, int) Read(EnumLinkedContainer row, EnumType fields)
    {
        int Int(int i) => ((IntValue)row.Get(new EnumValue(fields, i))!).value;
        return (Int(1), Int(2), Int(3), Int(4));
    }

    /// <summary>
    /// A missing price object and a missing currency both give 0, so the JSON may leave out
    /// currencies it does not charge.
    /// </summary>
    private static int Amount(JToken? price, string currency) => price?.Value<int?>(currency) ?? 0;
}
