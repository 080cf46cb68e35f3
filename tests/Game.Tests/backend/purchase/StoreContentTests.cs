/*
 * Compares three lists of products from the repository's content: the store's product file, the
 * backend's store.json, and the catalogue filled from the DiamondPacks and OfferProducts assets.
 * The catalogue is the middle term: its ids are held against both files, then its codes, types and
 * tier counts against the backend's records.
 */
using System.Globalization;
using Engine;
using Engine.Content;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.IAP;
using Game.Tests.Data;
using Newtonsoft.Json.Linq;
using Platform.Purchasing;

namespace Game.Tests.Backend.Purchase;

/// <summary>The local store sells exactly the products the backend verifies and the client's catalogue lists.</summary>
public class StoreContentTests
{
    [Fact]
    public void TheStoreTheBackendAndTheCatalogueNameTheSameProducts()
    {
        var root = ContentRoot.Find()!;
        using var scope = new GameContentScope("repository", root: root);
        var store = StoreProduct.Load(Path.Combine(root, "platform", StoreProduct.FileName));
        var backend = (JObject)JObject.Parse(File.ReadAllText(Path.Combine(root, "backend", "store.json")))["products"]!;
        var fields = scope.Asset<EnumType>("ShopPackFields");
        var catalogue = ConfigAsset.Create<IAPProductContainer>();
        // Packs are filled in before offers, which sets the order of the ids that the store's file
        // must follow.
        IAppProductContainerFill.Fill(catalogue, [scope.Asset<MetaObjectContainer>("DiamondPacks"), scope.Asset<MetaObjectContainer>("OfferProducts")],
            new EnumValue(fields, fields.IndexOf("Sku", true)), new EnumValue(fields, fields.IndexOf("Type", true)));
        var ids = catalogue.ids.ToList();

        Assert.NotEmpty(store);
        Assert.Equal(ids, store.Select(p => p.ProductId));
        // The backend keys its products by id, so order carries no meaning there and both sides
        // are sorted before comparing.
        Assert.Equal(ids.Order(StringComparer.Ordinal), backend.Properties().Select(p => p.Name).Order(StringComparer.Ordinal));
        // the item code of each product is the backend's code, which keys its tier record
        Assert.All(catalogue.products, p => Assert.Equal((int)backend[p.m_Id]!["code"]!, p.m_Code));
        // A kind other than \"pack\" is expected to be an offer.
        Assert.All(catalogue.products, p => Assert.Equal((string)backend[p.m_Id]!["kind"]! == "pack"
            ? IAPProductContainer.ProductData.IAPType.Currency : IAPProductContainer.ProductData.IAPType.Offer, p.m_Type));
        // the packs' tier tables are the backend's
        foreach (var pack in catalogue.products.Where(p => p.m_Type == IAPProductContainer.ProductData.IAPType.Currency))
        {
            // The item code, written as invariant text, is the key of the pack's tier table.
            var tiers = (TieredPackData)scope.Asset<MetaObjectContainer>("DiamondPacks").Find(pack.m_Code.ToString(CultureInfo.InvariantCulture))!.value!;
            var counts = Enumerable.Range(0, tiers.lenght).Select(i => ((LongValue)((EnumLinkedContainer)tiers[i]!).Get(scope.Asset<EnumType>("ShopTierFields"), 0)!).value);
            // The sequences must agree in length and order, so a missing or swapped tier fails.
            Assert.Equal(backend[pack.m_Id]!["tiers"]!.Select(t => (long)t), counts);
        }
        // the code set aside for testing: no real money anywhere
        Assert.All(store, p => Assert.Equal("XTS", p.CurrencyCode));
    }
}
