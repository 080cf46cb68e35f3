/*
 * Keeps accounts and what hangs on them (blobs, settings, deactivation tokens, subscriptions,
 * match results) in the shared SQLite database. An account's state is one JSON document stored as
 * text beside a revision number; the nick, score and friendly id have columns of their own, which
 * saving the document leaves alone. The store holds no cache, so each read goes to the database,
 * and the caller owns the transaction and its commit. Microsoft.Data.Sqlite rejects a command that
 * doesn't carry the connection's open transaction, so methods that pass null, such as the account
 * list, are for use outside one.
 */
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Varnex.Local.Server.Storage;

internal readonly record struct AccountRow(string Id, long FriendlyId, string Nick, long Revision, long Updated);

/// <summary>The tables of accounts and what belongs to them. Every statement takes its values as parameters.</summary>
internal sealed class AccountStore
{
    private readonly Database m_database;

    public AccountStore(Database database) => m_database = database;

    public Database Database => m_database;

    /// <summary>
    /// Null means there is no such account. Document and revision come from one row, so they belong
    /// together.
    /// </summary>
    public (JObject Document, long Revision)? LoadDocument(SqliteTransaction? transaction, string account)
    {
        // The command behind this reader is shared by SQL text, so the reader must be closed
        // before the next load; the using does that on return.
        using var reader = m_database.Query("SELECT document, revision FROM accounts WHERE id = $id", transaction, ("$id", account));
        if (!reader.Read())
        {
            return null;
        }
        return (ParseDocument(reader.GetString(0)), reader.GetInt64(1));
    }

    /// <summary>The stored revision of the account's document; none when there is no such account.</summary>
    /// <remarks>Read in the connection's open transaction, if any (the one a command runs in).</remarks>
    public long? Revision(SqliteTransaction? transaction, string account)
        => m_database.Statement("SELECT revision FROM accounts WHERE id = ?1").Bind(1, account).Int64();

    public static JObject ParseDocument(string text)
    {
        using var reader = JsonText.Reader(text);
        // Throws when the text is malformed or its root is not an object.
        return JObject.Load(reader);
    }

    public JObject CreateAccount(SqliteTransaction transaction, string account, JObject seed, string nick, long now)
    {
        // The seed is cloned because the friendly id is written into the document; the caller's
        // seed stays unchanged and can serve the next account.
        var document = (JObject)seed.DeepClone();
        long friendly;
        do
        {
            // GetInt32 gives 0 to 899,999,999, so the id runs from 100,000,000 to 999,999,999 and
            // has nine digits. A number already taken is drawn again. Under a transaction from
            // Begin, the write lock keeps other processes from taking it before the insert.
            friendly = 100_000_000 + RandomNumberGenerator.GetInt32(900_000_000);
        }
        while (m_database.Scalar("SELECT 1 FROM accounts WHERE friendly_id = $f", transaction, ("$f", friendly)) != null);
        // Must come before the insert, which serialises the document: the id is kept both there
        // and in its column, and the two must agree.
        document["frid"] = friendly;
        m_database.Execute(
            "INSERT INTO accounts (id, friendly_id, nick, document, revision, created, updated) VALUES ($id, $f, $nick, $doc, 1, $now, $now)",
            transaction, ("$id", account), ("$f", friendly), ("$nick", nick), ("$doc", Compact(document)), ("$now", now));
        return document;
    }

    /// <summary>
    /// Stores the document; the stored text is returned (valid until the thread's next JSON write), so a caller that
    /// delivers it serialises it once.
    /// </summary>
    public ReadOnlySpan<char> SaveDocument(SqliteTransaction transaction, string account, JObject document, long revision, long now)
    {
        // The span lies in the thread's JSON buffer, so nothing may write JSON on this thread
        // before the statement has run.
        var text = JsonText.Write(document);
        // The revision is stored as given, without comparing it to the old one; an unknown account
        // updates no row and raises no error.
        m_database.Statement("UPDATE accounts SET document = ?1, revision = ?2, updated = ?3 WHERE id = ?4")
            .Bind(1, text).Bind(2, revision).Bind(3, now).Bind(4, account).Run();
        return text;
    }

    public void SetScore(SqliteTransaction transaction, string account, long score)
        => m_database.Execute("UPDATE accounts SET score = $s WHERE id = $id", transaction, ("$s", score), ("$id", account));

    /// <summary>
    /// An unknown account and an empty nick both give "", so this can't tell whether an account
    /// exists.
    /// </summary>
    public string Nick(SqliteTransaction? transaction, string account)
        => m_database.Scalar("SELECT nick FROM accounts WHERE id = $id", transaction, ("$id", account)) as string ?? "";

    public void SetNick(SqliteTransaction? transaction, string account, string nick)
        => m_database.Execute("UPDATE accounts SET nick = $nick WHERE id = $id", transaction, ("$nick", nick), ("$id", account));

    public bool Delete(SqliteTransaction transaction, string account)
        => m_database.Execute("DELETE FROM accounts WHERE id = $id", transaction, ("$id", account)) > 0;

    public List<AccountRow> Accounts()
    {
        var rows = new List<AccountRow>();
        // Accounts created at the same time are ordered by id, so the list order is stable.
        using var command = m_database.Command("SELECT id, friendly_id, nick, revision, updated FROM accounts ORDER BY created, id", null);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            rows.Add(new AccountRow(reader.GetString(0), reader.GetInt64(1), reader.GetString(2), reader.GetInt64(3), reader.GetInt64(4)));
        }
        return rows;
    }

    /// <summary>Every account's document, for rankings and look-ups.</summary>
    public List<(string Id, string Nick, JObject Document)> Documents(SqliteTransaction? transaction)
    {
        var rows = new List<(string, string, JObject)>();
        using var command = m_database.Command("SELECT id, nick, document FROM accounts ORDER BY id", transaction);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            // Each document is parsed and held in memory, so the cost grows with the number of
            // accounts, and one unreadable document makes the whole call throw.
            rows.Add((reader.GetString(0), reader.GetString(1), ParseDocument(reader.GetString(2))));
        }
        return rows;
    }

    public byte[]? GetBlob(string account, string name)
        => m_database.Scalar("SELECT data FROM blobs WHERE account = $a AND name = $n", null, ("$a", account), ("$n", name)) as byte[];

    /// <summary>
    /// A second put under the same account and name replaces the data and time. The account must
    /// exist, or the foreign key makes this throw.
    /// </summary>
    public void PutBlob(SqliteTransaction transaction, string account, string name, byte[] data, long now)
        => m_database.Execute(
            "INSERT INTO blobs (account, name, data, updated) VALUES ($a, $n, $d, $now) ON CONFLICT (account, name) DO UPDATE SET data = excluded.data, updated = excluded.updated",
            transaction, ("$a", account), ("$n", name), ("$d", data), ("$now", now));

    public string? GetSetting(string key, SqliteTransaction? transaction = null)
        => m_database.Scalar("SELECT value FROM settings WHERE key = $k", transaction, ("$k", key)) as string;

    public void PutSetting(string key, string value, SqliteTransaction? transaction = null)
        => m_database.Execute(
            "INSERT INTO settings (key, value) VALUES ($k, $v) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
            transaction, ("$k", key), ("$v", value));

    /// <summary>
    /// The account is the primary key, so there is one token per account and a new one replaces the
    /// old.
    /// </summary>
    public void PutDeactivation(SqliteTransaction transaction, string account, string token, long expires)
        => m_database.Execute(
            "INSERT INTO deactivations (account, token, expires) VALUES ($a, $t, $e) ON CONFLICT (account) DO UPDATE SET token = excluded.token, expires = excluded.expires",
            transaction, ("$a", account), ("$t", token), ("$e", expires));

    public (string Token, long Expires)? GetDeactivation(SqliteTransaction transaction, string account)
    {
        using var command = m_database.Command("SELECT token, expires FROM deactivations WHERE account = $a", transaction, ("$a", account));
        using var reader = command.ExecuteReader();
        // The row is returned even when its time has passed; comparing Expires is left to the
        // caller.
        return reader.Read() ? (reader.GetString(0), reader.GetInt64(1)) : null;
    }

    /// <summary>
    /// Subscribing again to a channel replaces its arguments; null arguments are stored as NULL.
    /// </summary>
    public void PutSubscription(SqliteTransaction transaction, string account, string channel, string? arguments)
        => m_database.Execute(
            "INSERT INTO subscriptions (account, channel, arguments) VALUES ($a, $c, $x) ON CONFLICT (account, channel) DO UPDATE SET arguments = excluded.arguments",
            transaction, ("$a", account), ("$c", channel), ("$x", arguments));

    public void DeleteSubscription(SqliteTransaction transaction, string account, string channel)
        => m_database.Execute("DELETE FROM subscriptions WHERE account = $a AND channel = $c", transaction, ("$a", account), ("$c", channel));

    /// <summary>False when this session's result for the account is already stored.</summary>
    public bool PutMatchResult(SqliteTransaction transaction, string account, string session, string result, long now)
        => m_database.Execute(
            "INSERT OR IGNORE INTO match_results (account, session, result, received) VALUES ($a, $s, $r, $now)",
            transaction, ("$a", account), ("$s", session), ("$r", result), ("$now", now)) > 0;

    public List<(string Session, string Result)> MatchResults(string account)
    {
        var rows = new List<(string, string)>();
        // Ids grow with each insert, so results come in the order first stored; a repeated session
        // keeps its first result and place.
        using var command = m_database.Command("SELECT session, result FROM match_results WHERE account = $a ORDER BY id", null, ("$a", account));
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            rows.Add((reader.GetString(0), reader.GetString(1)));
        }
        return rows;
    }

    /// <summary>
    /// Returns a string of its own, which outlives later writes, but it reuses the thread's buffer
    /// and so overwrites a span still held from SaveDocument.
    /// </summary>
    public static string Compact(JToken token) => JsonText.Compact(token);
}
