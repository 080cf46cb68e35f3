using Engine.Content;
using Fennick.Backend;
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
        var catalogue = scope.Asset<StoreSetup>("IAPStoreSetup").m_Products.Select(p => p.m_Id).ToList();

        Assert.NotEmpty(store);
        Assert.Equal(catalogue, store.Select(p => p.ProductId));
        Assert.Equal(catalogue.Order(StringComparer.Ordinal), backend.Properties().Select(p => p.Name).Order(StringComparer.Ordinal));
        // the code set aside for testing: no real money anywhere
        Assert.All(store, p => Assert.Equal("XTS", p.CurrencyCode));
    }
}
