/*
 * Sets up the players of a social test and gives the tests short ways to run commands as any of
 * them. All backends open one temporary directory, so what one player writes the others read from
 * the database. Ok and Refused go through Run and assert the outcome, and Run itself asserts
 * nothing. SetBalance writes the stored document directly, past the commands' rules. Dispose must
 * run at the end, because it closes the backends and then removes the directory.
 */
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server;
using Varnex.Local.Server.Commands;

namespace Varnex.Local.Tests.Social;

/// <summary>
/// Several signed-in players over one data directory, each with a backend (and database connection) of its own,
/// as separate processes would have; commands go straight to the backend's rules.
/// </summary>
internal sealed class Players : IDisposable
{
    private readonly Dictionary<string, LocalBackend> m_backends = new(StringComparer.Ordinal);

    public Players(params string[] ids)
    {
        Directory = System.IO.Directory.CreateTempSubdirectory("varnex-social-").FullName;
        foreach (var id in ids)
        {
            Add(id);
        }
    }

    public string Directory { get; }

    /// <summary>
    /// Shared by all the backends; Ok quotes the last line when a command is refused, whichever
    /// backend wrote it.
    /// </summary>
    public List<string> Log { get; } = new();

    /// <summary>
    /// An id that was not added throws KeyNotFoundException.
    /// </summary>
    public LocalBackend this[string id] => m_backends[id];

    public LocalBackend Add(string id, string? nick = null)
    {
        var backend = new LocalBackend(new BackendOptions { DataDirectory = Directory }, (_, line) => Log.Add(line));
        // Each backend loads the key from the shared directory. Without a nick the id is used with
        // its first letter raised, "p1" becoming "P1", so the id must not be empty.
        Assert.True(backend.Start(SecretKey.Load(Directory), id, nick ?? char.ToUpperInvariant(id[0]) + id[1..]));
        backend.SetNick(nick ?? char.ToUpperInvariant(id[0]) + id[1..]);
        m_backends[id] = backend;
        return backend;
    }

    /// <summary>The answer of a named command; fails the test when it is refused.</summary>
    public JToken Ok(string player, string name, object? payload = null, bool builtIn = false)
    {
        var outcome = Run(player, name, payload, builtIn);
        Assert.True(outcome.Ok, $"{player} {name} {Text(payload)} was refused with {outcome.Code}: {Log.LastOrDefault()}");
        return JToken.Parse(outcome.Answer!);
    }

    /// <summary>The failure code of a command that must be refused.</summary>
    public uint Refused(string player, string name, object? payload = null)
    {
        var outcome = Run(player, name, payload, false);
        Assert.False(outcome.Ok, $"{player} {name} {Text(payload)} was answered {outcome.Answer}");
        return outcome.Code;
    }

    public CommandOutcome Run(string player, string name, object? payload, bool builtIn)
        => m_backends[player].Execute(new CommandRequest { Name = name, BuiltIn = builtIn, Payload = Text(payload) });

    /// <summary>
    /// Reads the stored document without a transaction; a player who has none makes .Value throw.
    /// </summary>
    public JObject Document(string player)
        => m_backends[player].Store.LoadDocument(null, player)!.Value.Document;

    /// <summary>
    /// Sets the balance to the amount and doesn't add to it. Load and save share a transaction, and
    /// the revision goes up by one, so the write counts as a new state of the document.
    /// </summary>
    public void SetBalance(string player, string currency, long amount)
    {
        var backend = m_backends[player];
        using var transaction = backend.Store.Database.Begin();
        var (document, revision) = backend.Store.LoadDocument(transaction, player)!.Value;
        document[currency] = amount;
        backend.Store.SaveDocument(transaction, player, document, revision + 1, 0);
        transaction.Commit();
    }

    /// <summary>
    /// A string is taken as finished JSON and passed on unchanged, which also lets a test send
    /// malformed text. A JToken needs its own case before the last one, since FromObject accepts
    /// only what becomes an object; null stays null and sends no payload.
    /// </summary>
    private static string? Text(object? payload)
        => payload switch
        {
            null => null,
            string text => text,
            JToken token => token.ToString(Newtonsoft.Json.Formatting.None),
            _ => JObject.FromObject(payload).ToString(Newtonsoft.Json.Formatting.None),
        };

    /// <summary>A squad made by the player (given the diamonds it costs); its id.</summary>
    public string CreateSquad(string player, string name, int access = 0)
    {
        // Replaces whatever the player had with the exact price, so he has 0 diamonds once the
        // squad is made.
        SetBalance(player, "diamond", 100);
        return Ok(player, "createsquad", new { name, access, crest = 1, desc = $"{name} squad" }).Value<string>("_id")!;
    }

    /// <summary>p1 invites p2 and p2 accepts: their private room.</summary>
    public string Befriend(string inviter, string invitee)
    {
        // Type 1 with a player's id opens the room as an invitation, and type 2 with the room's id
        // accepts it. Together they leave three posts in the room, which tests that count posts
        // must allow for.
        var room = Ok(inviter, "posttochat", new { pid = invitee, rpl = inviter, type = 1 }).Value<string>("rid")!;
        Ok(invitee, "posttochat", new { rid = room, rpl = invitee, type = 2 });
        return room;
    }

    public void Dispose()
    {
        // The order matters: disposed connections go back to the SQLite pool and keep the file
        // open until the pools are cleared, and an open file can't be deleted on Windows. A
        // directory that still can't be removed is left behind and doesn't fail the test.
        foreach (var backend in m_backends.Values)
        {
            backend.Dispose();
        }
        SqliteConnection.ClearAllPools();
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
