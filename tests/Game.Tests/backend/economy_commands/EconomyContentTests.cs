using Engine.Content;
using Fennick.Configs;
using Game.Tests.Data;
using Newtonsoft.Json.Linq;

namespace Game.Tests.Backend.EconomyCommands;

/// <summary>The backend's economy table charges what the client's design data shows.</summary>
public class EconomyContentTests
{
    [Fact]
    public void EveryWeaponUpgradePriceAndDurationOfTheDesignDataIsTheBackendsOwn()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        var economy = JObject.Parse(File.ReadAllText(Path.Combine(ContentRoot.Find()!, "backend", "economy.json")));
        var weapons = scope.Asset<WeaponContainer>("AllWeapons").GetData();
        Assert.NotEmpty(weapons);

        foreach (var weapon in weapons)
        {
            var item = economy["items"]?["weapons"]?[weapon.name] as JObject;
            Assert.True(item != null, $"{weapon.name} is not in the economy table");
            for (int slot = 0; slot < weapon.m_WeaponUpgradeData.Length; slot++)
            {
                for (int option = 0; option < weapon.m_WeaponUpgradeData[slot].count; option++)
                {
                    var where = $"{weapon.name}.{slot}.{(char)('a' + option)}";
                    var levels = weapon.m_WeaponUpgradeData[slot][option];
                    var table = item["slots"]?[slot.ToString(System.Globalization.CultureInfo.InvariantCulture)]?[((char)('a' + option)).ToString()] as JArray;
                    Assert.True(table != null && table.Count == levels.count, $"{where}: the backend has another number of levels");
                    for (int level = 0; level < levels.count; level++)
                    {
                        var record = (WeaponUpgrade)levels[level]!;
                        var row = table[level];
                        Assert.True(
                            (record.m_PurchaseGold, record.m_PurchaseDiamond, record.m_InstantPurchaseGold, record.m_InstantPurchaseDiamond, (long)record.m_DeliveryTime)
                            == (Amount(row["price"], "gold"), Amount(row["price"], "diamond"), Amount(row["instant"], "gold"), Amount(row["instant"], "diamond"), row.Value<long>("delivery")),
                            $"{where} level {level}: the design data and the backend differ");
                    }
                }
            }
            var finish = item["finish"]!;
            var currency = weapon.m_InstantDiamond ? "diamond" : "gold";
            Assert.Equal(currency, finish.Value<string>("currency"));
            Assert.Equal("ms", finish.Value<string>("unit"));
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

        Assert.Equal((design.m_GoldOnBodyKill, design.m_GoldOnHeadKill, design.m_GoldOnMarkKill, design.m_GoldOnMark, design.m_GoldOnAssist, (double)design.m_XpBonusMultiplier),
            (rewards["gold"]!.Value<int>("bodyKill"), rewards["gold"]!.Value<int>("headKill"), rewards["gold"]!.Value<int>("markKill"),
                rewards["gold"]!.Value<int>("mark"), rewards["gold"]!.Value<int>("assist"), rewards.Value<double>("xpPerScore")));
        Assert.Equal(medals.m_Medals.Select(m => (m.m_Goal, Math.Round(m.m_Bonus, 4))),
            rewards["medals"]!.Select(m => (m.Value<int>("goal"), Math.Round(m.Value<double>("bonus"), 4))));
        Assert.True(medals.m_BattleMedals is { Count: 5 }, "the content's medals seed the medal table at load");
    }

    private static int Amount(JToken? price, string currency) => price?.Value<int?>(currency) ?? 0;
}
