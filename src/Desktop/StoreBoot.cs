using Platform.Purchasing;

namespace Desktop;

/// <summary>
/// The local store the shop buys from: the products of content/platform/products.json, the receipt key beside the
/// embedded backend's database, the unconsumed purchases in the player's own folder, and the outcome that
/// --store-outcome chose for the next purchase.
/// </summary>
public static class StoreBoot
{
    private static LocalStore? s_store;

    /// <summary>The store of this run; none when its products could not be read (logged).</summary>
    public static LocalStore? store => s_store;

    public static void Open(string contentRoot, DesktopOptions options)
    {
        var path = Path.Combine(contentRoot, "platform", StoreProduct.FileName);
        IReadOnlyList<StoreProduct> products;
        try
        {
            products = StoreProduct.Load(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Engine.Log.Error($"Desktop.StoreBoot.Open: the local store's products cannot be read ({e.Message}); nothing can be bought");
            return;
        }
        var data = Engine.Application.persistentDataPath;
        s_store = new LocalStore(new LocalStoreOptions
        {
            DataDirectory = data,
            PlayerDirectory = PlayerFolder.For(options.Player) ?? data,
            Products = products,
        });
        if (options.StoreOutcome is { } outcome)
            s_store.Script(outcome);
        var library = s_store;
        Fennick.Backend.VarnexBuyIAP.s_CreateStore = () => new Fennick.Store(library);
    }

    public static void Shutdown()
    {
        Fennick.Backend.VarnexBuyIAP.Shutdown();
        s_store?.Dispose();
        s_store = null;
    }
}
