using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server.Storage;

namespace Varnex.Local.Server.Modules;

internal enum ModuleChange
{
    Created,
    Updated,
    Removed,
}

/// <summary>One item of a data module ("leaderboard", "offer", "reward").</summary>
internal sealed record ModuleItem(string Module, string Id, string Name, string Data, ulong EndTime, int Code, int State);

internal sealed record ModuleEvent(ModuleChange Change, ModuleItem Item) : BackendEvent;

internal sealed record WarningEvent(uint Code) : BackendEvent;

/// <summary>
/// The items the backend pushes, kept in the database (<c>module_items</c>): leaderboards and offers for everyone,
/// rewards for one account. Any process may change them (the command line, tests); the pump delivers what changed
/// since it last looked, for the signed-in player, and looks only when this connection wrote or the data version moved.
/// </summary>
internal sealed class ModuleStore : IDisposable
{
    public const string Leaderboard = "leaderboard";
    public const string Offer = "offer";
    public const string Reward = "reward";

    /// <summary>The sample members the player boards rank the players among; never delivered to a game.</summary>
    public const string Member = "member";

    /// <summary>The settings key marking a database that holds the content's sample members.</summary>
    public const string MembersSeededSetting = "members_seeded";

    /// <summary>The settings key marking a database whose global items were seeded from the content.</summary>
    public const string SeededSetting = "modules_seeded";

    private const string Global = "";

    private readonly LocalBackend m_backend;
    private readonly object m_lock = new();
    private readonly List<BackendEvent> m_warnings = new();

    // What the signed-in player's callers hold, by item, as of change number m_change.
    private readonly HashSet<(string Module, string Id)> m_known = new();
    private string? m_knownAccount;
    private long m_change = -1;
    private long m_dataVersion = -1;
    private bool m_dirty = true;
    private Database? m_probed;
    private DataVersionProbe? m_probe;

    public ModuleStore(LocalBackend backend) => m_backend = backend;

    private Database Database => m_backend.Store.Database;

    private static string Owner(string module, string account) => module == Reward ? account : Global;

    /// <summary>Once per database: the global items of the content; the content's rewards go to each new account.</summary>
    public void SeedOnce(SqliteTransaction transaction, JObject modules, long now)
    {
        var store = m_backend.Store;
        if (store.GetSetting(SeededSetting, transaction) != null)
        {
            return;
        }
        foreach (var entry in modules["leaderboards"] as JArray ?? new JArray())
        {
            Write(transaction, new ModuleItem(Leaderboard, entry.Value<string>("id") ?? "", entry.Value<string>("name") ?? "",
                entry["data"] is { } data ? AccountStore.Compact(data) : "", End(entry, now), 0, 0), Global);
        }
        foreach (var entry in modules["offers"] as JArray ?? new JArray())
        {
            Write(transaction, new ModuleItem(Offer, entry.Value<string>("id") ?? "", "", "", End(entry, now), entry.Value<int?>("code") ?? 0,
                entry.Value<int?>("state") ?? 1), Global);
        }
        store.PutSetting(SeededSetting, "1", transaction);
    }

    /// <summary>
    /// Once per database, also one seeded before there were sample members: name (the nickname), data (level, score,
    /// wins, losses and last week's score). An entry without an id or a nickname is left out with a log line.
    /// </summary>
    public void SeedMembersOnce(SqliteTransaction transaction, JObject modules, Action<string> log)
    {
        var store = m_backend.Store;
        if (store.GetSetting(MembersSeededSetting, transaction) != null)
        {
            return;
        }
        foreach (var entry in modules["members"] as JArray ?? new JArray())
        {
            if (entry is not JObject member || member.Value<string>("id") is not { Length: > 0 } id || member.Value<string>("nick") is not { Length: > 0 } nick)
            {
                log("Varnex.Local.Server.Modules.ModuleStore.SeedMembersOnce: a sample member without id or nickname is left out");
                continue;
            }
            var data = new JObject
            {
                ["lvl"] = Number(member, "lvl", 1), ["score"] = Number(member, "score", 0), ["wins"] = Number(member, "wins", 0),
                ["loses"] = Number(member, "loses", 0), ["lastScore"] = Number(member, "lastScore", 0),
            };
            Write(transaction, new ModuleItem(Member, id, nick, AccountStore.Compact(data), 0, 0, 0), Global);
        }
        store.PutSetting(MembersSeededSetting, "1", transaction);
    }

    private static long Number(JObject member, string key, long fallback)
        => member[key] is { Type: JTokenType.Integer } value ? Math.Max(0, value.Value<long>()) : fallback;

    /// <summary>The content's rewards, given to an account when it is made.</summary>
    public void GiveSeededRewards(SqliteTransaction transaction, JObject modules, string account)
    {
        foreach (var entry in modules["rewards"] as JArray ?? new JArray())
        {
            Write(transaction, new ModuleItem(Reward, entry.Value<string>("id") ?? "", "",
                entry["data"] is { } data ? AccountStore.Compact(data) : "{}", 0, entry.Value<int?>("code") ?? 0, 0), account);
        }
    }

    /// <summary>The content's warnings, told to the first session of a run.</summary>
    public void SeedWarnings(JObject modules)
    {
        foreach (var code in modules["warnings"] as JArray ?? new JArray())
        {
            Warn(code.Value<uint>());
        }
    }

    private static ulong End(JToken entry, long now)
        => entry.Value<long?>("endInMinutes") is { } minutes ? (ulong)(now + minutes * 60_000) : entry.Value<ulong?>("end") ?? 0;

    /// <summary>Adds or replaces an item; a reward belongs to <paramref name="account"/>, other items to everyone.</summary>
    public void Put(ModuleItem item, string account)
    {
        Put(Database, item, account);
        m_dirty = true;
    }

    /// <summary>The same on any database (the command line's): a running game sees it by the data version.</summary>
    public static void Put(Database database, ModuleItem item, string account)
    {
        using var transaction = database.Begin();
        Write(database, transaction, item, Owner(item.Module, account));
        transaction.Commit();
    }

    private void Write(SqliteTransaction transaction, ModuleItem item, string owner)
    {
        Write(Database, transaction, item, owner);
        m_dirty = true;
    }

    private static void Write(Database database, SqliteTransaction transaction, ModuleItem item, string owner)
    {
        database.Execute(
            """
            INSERT INTO module_items (module, account, id, name, data, end_time, code, state, removed, change)
            VALUES ($m, $a, $id, $name, $data, $end, $code, $state, 0, (SELECT COALESCE(MAX(change), 0) + 1 FROM module_items))
            ON CONFLICT (module, account, id) DO UPDATE SET name = excluded.name, data = excluded.data, end_time = excluded.end_time,
                code = excluded.code, state = excluded.state, removed = 0, change = excluded.change
            """,
            transaction, ("$m", item.Module), ("$a", owner), ("$id", item.Id), ("$name", item.Name), ("$data", item.Data),
            ("$end", (long)item.EndTime), ("$code", item.Code), ("$state", item.State));
    }

    /// <summary>Takes an item away; false when it is not there (any more).</summary>
    public bool Remove(string module, string id, string account, SqliteTransaction? transaction = null)
    {
        var removed = Remove(Database, module, id, account, transaction);
        m_dirty |= removed;
        return removed;
    }

    /// <summary>The same on any database (a tool's own connection): a running game sees it by the data version.</summary>
    public static bool Remove(Database database, string module, string id, string account, SqliteTransaction? transaction = null)
    {
        return database.Execute(
            """
            UPDATE module_items SET removed = 1, change = (SELECT COALESCE(MAX(change), 0) + 1 FROM module_items)
            WHERE module = $m AND account = $a AND id = $id AND removed = 0
            """,
            transaction, ("$m", module), ("$a", Owner(module, account)), ("$id", id)) > 0;
    }

    /// <summary>The item as stored for this account (or everyone); none when it is not there (any more).</summary>
    public ModuleItem? Find(string module, string id, SqliteTransaction? transaction = null)
        => m_backend.Account is { } account ? Find(module, id, account, transaction) : null;

    public ModuleItem? Find(string module, string id, string account, SqliteTransaction? transaction)
    {
        using var command = Database.Command(
            "SELECT name, data, end_time, code, state FROM module_items WHERE module = $m AND account = $a AND id = $id AND removed = 0",
            transaction, ("$m", module), ("$a", Owner(module, account)), ("$id", id));
        using var reader = command.ExecuteReader();
        return reader.Read() ? new ModuleItem(module, id, reader.GetString(0), reader.GetString(1), (ulong)reader.GetInt64(2), reader.GetInt32(3), reader.GetInt32(4)) : null;
    }

    /// <summary>Whether an offer of the live event runs: the backend's state is running and its end lies ahead.</summary>
    public bool IsOfferRunning(int code, long now, SqliteTransaction? transaction)
        => Database.Scalar(
            "SELECT COUNT(*) FROM module_items WHERE module = $m AND account = $a AND code = $code AND state = 1 AND removed = 0 AND end_time > $now",
            transaction, ("$m", Offer), ("$a", Global), ("$code", code), ("$now", now)) is long count && count > 0;

    public void Warn(uint code)
    {
        lock (m_lock)
        {
            m_warnings.Add(new WarningEvent(code));
        }
    }

    /// <summary>
    /// What changed for this account since the last call: items made, changed or taken away (by any process), then the
    /// warnings, added to <paramref name="events"/>. Another account than last time first takes away everything the
    /// previous one held.
    /// </summary>
    public void TakeEvents(string account, List<BackendEvent> events)
    {
        var database = Database;
        if (!ReferenceEquals(database, m_probed))
        {
            m_probe?.Dispose();
            m_probe = new DataVersionProbe(database);
            m_probed = database;
            // another file (a damaged one was moved aside) numbers its changes afresh: read it whole
            m_knownAccount = null;
        }
        if (!string.Equals(account, m_knownAccount, StringComparison.Ordinal))
        {
            foreach (var (module, id) in m_known)
            {
                events.Add(new ModuleEvent(ModuleChange.Removed, new ModuleItem(module, id, "", "", 0, 0, 0)));
            }
            m_known.Clear();
            m_knownAccount = account;
            m_change = -1;
            m_dirty = true;
        }
        var version = m_probe!.Read();
        if (m_dirty || version != m_dataVersion)
        {
            m_dirty = false;
            m_dataVersion = version;
            ReadChanges(account, events);
        }
        lock (m_lock)
        {
            events.AddRange(m_warnings);
            m_warnings.Clear();
        }
    }

    private void ReadChanges(string account, List<BackendEvent> events)
    {
        using var transaction = Database.BeginRead();
        using var command = Database.Command(
            """
            SELECT module, id, name, data, end_time, code, state, removed, change FROM module_items
            WHERE change > $after AND account IN ('', $me) AND module <> $member ORDER BY change
            """,
            transaction, ("$after", m_change), ("$me", account), ("$member", Member));
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var item = new ModuleItem(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
                (ulong)reader.GetInt64(4), reader.GetInt32(5), reader.GetInt32(6));
            m_change = reader.GetInt64(8);
            var key = (item.Module, item.Id);
            if (reader.GetInt32(7) != 0)
            {
                if (m_known.Remove(key))
                {
                    events.Add(new ModuleEvent(ModuleChange.Removed, item));
                }
            }
            else
            {
                events.Add(new ModuleEvent(m_known.Add(key) ? ModuleChange.Created : ModuleChange.Updated, item));
            }
        }
    }

    public void Dispose()
    {
        m_probe?.Dispose();
        m_probe = null;
        m_probed = null;
    }
}
