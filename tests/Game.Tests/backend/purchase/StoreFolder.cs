/*
 * Gives the purchase tests a data directory, a player folder path inside it and a fixed product
 * list, and opens local stores over them. Each store opened is remembered, so that disposal closes
 * them before it deletes the directory.
 */
using Platform.Purchasing;

namespace Game.Tests.Backend.Purchase;

/// <summary>A data directory with a player folder of its own, and the local stores made over it.</summary>
internal sealed class StoreFolder : IDisposable
{
    public static readonly IReadOnlyList<StoreProduct> Products =
    [
        new("diamonds_pack_1", "XTS 0.99", "XTS", "Handful", "Diamonds", 990_000),
        new("diamonds_pack_2", "XTS 4.99", "XTS", "Pouch", "Diamonds", 4_990_000),
        new("offer_101", "XTS 2.99", "XTS", "Recruit", "Gold", 2_990_000),
    ];

    private readonly List<LocalStore> m_stores = new();

    public StoreFolder(string? data = null)
    {
        // Without a path a new temporary directory is made. A directory handed in by the caller is
        // used as it stands, and Dispose deletes it too.
        data ??= Directory.CreateTempSubdirectory("fennick-store-").FullName;
        this.data = data;
        player = Path.Combine(data, "players", "p1");
    }

    public string data { get; }

    public string player { get; }

    public string pendingFile => Path.Combine(player, "store-pending.json");

    public LocalStore Open(TimeSpan? delay = null)
    {
        var store = new LocalStore(new LocalStoreOptions
        {
            DataDirectory = data, PlayerDirectory = player, Products = Products, Delay = delay ?? TimeSpan.Zero,
        });
        m_stores.Add(store);
        return store;
    }

    public void Dispose()
    {
        foreach (var store in m_stores)
            store.Dispose();
        // An IOException, which includes a directory that is already gone, must not fail the test
        // during cleanup.
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
