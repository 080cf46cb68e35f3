/*
 * Builds a command tree with one subcommand per verb and runs the one the arguments name against
 * the account database in the data folder. Run makes one Context, passes it to the verb methods,
 * and leaves parsing and the printing of parse errors to Switches. A verb's action runs inside
 * Context.Guard and opens the database itself, disposing it before it returns. Exit code 0 means
 * done, 1 means no such account, and Switches.BadUsage covers a bad command line or a data folder
 * that cannot be used.
 */
using System.CommandLine;
using Newtonsoft.Json;
using Varnex.Local.Server;
using Varnex.Local.Server.Storage;

namespace Varnex.Local.Cli;

/// <summary>
/// The embedded backend's command line, for a person looking at or repairing the stored accounts. A verb is one
/// method returning its <see cref="Command"/>, listed in <see cref="Verbs"/>.
/// </summary>
public static partial class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// Takes its writers as parameters, so a caller can capture the output; Main passes the
    /// console's.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var cli = new Context(output, errors);
        var root = new RootCommand("The embedded backend's stored accounts and settings (run as: dotnet run --project src/Varnex.Local -- <command>).");
        // The parsed value is looked up by this same Option object, so the instance added here
        // must be the one Context.Directory reads.
        root.Options.Add(cli.Data);
        foreach (var verb in Verbs(cli))
        {
            root.Subcommands.Add(verb);
        }
        return Switches.Run(root, args, output, errors);
    }

    /// <summary>
    /// A verb method has no effect on the command line until its call is in this list.
    /// </summary>
    private static IEnumerable<Command> Verbs(Context cli) =>
        [Accounts(cli), Dump(cli), Reset(cli), SetSkew(cli), SeedSample(cli), Grant(cli), Reward(cli), Offer(cli), Rooms(cli), Posts(cli), Squads(cli)];

    /// <summary>What every verb shares: the data folder, the database in it and where to write.</summary>
    private sealed class Context(TextWriter output, TextWriter errors)
    {
        public TextWriter Output { get; } = output;
        public TextWriter Errors { get; } = errors;

        /// <summary>
        /// Recursive lets the option stand after the verb too, as in "dump --data saves --account
        /// 7".
        /// </summary>
        public Option<string?> Data { get; } = new("--data")
        {
            Description = "the data directory (default: $XDG_DATA_HOME/fennick, else ~/.local/share/fennick)",
            Recursive = true,
        };

        /// <summary>
        /// An empty value counts as not given and falls back to the default; a relative one is
        /// resolved against the working directory.
        /// </summary>
        public string Directory(ParseResult parsed) => parsed.GetValue(Data) is { Length: > 0 } given ? Path.GetFullPath(given) : DataLocation.DefaultDirectory();

        /// <summary>The database where one is stored already: a mistyped folder gets a message, not a new empty database.</summary>
        public Database? OpenExisting(ParseResult parsed)
        {
            var path = Path.Combine(Directory(parsed), DataLocation.DatabaseName);
            if (!File.Exists(path))
            {
                Errors.WriteLine($"--data {Directory(parsed)}: no backend database there ({DataLocation.DatabaseName})");
                return null;
            }
            // The caller owns the returned database and must dispose it; null means the message is
            // already printed and only the exit code is left to return.
            return Database.Open(path, Errors.WriteLine);
        }

        /// <summary>
        /// Runs a verb: a data folder that cannot be used (a file, a folder without permission, a locked, full or newer
        /// database) is one line naming it and <see cref="Switches.BadUsage"/>, not a stack trace.
        /// </summary>
        public int Guard(ParseResult parsed, Func<int> verb)
        {
            // The verb opens its database inside this call, so failures to open are caught as well
            // as later ones. Other exception types pass through, because Switches turns off the
            // parser's own handler.
            try
            {
                return verb();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
            {
                Errors.WriteLine($"--data {parsed.GetValue(Data) ?? DataLocation.DefaultDirectory()}: the data folder cannot be used: {e.Message}");
                return Switches.BadUsage;
            }
        }

        /// <summary>The database, made with its folder when there is none yet.</summary>
        public Database OpenOrCreate(ParseResult parsed) =>
            Database.Open(Path.Combine(DataLocation.Resolve(new BackendOptions { DataDirectory = Directory(parsed) }), DataLocation.DatabaseName), Errors.WriteLine);
    }

    /// <summary>
    /// Makes a new option for each verb; the verb must add that object to its command and read the
    /// value through it. Required turns a missing id into a parse error, so the action never starts
    /// without one.
    /// </summary>
    private static Option<string> AccountOption() => new("--account") { Description = "the account id", Required = true };

    private static Command Accounts(Context cli)
    {
        var command = new Command("accounts", "list the stored accounts");
        command.SetAction(parsed => cli.Guard(parsed, () =>
        {
            using var database = cli.OpenExisting(parsed);
            if (database is null)
            {
                return Switches.BadUsage;
            }
            foreach (var row in new AccountStore(database).Accounts())
            {
                cli.Output.WriteLine($"{row.Id}\tfriendly {row.FriendlyId}\trevision {row.Revision}\t{row.Nick}");
            }
            return 0;
        }));
        return command;
    }

    private static Command Dump(Context cli)
    {
        var account = AccountOption();
        var command = new Command("dump", "print an account's player document") { account };
        command.SetAction(parsed => cli.Guard(parsed, () =>
        {
            using var database = cli.OpenExisting(parsed);
            if (database is null)
            {
                return Switches.BadUsage;
            }
            var id = parsed.GetRequiredValue(account);
            // A single read needs no transaction, hence the null.
            if (new AccountStore(database).LoadDocument(null, id) is not { } found)
            {
                cli.Errors.WriteLine($"no account {id}");
                return 1;
            }
            cli.Output.WriteLine(found.Document.ToString(Formatting.Indented));
            return 0;
        }));
        return command;
    }

    private static Command Reset(Context cli)
    {
        var account = AccountOption();
        var command = new Command("reset", "put an account back to the seed document") { account };
        command.SetAction(parsed => cli.Guard(parsed, () =>
        {
            using var database = cli.OpenExisting(parsed);
            if (database is null)
            {
                return Switches.BadUsage;
            }
            var id = parsed.GetRequiredValue(account);
            var store = new AccountStore(database);
            // The load and the save share one transaction, so the revision read is the one being
            // raised. Returning early disposes it without a commit, which leaves the database as
            // it was.
            using (var transaction = database.Begin())
            {
                if (store.LoadDocument(transaction, id) is not { } current)
                {
                    cli.Errors.WriteLine($"no account {id}");
                    return 1;
                }
                // The clone keeps the next assignment from altering the document that SeedContent
                // holds.
                var seed = (Newtonsoft.Json.Linq.JObject)SeedContent.Load().Document.DeepClone();
                // Carries the account's own frid over; without this the account would take
                // whatever the seed has there.
                seed["frid"] = current.Document["frid"];
                // The revision goes on from the stored one instead of restarting: an account at 41
                // is saved as 42.
                store.SaveDocument(transaction, id, seed, current.Revision + 1, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
                transaction.Commit();
            }
            // Printed only after the commit, so the message never announces a reset that did not
            // happen.
            cli.Output.WriteLine($"account {id} is back to the seed document");
            return 0;
        }));
        return command;
    }

    private static Command SetSkew(Context cli)
    {
        var milliseconds = new Argument<long>("MS") { Description = "milliseconds, negative to set the clock back" };
        var command = new Command("set-skew", "shift the backend clock by MS milliseconds (read when the game starts)") { milliseconds };
        command.SetAction(parsed => cli.Guard(parsed, () =>
        {
            var skew = parsed.GetValue(milliseconds);
            // Unlike the verbs that need an account, this one may create the database, so a skew
            // can be set before the first start.
            using var database = cli.OpenOrCreate(parsed);
            // Stored as culture-independent text. BackendClock adds its skew to the wall clock, so
            // -60000 puts the backend one minute behind. BackendOptions.ClockSkewMillis, when
            // given, takes the place of the stored value.
            new AccountStore(database).PutSetting(LocalBackend.SkewSetting, skew.ToString(System.Globalization.CultureInfo.InvariantCulture));
            cli.Output.WriteLine($"the backend clock is shifted by {skew} ms from the next start");
            return 0;
        }));
        return command;
    }
}
