namespace Platform.Purchasing;

/// <summary>Where the local store keeps its files, what it sells and how slowly it answers.</summary>
public sealed class LocalStoreOptions
{
    public const string KeyFileName = "store.key";

    /// <summary>The data directory: store.key lives here, shared with the embedded backend, which checks receipts with it.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>The player's own folder (the data directory, or players/ID), which keeps store-pending.json.</summary>
    public required string PlayerDirectory { get; init; }

    public required IReadOnlyList<StoreProduct> Products { get; init; }

    /// <summary>Every message waits this long on the store's thread before it is delivered.</summary>
    public TimeSpan Delay { get; init; } = TimeSpan.FromMilliseconds(300);

    /// <summary>The purchase time written in receipts, in Unix milliseconds.</summary>
    public Func<long> Clock { get; init; } = static () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
