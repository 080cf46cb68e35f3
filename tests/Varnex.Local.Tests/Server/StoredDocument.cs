using Newtonsoft.Json.Linq;
using Varnex.Local.Server;
using Varnex.Local.Server.Storage;

namespace Varnex.Local.Tests.Server;

/// <summary>The harness account's stored document, read and changed as another writer (a second process) would.</summary>
internal static class StoredDocument
{
    /// <summary>Merges the patch (lists replaced) as a new revision; none leaves the document as it is.</summary>
    public static void Edit(Harness harness, string? patch)
    {
        if (patch == null)
            return;
        using var database = Database.Open(Path.Combine(harness.Directory, DataLocation.DatabaseName), _ => { });
        var store = new AccountStore(database);
        using var transaction = database.Begin();
        var (document, revision) = store.LoadDocument(transaction, Harness.PlayerId)!.Value;
        document.Merge(JObject.Parse(patch), new JsonMergeSettings { MergeArrayHandling = MergeArrayHandling.Replace });
        store.SaveDocument(transaction, Harness.PlayerId, document, revision + 1, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        transaction.Commit();
    }

    public static JObject Read(Harness harness)
    {
        using var database = Database.Open(Path.Combine(harness.Directory, DataLocation.DatabaseName), _ => { });
        return new AccountStore(database).LoadDocument(null, Harness.PlayerId)!.Value.Document;
    }
}
