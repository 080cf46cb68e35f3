/*
 * Compares the client's offer configuration with the backend's store.json and economy.json from
 * the same content root. The offer products of the store must match the ids of the economy table,
 * and for each product the test finds the client's offer and rewards by that id. The reward
 * entries are sorted into currencies, weapons and crests, which are then compared with what the
 * product lists.
 */
using System.Globalization;
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.MainMenu;
using Game.Tests.Data;
using Newtonsoft.Json.Linq;

namespace Game.Tests.Shop.Offers;

/// <summary>The offers the client shows are the backend's: one per offer product and the fallback, with the rewards it grants.</summary>
public class OfferContentTests
{
    [Fact]
    public void EveryOfferOfTheBackendIsConfiguredWithTheRewardsTheBackendGrants()
    {
        var root = ContentRoot.Find()!;
        using var scope = new GameContentScope("repository", root: root);
        var products = ((JObject)JObject.Parse(File.ReadAllText(Path.Combine(root, "backend", "store.json")))["products"]!)
            .Properties().Where(p => (string?)p.Value["kind"] == "offer").ToList();
        var table = JObject.Parse(File.ReadAllText(Path.Combine(root, "backend", "economy.json")))["offers"]!;
        var offers = scope.Asset<MetaObjectContainer>("SpecialOffers");
        var rewards = scope.Asset<MetaObjectContainer>("SpecialOfferRewards");
        var offerFields = scope.Asset<EnumType>("SpecialOfferFields");
        var rewardFields = scope.Asset<EnumType>("SpecialOfferRewardFields");
        var weapons = scope.Asset<MetaObjectContainer>("USAWeapons");
        // Looks up a field's index by its name in the enumeration asset, so reordering the fields
        // there does not break the test.
        int Field(EnumType type, string name) => type.IndexOf(name, false);

        // Both sides are sorted, so file order is irrelevant, but duplicates count: a list of 3
        // and 1 with fallback 2 must meet exactly the products 1, 2 and 3, and a fallback repeated
        // in the list would need two products.
        var ids = table["list"]!.Select(t => (int)t).Append((int)table["fallback"]!).Order().ToList();
        Assert.Equal(ids, products.Select(p => (int)p.Value["offer"]!).Order());
        foreach (var product in products)
        {
            // Assets are found by name, so the number becomes plain text, 7 as "7", whatever the
            // machine's culture.
            string id = ((int)product.Value["offer"]!).ToString(CultureInfo.InvariantCulture);
            var offer = offers.Find(id);
            Assert.NotNull(offer);
            Assert.Equal(product.Name, ((StringValue)offer!.value!.Get(new EnumValue(offerFields, Field(offerFields, "skuValue")))!).value);
            var entries = (MetaContainer)rewards.Find(id)!.value!;
            var currencies = new Dictionary<string, long>();
            var items = new List<string>();
            var crests = new List<string>();
            for (int i = 0; i < entries.lenght; i++)
            {
                var entry = (EnumLinkedContainer)entries[i]!;
                int currency = ((IntValue)entry.Get(rewardFields, Field(rewardFields, "currencyType"))!).value;
                int type = ((IntValue)entry.Get(rewardFields, Field(rewardFields, "rewardType"))!).value;
                // The currency decides first: 0 is gold and a higher value diamond, and a repeated
                // currency would overwrite the earlier amount. Below zero, the crest type makes it
                // a crest, and the rest are weapons whose order is the index into USAWeapons.
                if (currency >= 0)
                    currencies[currency == 0 ? "gold" : "diamond"] = ((LongValue)entry.Get(rewardFields, Field(rewardFields, "ammount"))!).value;
                else if (type == SpecialOfferRewardItem.CrestType)
                    crests.Add(((IntValue)entry.Get(rewardFields, Field(rewardFields, "crestId"))!).value.ToString(CultureInfo.InvariantCulture));
                else
                    items.Add(weapons[((IntValue)entry.Get(rewardFields, Field(rewardFields, "order"))!).value].name);
            }
            // Currencies are compared by key, so their order does not matter, whereas the weapons
            // and crests below must also come in the product's order.
            Assert.Equal(((JObject)product.Value["reward"]!).Properties().ToDictionary(p => p.Name, p => (long)p.Value), currencies);
            // A product without weapons has to match an empty list, so an extra item on the
            // client's side still fails.
            Assert.Equal(product.Value["items"]?["weapons"]?.Select(t => (string)t!) ?? [], items);
            // a crest of an offer is one of the player crests
            Assert.Equal(product.Value["items"]?["crest"]?.Select(t => (string)t!) ?? [], crests);
            // Makes sure that the configured id also leads to an existing crest and does not
            // merely agree with the backend.
            Assert.All(crests, c => Assert.NotNull(scope.Asset<MetaObjectContainer>("PlayerCrests").Find(c)));
        }
    }
}
