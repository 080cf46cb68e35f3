/*
 * Builds two commands that write account documents: seed-sample replaces a document with the
 * sample player, and grant adds amounts to chosen fields of an existing one. Each makes its
 * document changes inside one transaction and commits as its last database step, so returning
 * early leaves the account as it was. grant is driven by s_Grants, which pairs each option with a
 * path in the document, and TryAdd walks that path. seed-sample also stores the blobs that
 * SampleBlobs decodes.
 */
using System.CommandLine;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server;
using Varnex.Local.Server.Storage;

namespace Varnex.Local.Cli;

/// <summary>The verbs that set up a case for a person or a test: the sample player, and amounts granted on top.</summary>
public static partial class Program
{
    /// <summary>The document keys of the amounts <c>grant</c> adds, by option.</summary>
    private static readonly (string Option, string[] Path)[] s_Grants =
    [
        ("--xp", ["rank", "xp"]),
        ("--gold", ["gold"]),
        ("--diamond", ["diamond"]),
        ("--recon", ["recon"]),
        ("--traitpoint", ["traitPoint"]),
        ("--pumpkin", ["pmp"]),
        ("--snowmen", ["smen"]),
    ];

    private static Command SeedSample(Context cli)
    {
        var account = AccountOption();
        var command = new Command("seed-sample", "replace an account's document with the sample player (made when absent)") { account };
        command.SetAction(parsed =>
        {
            var id = parsed.GetRequiredValue(account);
            using var database = cli.OpenOrCreate(parsed);
            var store = new AccountStore(database);
            var sample = SeedContent.Read("sample-document.json");
            // The blobs are decoded before the transaction begins, so a bad blob file ends the
            // command before the account is written.
            if (SampleBlobs() is not { } blobs)
            {
                cli.Errors.WriteLine("seed-sample: the sample blobs (sample-blobs.json) are not base64 texts by name");
                return Switches.BadUsage;
            }
            long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            bool created;
            using (var transaction = database.Begin())
            {
                // An existing account is overwritten at the next revision, for example 7 becomes
                // 8; an absent one is created.
                if (store.LoadDocument(transaction, id) is { } current)
                {
                    // The account keeps its own frid; the rest of its old document gives way to
                    // the sample.
                    sample["frid"] = current.Document["frid"];
                    store.SaveDocument(transaction, id, sample, current.Revision + 1, now);
                    created = false;
                }
                else
                {
                    store.CreateAccount(transaction, id, sample, "", now);
                    created = true;
                }
                // the boards rank by the score column: it follows the sample's statistics
                store.SetScore(transaction, id, sample["statistics"]?.Value<long?>("score") ?? 0);
                foreach (var (name, data) in blobs)
                {
                    store.PutBlob(transaction, id, name, data, now);
                }
                // Document, score and blobs become visible together; an exception before this
                // point leaves the block without a commit.
                transaction.Commit();
            }
            cli.Output.WriteLine(created ? $"account {id} is made with the sample document" : $"account {id} holds the sample document");
            return 0;
        });
        return command;
    }

    /// <summary>
    /// The blobs the sample player has stored beside its document (the finished tutorials), as the game wrote them;
    /// nothing when the file does not hold base64 texts by name.
    /// </summary>
    private static List<(string Name, byte[] Data)>? SampleBlobs()
    {
        var blobs = new List<(string, byte[])>();
        foreach (var (name, value) in SeedContent.Read("sample-blobs.json"))
        {
            // One value that is not a string rejects the whole file, so a partial set of blobs is
            // never returned.
            if (value is not JValue { Type: JTokenType.String } text)
            {
                return null;
            }
            try
            {
                blobs.Add((name, Convert.FromBase64String((string)text!)));
            }
            catch (FormatException)
            {
                return null;
            }
        }
        return blobs;
    }

    private static Command Grant(Context cli)
    {
        var account = AccountOption();
        // Built in the order of s_Grants, because the action pairs amounts, given and s_Grants by
        // index. A new grant therefore needs only a new s_Grants entry.
        var amounts = s_Grants.Select(g => Switches.Number(g.Option, $"adds N to the account's {string.Join('.', g.Path)}", 0, int.MaxValue, 0)).ToArray();
        var command = new Command("grant", "add experience and currencies to an account") { account };
        foreach (var amount in amounts)
        {
            command.Options.Add(amount);
        }
        command.SetAction(parsed =>
        {
            var id = parsed.GetRequiredValue(account);
            var given = amounts.Select(a => (long)parsed.GetValue(a)).ToArray();
            // Zero is also the default, so "--gold 0" is treated like no amount and refused before
            // the database is opened.
            if (given.All(v => v == 0))
            {
                cli.Errors.WriteLine("grant: name at least one amount (" + string.Join(", ", s_Grants.Select(g => g.Option)) + ")");
                return Switches.BadUsage;
            }
            using var database = cli.OpenExisting(parsed);
            if (database is null)
            {
                return Switches.BadUsage;
            }
            var store = new AccountStore(database);
            using var transaction = database.Begin();
            if (store.LoadDocument(transaction, id) is not { } current)
            {
                cli.Errors.WriteLine($"no account {id}");
                return 1;
            }
            var document = current.Document;
            var totals = new List<string>();
            for (int i = 0; i < s_Grants.Length; i++)
            {
                // Skipping zeros keeps fields that were not asked for from being created or
                // checked for their type.
                if (given[i] == 0)
                {
                    continue;
                }
                // TryAdd changes only the document in memory. If gold succeeds and diamond then
                // fails, returning here skips SaveDocument and the commit, so the gold is not
                // stored either.
                if (!TryAdd(document, s_Grants[i].Path, given[i], out var total))
                {
                    cli.Errors.WriteLine($"grant: {string.Join('.', s_Grants[i].Path)} of account {id} is not a whole number that can take {given[i]} more; nothing was changed");
                    return 1;
                }
                totals.Add($"{string.Join('.', s_Grants[i].Path)} {total}");
            }
            // One save covers all the amounts, so a grant of several currencies raises the
            // revision by 1, not once per currency.
            store.SaveDocument(transaction, id, document, current.Revision + 1, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            transaction.Commit();
            cli.Output.WriteLine($"account {id}: {string.Join(", ", totals)}");
            return 0;
        });
        return command;
    }

    /// <summary>Adds to the whole number at the path (0 when absent); false for another kind of value or an overflow.</summary>
    private static bool TryAdd(JObject document, string[] path, long amount, out long total)
    {
        total = 0;
        var parent = document;
        // Walks every key but the last: for rank.xp it steps into rank and leaves xp for the
        // addition, while for gold it does not run at all.
        for (int i = 0; i < path.Length - 1; i++)
        {
            // A missing or null parent becomes an empty object. It stays in the document even if a
            // later check fails, so a caller must not save after a false result.
            if (parent[path[i]] is null or { Type: JTokenType.Null })
            {
                parent[path[i]] = new JObject();
            }
            // A parent of another kind, such as a number or an array, is left alone and fails the
            // addition.
            if (parent[path[i]] is not JObject next)
            {
                return false;
            }
            parent = next;
        }
        var key = path[^1];
        var token = parent[key];
        long current = 0;
        if (token is not null && token.Type != JTokenType.Null)
        {
            // A value such as 5.0 is a Float token and is refused, even though it is whole.
            if (token.Type != JTokenType.Integer)
            {
                return false;
            }
            try
            {
                current = token.Value<long>();
            }
            catch (OverflowException)
            {
                return false;
            }
        }
        // Compares by subtraction because current + amount could itself wrap. The options allow no
        // negative amount, so the right side cannot overflow; with an amount of 5, the largest
        // current accepted is long.MaxValue - 5.
        if (current > long.MaxValue - amount)
        {
            return false;
        }
        total = current + amount;
        parent[key] = total;
        return true;
    }
}
