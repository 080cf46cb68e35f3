/*
 * Creates the SQLite tables for rooms, posts, squads and their event log, then extends the
 * accounts table, as an ordered list of statements. Deleting a room takes its members and posts
 * with it, and deleting a squad takes its members, mail and crests, provided foreign keys are
 * enforced on the connection. The squad of a room and the room and account of an event carry no
 * reference, so those rows outlive what they name.
 */
namespace Varnex.Local.Server.Storage;

/// <summary>The migration step of the social tables (rooms, posts, squads, the event feed).</summary>
internal static class SocialSchema
{
    /// <summary>
    /// The order matters: a table comes before its indexes, and the score column before the UPDATE
    /// that fills it and the index that sorts it. The accounts table must already exist with an id
    /// and a JSON document: {"statistics":{"score":120}} gives 120, {} gives 0, and malformed JSON
    /// fails the step. The partial unique index allows one room of type 0 per language and leaves
    /// other types free to repeat. The UNIQUE account keeps an account in one squad at a time.
    /// AUTOINCREMENT never hands out a seq again, even after the newest events are deleted.
    /// </summary>
    public static readonly string[] Step =
    [
        """
        CREATE TABLE rooms (
            id TEXT PRIMARY KEY,
            type INTEGER NOT NULL,
            language INTEGER NOT NULL,
            squad TEXT,
            closed INTEGER NOT NULL DEFAULT 0,
            created INTEGER NOT NULL
        )
        """,
        "CREATE UNIQUE INDEX rooms_global ON rooms (language) WHERE type = 0",
        "CREATE INDEX rooms_squad ON rooms (squad) WHERE squad IS NOT NULL",
        """
        CREATE TABLE room_members (
            room TEXT NOT NULL REFERENCES rooms(id) ON DELETE CASCADE,
            account TEXT NOT NULL,
            role INTEGER NOT NULL,
            joined INTEGER NOT NULL,
            left INTEGER,
            PRIMARY KEY (room, account)
        )
        """,
        "CREATE INDEX room_members_account ON room_members (account, left)",
        // A post's seq is the social_events row that announces it.
        """
        CREATE TABLE posts (
            room TEXT NOT NULL REFERENCES rooms(id) ON DELETE CASCADE,
            idx INTEGER NOT NULL,
            author TEXT NOT NULL,
            time INTEGER NOT NULL,
            body TEXT NOT NULL,
            seq INTEGER NOT NULL UNIQUE,
            PRIMARY KEY (room, idx)
        )
        """,
        """
        CREATE TABLE squads (
            id TEXT PRIMARY KEY,
            name TEXT NOT NULL,
            name_key TEXT NOT NULL UNIQUE,
            description TEXT NOT NULL DEFAULT '',
            access INTEGER NOT NULL,
            crest INTEGER NOT NULL,
            total INTEGER NOT NULL DEFAULT 0,
            weekly INTEGER NOT NULL DEFAULT 0,
            created INTEGER NOT NULL
        )
        """,
        """
        CREATE TABLE squad_members (
            squad TEXT NOT NULL REFERENCES squads(id) ON DELETE CASCADE,
            account TEXT NOT NULL UNIQUE,
            role INTEGER NOT NULL,
            score INTEGER NOT NULL DEFAULT 0,
            weekly INTEGER NOT NULL DEFAULT 0,
            last_seen INTEGER NOT NULL,
            PRIMARY KEY (squad, account)
        )
        """,
        """
        CREATE TABLE squad_mail (
            squad TEXT NOT NULL REFERENCES squads(id) ON DELETE CASCADE,
            account TEXT NOT NULL,
            invitation INTEGER NOT NULL,
            expires INTEGER NOT NULL,
            PRIMARY KEY (squad, account)
        )
        """,
        "CREATE INDEX squad_mail_account ON squad_mail (account)",
        """
        CREATE TABLE squad_crests (
            squad TEXT NOT NULL REFERENCES squads(id) ON DELETE CASCADE,
            crest INTEGER NOT NULL,
            state INTEGER NOT NULL,
            PRIMARY KEY (squad, crest)
        )
        """,
        // kind 0: a membership change of account in room (state 1 in, 0 out); kind 1: a post in room.
        """
        CREATE TABLE social_events (
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            kind INTEGER NOT NULL,
            account TEXT,
            room TEXT NOT NULL,
            state INTEGER NOT NULL
        )
        """,
        "ALTER TABLE accounts ADD COLUMN score INTEGER NOT NULL DEFAULT 0",
        "UPDATE accounts SET score = COALESCE(json_extract(document, '$.statistics.score'), 0)",
        "CREATE INDEX accounts_score ON accounts (score DESC, id)",
    ];
}
