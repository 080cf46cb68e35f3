using Newtonsoft.Json;
using Varnex.Local.Server;
using Varnex.Local.Server.Storage;

namespace Varnex.Local.Cli;

/// <summary>The embedded backend's command line, for a person looking at or repairing the stored accounts.</summary>
public static class Program
{
    private const string Usage = """
        usage: dotnet run --project src/Varnex.Local -- <command> [--data DIR]
          accounts               list the stored accounts
          dump --account ID      print an account's player document
          reset --account ID     put an account back to the seed document
          set-skew MS            shift the backend clock by MS milliseconds (read when the game starts)
          --help                 this text
        DIR is the data directory (default: $XDG_DATA_HOME/fennick, else ~/.local/share/fennick).
        """;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var words = args.ToList();
        if (words.Count == 0 || words.Contains("--help") || words.Contains("-h"))
        {
            output.WriteLine(Usage);
            return words.Count == 0 ? 2 : 0;
        }
        string? data = Option(words, "--data");
        string? account = Option(words, "--account");
        if (data == "" || account == "")
        {
            errors.WriteLine("an option is missing its value");
            return 2;
        }
        var command = words[0];
        var directory = DataLocation.Resolve(new BackendOptions { DataDirectory = data });
        using var database = Database.Open(Path.Combine(directory, DataLocation.DatabaseName), errors.WriteLine);
        var store = new AccountStore(database);
        switch (command)
        {
            case "accounts" when words.Count == 1:
                foreach (var row in store.Accounts())
                {
                    output.WriteLine($"{row.Id}\tfriendly {row.FriendlyId}\trevision {row.Revision}\t{row.Nick}");
                }
                return 0;
            case "dump" when account != null && words.Count == 1:
                if (store.LoadDocument(null, account) is not { } found)
                {
                    errors.WriteLine($"no account {account}");
                    return 1;
                }
                output.WriteLine(found.Document.ToString(Formatting.Indented));
                return 0;
            case "reset" when account != null && words.Count == 1:
                using (var transaction = database.Begin())
                {
                    if (store.LoadDocument(transaction, account) is not { } current)
                    {
                        errors.WriteLine($"no account {account}");
                        return 1;
                    }
                    var seed = (Newtonsoft.Json.Linq.JObject)SeedContent.Load().Document.DeepClone();
                    seed["frid"] = current.Document["frid"];
                    store.SaveDocument(transaction, account, seed, current.Revision + 1, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
                    transaction.Commit();
                }
                output.WriteLine($"account {account} is back to the seed document");
                return 0;
            case "set-skew" when words.Count == 2 && long.TryParse(words[1], out var skew):
                store.PutSetting(LocalBackend.SkewSetting, skew.ToString(System.Globalization.CultureInfo.InvariantCulture));
                output.WriteLine($"the backend clock is shifted by {skew} ms from the next start");
                return 0;
            default:
                errors.WriteLine(Usage);
                return 2;
        }
    }

    /// <summary>Takes "--name value" out of the words; "" when the value is missing, none when the option is absent.</summary>
    private static string? Option(List<string> words, string name)
    {
        var at = words.IndexOf(name);
        if (at < 0)
        {
            return null;
        }
        var value = at + 1 < words.Count && !words[at + 1].StartsWith("--", StringComparison.Ordinal) ? words[at + 1] : "";
        words.RemoveRange(at, value == "" ? 1 : 2);
        return value;
    }
}
