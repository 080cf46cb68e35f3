using System.Globalization;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Platform.Purchasing;

/// <summary>A paid purchase the game has not consumed yet.</summary>
public sealed record PendingPurchase(string ProductId, string OrderId, string Receipt);

/// <summary>
/// store-pending.json in the player's own folder: every paid purchase not yet consumed, written aside and moved in
/// whole, so a process killed mid-write leaves the previous list, never half of a new one.
/// </summary>
internal sealed class PendingPurchases
{
    public const string FileName = "store-pending.json";

    private readonly string m_path;
    private readonly List<PendingPurchase> m_purchases;

    public PendingPurchases(string directory)
    {
        m_path = Path.Combine(directory, FileName);
        m_purchases = Load(m_path);
    }

    public IReadOnlyList<PendingPurchase> Items => m_purchases;

    // Both change the list only once the file holds the change, so memory and file never disagree.
    public void Add(PendingPurchase purchase)
    {
        Save(m_purchases.Append(purchase));
        m_purchases.Add(purchase);
    }

    /// <summary>False when no pending purchase has this receipt.</summary>
    public bool Remove(string receipt)
    {
        int index = m_purchases.FindIndex(p => string.Equals(p.Receipt, receipt, StringComparison.Ordinal));
        if (index < 0)
            return false;
        Save(m_purchases.Where((_, i) => i != index));
        m_purchases.RemoveAt(index);
        return true;
    }

    private void Save(IEnumerable<PendingPurchase> purchases)
    {
        var list = new JArray();
        foreach (var p in purchases)
            list.Add(new JObject { ["productId"] = p.ProductId, ["orderId"] = p.OrderId, ["receipt"] = p.Receipt });
        Directory.CreateDirectory(Path.GetDirectoryName(m_path)!);
        var written = $"{m_path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            File.WriteAllText(written, list.ToString(Formatting.None));
            File.Move(written, m_path, overwrite: true);
        }
        finally
        {
            if (File.Exists(written))
                File.Delete(written);
        }
    }

    // A file that cannot be read is kept aside for the player's sake and the store starts without it.
    private static List<PendingPurchase> Load(string path)
    {
        if (!File.Exists(path))
            return new List<PendingPurchase>();
        try
        {
            var purchases = new List<PendingPurchase>();
            foreach (var entry in JArray.Parse(File.ReadAllText(path)))
            {
                var purchase = new PendingPurchase(Text(entry, "productId"), Text(entry, "orderId"), Text(entry, "receipt"));
                Log.AddSecret(purchase.OrderId);
                Log.AddSecret(purchase.Receipt);
                purchases.Add(purchase);
            }
            return purchases;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"LocalStore::LoadPending {path} cannot be read ({e.Message}); no purchase is restored from it");
            return new List<PendingPurchase>();
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidCastException)
        {
            var aside = $"{path}.broken-{DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture)}";
            File.Move(path, aside);
            Log.Error($"LocalStore::LoadPending {path} cannot be read ({e.GetType().Name}); it was moved to {aside} and no purchase is restored from it");
            return new List<PendingPurchase>();
        }
    }

    private static string Text(JToken entry, string key)
        => entry is JObject o && o[key] is JValue { Type: JTokenType.String } v && !string.IsNullOrEmpty((string?)v)
            ? (string)v!
            : throw new InvalidDataException($"a pending purchase has no {key}");
}
