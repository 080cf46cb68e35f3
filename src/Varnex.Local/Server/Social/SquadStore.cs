/*
 * Keeps squads, members, mail and bought crests in SQLite, working in the transaction the caller
 * passes. Scores are held twice, per member and as running sums on the squad, and AddScore and
 * ResetWeekly change both sides together. Reads map columns by position through ReadSquad and
 * ReadMember. Permissions, size limits and prices are not checked here, so callers settle those
 * before they write.
 */
using Microsoft.Data.Sqlite;
using Varnex.Local.Server.Storage;

namespace Varnex.Local.Server.Social;

/// <summary>
/// Total and Weekly are stored sums, not computed from the present members.
/// </summary>
internal readonly record struct SquadRow(string Id, string Name, string Description, int Access, int Crest, long Total, long Weekly);

internal readonly record struct SquadMemberRow(string Squad, string Account, int Role, long Score, long Weekly, long LastSeen);

/// <summary>
/// Invitation is true for an invitation and false for a join request; Expires is on the same clock
/// as the now that callers pass.
/// </summary>
internal readonly record struct MailRow(string Squad, string Account, bool Invitation, long Expires);

/// <summary>Squads, their members, mail (join requests and invitations) and crests.</summary>
internal sealed class SquadStore
{
    private readonly Database m_database;

    public SquadStore(Database database) => m_database = database;

    /// <summary>The key that keeps names unique whatever their letter case.</summary>
    public static string NameKey(string name) => name.Normalize(System.Text.NormalizationForm.FormKC).ToUpperInvariant();

    public SquadRow? Squad(SqliteTransaction? transaction, string id)
    {
        using var command = m_database.Command(
            "SELECT id, name, description, access, crest, total, weekly FROM squads WHERE id = $id", transaction, ("$id", id));
        using var reader = command.ExecuteReader();
        return reader.Read() ? ReadSquad(reader) : null;
    }

    /// <summary>
    /// Squad, All and WeeklyBoard all select these seven columns first and in this order; All adds
    /// the size behind them as column 7.
    /// </summary>
    private static SquadRow ReadSquad(SqliteDataReader reader)
        => new(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3), reader.GetInt32(4), reader.GetInt64(5), reader.GetInt64(6));

    public List<(SquadRow Squad, int Size)> All(SqliteTransaction? transaction)
    {
        var rows = new List<(SquadRow, int)>();
        // The subquery counts members per squad, so a squad without members is still listed, with
        // size 0.
        using var command = m_database.Command(
            "SELECT s.id, s.name, s.description, s.access, s.crest, s.total, s.weekly, (SELECT COUNT(*) FROM squad_members m WHERE m.squad = s.id) FROM squads s ORDER BY s.total DESC, s.created, s.id",
            transaction);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            rows.Add((ReadSquad(reader), reader.GetInt32(7)));
        }
        return rows;
    }

    /// <summary>True when another squad than the one given holds the name in any letter case.</summary>
    public bool NameTaken(SqliteTransaction transaction, string name, string? except)
        => m_database.Scalar("SELECT 1 FROM squads WHERE name_key = $k AND id IS NOT $x", transaction, ("$k", NameKey(name)), ("$x", except)) != null;

    /// <summary>
    /// Stores name_key beside the name because NameTaken compares only the key. Total and weekly
    /// are left to the column defaults.
    /// </summary>
    public void Create(SqliteTransaction transaction, string id, string name, string description, int access, int crest, long now)
        => m_database.Execute(
            "INSERT INTO squads (id, name, name_key, description, access, crest, created) VALUES ($id, $n, $k, $d, $a, $c, $now)",
            transaction, ("$id", id), ("$n", name), ("$k", NameKey(name)), ("$d", description), ("$a", access), ("$c", crest), ("$now", now));

    /// <summary>
    /// Overwrites all the editable fields, so a caller must pass the unchanged ones too; name_key
    /// is renewed with the name, and scores stay.
    /// </summary>
    public void Edit(SqliteTransaction transaction, string id, string name, string description, int access, int crest)
        => m_database.Execute(
            "UPDATE squads SET name = $n, name_key = $k, description = $d, access = $a, crest = $c WHERE id = $id",
            transaction, ("$id", id), ("$n", name), ("$k", NameKey(name)), ("$d", description), ("$a", access), ("$c", crest));

    public void Delete(SqliteTransaction transaction, string id)
        => m_database.Execute("DELETE FROM squads WHERE id = $id", transaction, ("$id", id));

    /// <summary>
    /// Looks up by account alone and reads one row, as RemoveMember, SetRole and AddScore also go
    /// by account: the code counts on an account being in one squad at a time.
    /// </summary>
    public SquadMemberRow? Membership(SqliteTransaction? transaction, string account)
    {
        using var command = m_database.Command(
            "SELECT squad, account, role, score, weekly, last_seen FROM squad_members WHERE account = $a", transaction, ("$a", account));
        using var reader = command.ExecuteReader();
        return reader.Read() ? ReadMember(reader) : null;
    }

    private static SquadMemberRow ReadMember(SqliteDataReader reader)
        => new(reader.GetString(0), reader.GetString(1), reader.GetInt32(2), reader.GetInt64(3), reader.GetInt64(4), reader.GetInt64(5));

    /// <summary>
    /// A smaller role number ranks higher, so the list runs from the Commander down, with the best
    /// scores first within a role.
    /// </summary>
    public List<SquadMemberRow> Members(SqliteTransaction? transaction, string squad)
    {
        var rows = new List<SquadMemberRow>();
        using var command = m_database.Command(
            "SELECT squad, account, role, score, weekly, last_seen FROM squad_members WHERE squad = $s ORDER BY role, score DESC, account",
            transaction, ("$s", squad));
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            rows.Add(ReadMember(reader));
        }
        return rows;
    }

    /// <summary>
    /// SQLite hands the count back as a boxed long, which cannot be unboxed straight to int; hence
    /// the conversion.
    /// </summary>
    public int Size(SqliteTransaction? transaction, string squad)
        => Convert.ToInt32(m_database.Scalar("SELECT COUNT(*) FROM squad_members WHERE squad = $s", transaction, ("$s", squad)), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A plain insert without a conflict clause, so an existing row is not updated. Scores start
    /// from the column defaults.
    /// </summary>
    public void AddMember(SqliteTransaction transaction, string squad, string account, int role, long now)
        => m_database.Execute(
            "INSERT INTO squad_members (squad, account, role, last_seen) VALUES ($s, $a, $r, $now)",
            transaction, ("$s", squad), ("$a", account), ("$r", role), ("$now", now));

    /// <summary>
    /// The squad's total and weekly sums keep what the member earned.
    /// </summary>
    public void RemoveMember(SqliteTransaction transaction, string account)
        => m_database.Execute("DELETE FROM squad_members WHERE account = $a", transaction, ("$a", account));

    public void SetRole(SqliteTransaction transaction, string account, int role)
        => m_database.Execute("UPDATE squad_members SET role = $r WHERE account = $a", transaction, ("$r", role), ("$a", account));

    public void Seen(SqliteTransaction transaction, string account, long now)
        => m_database.Execute("UPDATE squad_members SET last_seen = $now WHERE account = $a", transaction, ("$now", now), ("$a", account));

    /// <summary>A match score: to the member's total and weekly score and to the squad's.</summary>
    public void AddScore(SqliteTransaction transaction, string account, long score)
    {
        // An account without a squad has nowhere to book the score, so the call ends without a
        // write.
        if (m_database.Scalar("SELECT squad FROM squad_members WHERE account = $a", transaction, ("$a", account)) is not string squad)
        {
            return;
        }
        // A member at score 100 and weekly 20 who earns 15 goes to 115 and 35; the next statement
        // adds the same 15 to both sums of the squad.
        m_database.Execute("UPDATE squad_members SET score = score + $v, weekly = weekly + $v WHERE account = $a", transaction, ("$v", score), ("$a", account));
        m_database.Execute("UPDATE squads SET total = total + $v, weekly = weekly + $v WHERE id = $s", transaction, ("$v", score), ("$s", squad));
    }

    /// <summary>Sets every weekly score back to 0 (the weekly board's period is over).</summary>
    public void ResetWeekly(SqliteTransaction transaction)
    {
        // The condition leaves rows already at 0 unwritten. Both tables are cleared together so
        // that squad and member weeks start level; the totals stay.
        m_database.Execute("UPDATE squads SET weekly = 0 WHERE weekly <> 0", transaction);
        m_database.Execute("UPDATE squad_members SET weekly = 0 WHERE weekly <> 0", transaction);
    }

    /// <summary>Squads by weekly score, highest first (the squad-weekly board).</summary>
    public List<(SquadRow Squad, int Rank)> WeeklyBoard(SqliteTransaction? transaction, int start, int count)
    {
        var rows = new List<(SquadRow, int)>();
        using var command = m_database.Command(
            "SELECT id, name, description, access, crest, total, weekly FROM squads ORDER BY weekly DESC, id LIMIT $n OFFSET $o",
            transaction, ("$n", count), ("$o", start));
        using var reader = command.ExecuteReader();
        // Ranks go on from the page's offset: start 20 gives the first row rank 21. Squads with
        // equal scores get different ranks, in id order.
        var rank = start;
        while (reader.Read())
        {
            rows.Add((ReadSquad(reader), ++rank));
        }
        return rows;
    }

    public MailRow? Mail(SqliteTransaction transaction, string squad, string account, long now)
    {
        // Mail is valid only while expires is greater than now, so at the exact moment of expiry
        // it no longer counts. The row itself is not removed by this read.
        using var command = m_database.Command(
            "SELECT squad, account, invitation, expires FROM squad_mail WHERE squad = $s AND account = $a AND expires > $now",
            transaction, ("$s", squad), ("$a", account), ("$now", now));
        using var reader = command.ExecuteReader();
        return reader.Read() ? new MailRow(reader.GetString(0), reader.GetString(1), reader.GetInt64(2) != 0, reader.GetInt64(3)) : null;
    }

    /// <summary>The mail of a squad (by squad) or of a player (by account) that has not expired.</summary>
    public List<MailRow> MailOf(SqliteTransaction? transaction, string? squad, string? account, long now)
    {
        var rows = new List<MailRow>();
        // A null argument switches its condition off: a squad alone gives that squad's mail, an
        // account alone that player's, and two nulls give all unexpired mail.
        using var command = m_database.Command(
            "SELECT squad, account, invitation, expires FROM squad_mail WHERE ($s IS NULL OR squad = $s) AND ($a IS NULL OR account = $a) AND expires > $now ORDER BY expires, squad, account",
            transaction, ("$s", squad), ("$a", account), ("$now", now));
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            rows.Add(new MailRow(reader.GetString(0), reader.GetString(1), reader.GetInt64(2) != 0, reader.GetInt64(3)));
        }
        return rows;
    }

    /// <summary>
    /// A squad and account share one row, so an invitation replaces a pending join request and the
    /// reverse, with the new expiry.
    /// </summary>
    public void PutMail(SqliteTransaction transaction, string squad, string account, bool invitation, long expires)
        => m_database.Execute(
            "INSERT INTO squad_mail (squad, account, invitation, expires) VALUES ($s, $a, $i, $e) ON CONFLICT (squad, account) DO UPDATE SET invitation = excluded.invitation, expires = excluded.expires",
            transaction, ("$s", squad), ("$a", account), ("$i", invitation ? 1 : 0), ("$e", expires));

    /// <summary>
    /// Does not look at the expiry, so true can also mean that an expired row was removed.
    /// </summary>
    public bool DeleteMail(SqliteTransaction transaction, string squad, string account)
        => m_database.Execute("DELETE FROM squad_mail WHERE squad = $s AND account = $a", transaction, ("$s", squad), ("$a", account)) > 0;

    /// <summary>A player who joins a squad has no requests or invitations left anywhere.</summary>
    public void DeleteMailOf(SqliteTransaction transaction, string account)
        => m_database.Execute("DELETE FROM squad_mail WHERE account = $a", transaction, ("$a", account));

    /// <summary>
    /// Maps crest id to stored state; a crest without a row is absent from the dictionary, not
    /// present with 0.
    /// </summary>
    public Dictionary<int, int> Crests(SqliteTransaction? transaction, string squad)
    {
        var crests = new Dictionary<int, int>();
        using var command = m_database.Command("SELECT crest, state FROM squad_crests WHERE squad = $s ORDER BY crest", transaction, ("$s", squad));
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            crests[reader.GetInt32(0)] = reader.GetInt32(1);
        }
        return crests;
    }

    /// <summary>
    /// MAX lets a state only rise: with 2 stored, putting 1 leaves 2, and putting 3 gives 3.
    /// </summary>
    public void PutCrest(SqliteTransaction transaction, string squad, int crest, int state)
        => m_database.Execute(
            "INSERT INTO squad_crests (squad, crest, state) VALUES ($s, $c, $st) ON CONFLICT (squad, crest) DO UPDATE SET state = MAX(state, excluded.state)",
            transaction, ("$s", squad), ("$c", crest), ("$st", state));
}
