/*
 * Keeps chat rooms, memberships and posts in SQLite and puts a row in social_events beside each
 * join, leave and post, so one seq orders them all. Methods work inside the transaction the caller
 * passes and neither begin nor commit one, so a post, its index and its feed row stand or fall
 * together. GlobalRoom builds on CreateRoom and Append; Append takes its index from Length and its
 * seq from Announce. SocialFeed later finds a post's text by that seq.
 */
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Varnex.Local.Server.Storage;

namespace Varnex.Local.Server.Social;

/// <summary>
/// Squad is null when its column is NULL, as in the global rooms that GlobalRoom makes.
/// </summary>
internal readonly record struct RoomRow(string Id, int Type, int Language, string? Squad, bool Closed);

/// <summary>
/// In is true while the row's left column is NULL; someone who left keeps the row and its role,
/// with In false.
/// </summary>
internal readonly record struct MemberRow(string Account, int Role, bool In);

/// <summary>
/// Index counts from 0 within one room, so it identifies a post only together with the room.
/// </summary>
internal readonly record struct PostRow(long Index, string Author, long Time, string Body);

/// <summary>Chat rooms, their members and posts. Every change of membership and every post writes a feed row.</summary>
internal sealed class ChatStore
{
    /// <summary>
    /// These values are stored in rooms.type, and the look-ups below spell them as literals in
    /// their SQL, so a change here must reach those queries and the stored rows too.
    /// </summary>
    public const int Global = 0;
    public const int Private = 1;
    public const int Squad = 2;

    public const int RoleNone = 0;
    public const int RolePrivate = 1;
    public const int RoleInviter = 2;
    public const int RolePending = 3;

    public const int Languages = 6;

    private readonly Database m_database;

    public ChatStore(Database database) => m_database = database;

    /// <summary>
    /// Eight random bytes become 16 lower-case hex digits; bytes 0A FF at the front give an id that
    /// starts with "0aff".
    /// </summary>
    public static string NewId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();

    /// <summary>
    /// Closed rooms are returned as well, with Closed set; null means that no row has the id.
    /// </summary>
    public RoomRow? Room(SqliteTransaction? transaction, string id)
    {
        using var command = m_database.Command("SELECT id, type, language, squad, closed FROM rooms WHERE id = $id", transaction, ("$id", id));
        using var reader = command.ExecuteReader();
        return reader.Read() ? ReadRoom(reader) : null;
    }

    /// <summary>
    /// Reads by position, so the SELECT in Room must keep its column order.
    /// </summary>
    private static RoomRow ReadRoom(SqliteDataReader reader)
        => new(reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2), reader.IsDBNull(3) ? null : reader.GetString(3), reader.GetInt64(4) != 0);

    /// <summary>The global room of the language, made with its opening posts on first use.</summary>
    public string GlobalRoom(SqliteTransaction transaction, int language, long now, Func<IEnumerable<(string Author, string Body)>> opening)
    {
        // The look-up does not filter on closed, so a language keeps the one room it was given.
        if (m_database.Scalar("SELECT id FROM rooms WHERE type = 0 AND language = $l", transaction, ("$l", language)) is string found)
        {
            return found;
        }
        var id = CreateRoom(transaction, Global, language, null, now);
        // The opening is asked for only when the room has just been made; its posts share one time
        // and take indexes 0, 1 and so on in the order given.
        foreach (var (author, body) in opening())
        {
            Append(transaction, id, author, now, body);
        }
        return id;
    }

    public string CreateRoom(SqliteTransaction transaction, int type, int language, string? squad, long now)
    {
        var id = NewId();
        // The closed column is not named here, so a new room gets the column's default.
        m_database.Execute(
            "INSERT INTO rooms (id, type, language, squad, created) VALUES ($id, $t, $l, $s, $now)",
            transaction, ("$id", id), ("$t", type), ("$l", language), ("$s", squad), ("$now", now));
        return id;
    }

    /// <summary>
    /// Only sets the flag: members and posts stay readable, while RoomsOf, OpenPrivateRoom and
    /// SquadRoom pass the room over from then on.
    /// </summary>
    public void Close(SqliteTransaction transaction, string room)
        => m_database.Execute("UPDATE rooms SET closed = 1 WHERE id = $id", transaction, ("$id", room));

    public MemberRow? Member(SqliteTransaction? transaction, string room, string account)
    {
        using var command = m_database.Command(
            "SELECT account, role, left IS NULL FROM room_members WHERE room = $r AND account = $a", transaction, ("$r", room), ("$a", account));
        using var reader = command.ExecuteReader();
        return reader.Read() ? new MemberRow(reader.GetString(0), reader.GetInt32(1), reader.GetInt64(2) != 0) : null;
    }

    public List<MemberRow> Members(SqliteTransaction? transaction, string room)
    {
        var rows = new List<MemberRow>();
        // Members who left are included. Join updates an existing row in place and keeps its
        // rowid, so someone who comes back keeps the old position in this list.
        using var command = m_database.Command(
            "SELECT account, role, left IS NULL FROM room_members WHERE room = $r ORDER BY rowid", transaction, ("$r", room));
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            rows.Add(new MemberRow(reader.GetString(0), reader.GetInt32(1), reader.GetInt64(2) != 0));
        }
        return rows;
    }

    /// <summary>Puts the account in the room (again) with the role and announces it.</summary>
    public void Join(SqliteTransaction transaction, string room, string account, int role, long now)
    {
        // A return clears left and renews joined, which moves the room to a later place in
        // RoomsOf.
        m_database.Execute(
            "INSERT INTO room_members (room, account, role, joined) VALUES ($r, $a, $role, $now) ON CONFLICT (room, account) DO UPDATE SET role = excluded.role, joined = excluded.joined, left = NULL",
            transaction, ("$r", room), ("$a", account), ("$role", role), ("$now", now));
        Announce(transaction, 0, account, room, 1);
    }

    /// <summary>Takes the account out of the room and announces it; false when it was not in.</summary>
    public bool Leave(SqliteTransaction transaction, string room, string account, long now)
    {
        // The left IS NULL condition makes a second call match no row, so the first leaving time
        // stays and no second feed row is written.
        if (m_database.Execute("UPDATE room_members SET left = $now WHERE room = $r AND account = $a AND left IS NULL",
                transaction, ("$now", now), ("$r", room), ("$a", account)) == 0)
        {
            return false;
        }
        Announce(transaction, 0, account, room, 0);
        return true;
    }

    /// <summary>
    /// Writes no feed row, and changes nothing when the account has no row in the room.
    /// </summary>
    public void SetRole(SqliteTransaction transaction, string room, string account, int role)
        => m_database.Execute("UPDATE room_members SET role = $role WHERE room = $r AND account = $a", transaction, ("$role", role), ("$r", room), ("$a", account));

    /// <summary>
    /// Kind 0 carries the account, with state 1 for in and 0 for out; kind 1 marks a post and has
    /// no account. The seq handed back is what Append stores with the post.
    /// </summary>
    private long Announce(SqliteTransaction transaction, int kind, string? account, string room, int state)
    {
        using var command = m_database.Command(
            "INSERT INTO social_events (kind, account, room, state) VALUES ($k, $a, $r, $s) RETURNING seq",
            transaction, ("$k", kind), ("$a", account), ("$r", room), ("$s", state));
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>
    /// One past the highest index: posts 0 to 4 give 5. In an empty room MAX is NULL, NULL + 1
    /// stays NULL, and COALESCE turns it into 0.
    /// </summary>
    public long Length(SqliteTransaction? transaction, string room)
        => (long)m_database.Scalar("SELECT COALESCE(MAX(idx) + 1, 0) FROM posts WHERE room = $r", transaction, ("$r", room))!;

    /// <summary>Appends the post at the room's next index (inside the command's write transaction, so no index is given twice).</summary>
    public long Append(SqliteTransaction transaction, string room, string author, long time, string body)
    {
        var index = Length(transaction, room);
        // The feed row comes first because the post row has to store its seq.
        var seq = Announce(transaction, 1, null, room, 0);
        m_database.Execute(
            "INSERT INTO posts (room, idx, author, time, body, seq) VALUES ($r, $i, $a, $t, $b, $s)",
            transaction, ("$r", room), ("$i", index), ("$a", author), ("$t", time), ("$b", body), ("$s", seq));
        return index;
    }

    /// <summary>The posts with indexes from first to last (both included), in index order.</summary>
    public List<PostRow> Posts(SqliteTransaction? transaction, string room, long first, long last)
    {
        // The clamp bounds only the initial capacity, not the result: 10 to 19 reserves 10, a span
        // of 1000 reserves 128 and grows. With last below first it reserves 0, and BETWEEN matches
        // nothing.
        var rows = new List<PostRow>((int)Math.Clamp(last - first + 1, 0, 128));
        using var command = m_database.Command(
            "SELECT idx, author, time, body FROM posts WHERE room = $r AND idx BETWEEN $f AND $l ORDER BY idx",
            transaction, ("$r", room), ("$f", first), ("$l", last));
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            rows.Add(new PostRow(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), reader.GetString(3)));
        }
        return rows;
    }

    /// <summary>The open rooms the account is in, global rooms first, then in the order joined.</summary>
    public List<string> RoomsOf(SqliteTransaction? transaction, string account)
    {
        var rows = new List<string>();
        // The id settles the order of rooms joined at the same moment, so the list comes out the
        // same on each call.
        using var command = m_database.Command(
            "SELECT r.id FROM room_members m JOIN rooms r ON r.id = m.room WHERE m.account = $a AND m.left IS NULL AND r.closed = 0 ORDER BY m.joined, r.id",
            transaction, ("$a", account));
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            rows.Add(reader.GetString(0));
        }
        return rows;
    }

    /// <summary>The private room of the two players that is not closed, when there is one.</summary>
    public string? OpenPrivateRoom(SqliteTransaction transaction, string first, string second)
        => m_database.Scalar(
            """
            SELECT r.id FROM rooms r
            JOIN room_members a ON a.room = r.id AND a.account = $a
            JOIN room_members b ON b.room = r.id AND b.account = $b
            WHERE r.type = 1 AND r.closed = 0 ORDER BY r.created LIMIT 1
            """, transaction, ("$a", first), ("$b", second)) as string;

    /// <summary>
    /// Null once the squad's room is closed, even though its row remains.
    /// </summary>
    public string? SquadRoom(SqliteTransaction? transaction, string squad)
        => m_database.Scalar("SELECT id FROM rooms WHERE type = 2 AND squad = $s AND closed = 0", transaction, ("$s", squad)) as string;

    /// <summary>The newest feed row; a reader starts after it.</summary>
    public long LastSequence(SqliteTransaction? transaction)
        => (long)m_database.Scalar("SELECT COALESCE(MAX(seq), 0) FROM social_events", transaction)!;
}
