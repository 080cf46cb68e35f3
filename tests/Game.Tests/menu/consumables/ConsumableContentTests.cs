/*
 * Compares the consumable assets the client shows with the embedded backend's economy.json, so
 * that prices, pack sizes, tier needs and refills cannot drift apart unnoticed. The first test
 * walks each kind, consumable and tier and compares the rows in order; the second compares the
 * order of ids between the player lists, the base lists and the tier lists. The third damages one
 * price tier in memory and expects the content check to name it.
 */
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Consumable;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using Game.Tests.Data;
using Newtonsoft.Json.Linq;

namespace Game.Tests.Menu.Consumables;

/// <summary>The consumables the screens show and refill in battle are the embedded backend's own, in the player lists' order.</summary>
public class ConsumableContentTests
{
    /// <summary>
    /// The order matters: the position of a kind is also its index in the base container, and the
    /// name with a capital first letter completes the asset name, as in ConsumableTiersAmmo.
    /// </summary>
    private static readonly string[] s_Kinds = ["ammo", "meds", "camo", "mre"];

    private static JObject Section() => (JObject)JObject.Parse(File.ReadAllText(Path.Combine(ContentRoot.Find()!, "backend", "economy.json")))["consumables"]!;

    private static long Long(BaseMetaData? row, EnumType fields, int index) => ((LongValue)((EnumLinkedContainer)row!).Get(fields, index)!).value;

    /// <summary>A price the backend writes as one currency, read as the client's (gold, diamond) pair.</summary>
    private static (long Gold, long Diamond) Price(JToken price) => (price.Value<long?>("gold") ?? 0, price.Value<long?>("diamond") ?? 0);

    [Fact]
    public void EveryConsumableSellsTheBackendsPacksAtEachTierNeedsItsTiersAndRefillsAtItsPrices()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        var packFields = scope.Asset<EnumType>("ConsumablePackFields");
        var refillFields = scope.Asset<EnumType>("ConsumableRefillFields");
        var tierFields = scope.Asset<EnumType>("ConsumableTierFields");
        var bases = scope.Asset<MetaObjectContainerContainer>("ConsumablesBase");
        var section = Section();
        for (int k = 0; k < s_Kinds.Length; k++)
        {
            var backend = (JObject)section[s_Kinds[k]]!;
            Assert.Equal(backend.Properties().Select(p => p.Name), bases[k].data.Select(m => m.name));
            foreach (var consumable in backend.Properties())
            {
                var o = (JObject)consumable.Value;
                // Field 3 holds the live event's number. With 0 the ordinary packs apply;
                // otherwise the packs come from the liveops entry under that number as text, for
                // example "1".
                var liveop = ((IntValue)bases[k].Find(consumable.Name)!.Get(new EnumValue(scope.Asset<EnumType>("ConsumableFields"), 3))!).value;
                var sold = (JArray)(liveop == 0 ? o["packs"]! : o["liveops"]![liveop.ToString(System.Globalization.CultureInfo.InvariantCulture)]!);
                var prices = (MetaContainer)scope.Asset<MetaObjectContainer>("ConsumablePrices").Find(consumable.Name)!.value!;
                var tiers = (MetaContainer)scope.Asset<MetaObjectContainer>("ConsumableTiers" + char.ToUpperInvariant(s_Kinds[k][0]) + s_Kinds[k][1..]).Find(consumable.Name)!.value!;
                var refills = (MetaContainer)scope.Asset<MetaObjectContainer>("ConsumableRefillPrices").Find(consumable.Name)!.value!;
                var needs = ((JArray)o["tiers"]!).Select(t => t.Value<long>()).ToList();

                // The client's list has a leading tier with need 0 that the backend does not
                // write, so two backend needs make three tiers. The two counts below are compared
                // before the loop indexes by tier.
                Assert.Equal([0L, .. needs], Enumerable.Range(0, tiers.lenght).Select(t => Long(tiers[t], tierFields, 0)));
                Assert.Equal(tiers.lenght, sold.Count);
                Assert.Equal(tiers.lenght, prices.lenght);
                for (int t = 0; t < tiers.lenght; t++)
                {
                    var shown = (MetaContainer)prices[t]!;
                    // The field orders differ: pack rows hold diamond at 0 and gold at 1, refill
                    // rows hold gold at 0 and diamond at 1, and both hold the count at 2. The
                    // indexes are swapped here to match the (gold, diamond) pair of Price.
                    Assert.Equal(((JArray)sold[t]).Select(p => (Price(p["price"]!), p.Value<long>("count"))),
                        Enumerable.Range(0, shown.lenght).Select(p => ((Long(shown[p], packFields, 1), Long(shown[p], packFields, 0)), Long(shown[p], packFields, 2))));
                    var sizes = (MetaContainer)refills[t]!;
                    Assert.Equal(((JArray)o["refills"]![t]!).Select(r => (r.Value<long>("gold"), r.Value<long>("diamond"), r.Value<long>("count"))),
                        Enumerable.Range(0, sizes.lenght).Select(s => (Long(sizes[s], refillFields, 0), Long(sizes[s], refillFields, 1), Long(sizes[s], refillFields, 2))));
                }
            }
        }
    }

    [Fact]
    public void ThePlayerListsOfEveryTypeFollowTheBaseListsAndTheTierLists()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        var states = scope.Asset<ConsumableStates>("ConsumableSaves");
        var bases = scope.Asset<MetaObjectContainerContainer>("ConsumablesBase");
        var tiers = scope.Asset<MetaObjectContainerContainer>("ConsumableTiers");
        foreach (var type in Enum.GetValues<EConsumableType>())
        {
            // These are sequence comparisons, so the same ids in another order fail too. Screens
            // that pair lists by index rely on this.
            var ids = states.GetTypeData(type).Select(e => e.id).ToArray();
            Assert.Equal(ids, bases[(int)type].data.Select(m => m.name));
            Assert.Equal(ids, tiers[(int)type].data.Select(m => m.name));
        }
        // one Halloween consumable, sold through its event
        Assert.Single(bases.data.SelectMany(l => l.data), m => m.Get(new EnumValue(scope.Asset<EnumType>("ConsumableFields"), 3)) is IntValue { value: 1 });
    }

    [Fact]
    public void APriceTierWithoutThreePacksIsReported()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        // Tier 1 is the second entry, as the index starts at 0. Cutting it to two rows changes the
        // asset loaded in this scope, and the message must give the consumable, the tier and both
        // row counts.
        var prices = (MetaContainer)scope.Asset<MetaObjectContainer>("ConsumablePrices").Find("meds_kit")!.value!;
        var tier = (MetaContainer)prices[1]!;
        tier.m_Data = tier.m_Data[..2];

        var errors = MenuContentReads.CheckRows(ContentSystem.assets, MenuContentReads.RowReads);

        Assert.Contains("meds_kit tier 1 ConsumablePackFields.Diamond: expected exactly 3 rows, found 2", errors);
    }
}
