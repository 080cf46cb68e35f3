namespace Varnex.Local.Server.Storage;

/// <summary>The schema, as ordered steps; a database records the last step it has taken.</summary>
internal static class Migrations
{
    public static readonly string[][] Steps =
    [
        // 1: accounts with their player documents, blobs, deactivation tokens, subscriptions, backend settings.
        [
            """
            CREATE TABLE accounts (
                id TEXT PRIMARY KEY,
                friendly_id INTEGER NOT NULL UNIQUE,
                nick TEXT NOT NULL DEFAULT '',
                document TEXT NOT NULL,
                revision INTEGER NOT NULL,
                created INTEGER NOT NULL,
                updated INTEGER NOT NULL
            )
            """,
            """
            CREATE TABLE blobs (
                account TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                name TEXT NOT NULL,
                data BLOB NOT NULL,
                updated INTEGER NOT NULL,
                PRIMARY KEY (account, name)
            )
            """,
            """
            CREATE TABLE deactivations (
                account TEXT PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
                token TEXT NOT NULL,
                expires INTEGER NOT NULL
            )
            """,
            """
            CREATE TABLE subscriptions (
                account TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                channel TEXT NOT NULL,
                arguments TEXT,
                PRIMARY KEY (account, channel)
            )
            """,
            "CREATE TABLE settings (key TEXT PRIMARY KEY, value TEXT NOT NULL)",
        ],
        // 2: results reported by match servers.
        [
            """
            CREATE TABLE match_results (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                account TEXT NOT NULL,
                session TEXT NOT NULL,
                result TEXT NOT NULL,
                received INTEGER NOT NULL,
                UNIQUE (account, session)
            )
            """,
        ],
        // 3: chat rooms, their members and posts, squads with their members, mail and crests, the social event feed,
        // and the score column the leaderboards read.
        SocialSchema.Step,
        // 4: the data modules (leaderboards, offers, rewards per account).
        ModuleSchema.Step,
        // 5: the store receipts already credited, by order id, so a receipt is credited once.
        [
            """
            CREATE TABLE receipts (
                order_id TEXT PRIMARY KEY,
                account TEXT NOT NULL,
                product TEXT NOT NULL,
                time INTEGER NOT NULL
            )
            """,
        ],
    ];

    public static int Latest => Steps.Length;
}
