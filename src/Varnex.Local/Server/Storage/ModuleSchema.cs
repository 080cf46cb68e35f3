namespace Varnex.Local.Server.Storage;

/// <summary>
/// The migration step of the data modules: leaderboards and offers are global (account ''), rewards belong to one
/// account. A removed item keeps its row, marked, so every process sees the removal by its change number.
/// </summary>
internal static class ModuleSchema
{
    public static readonly string[] Step =
    [
        """
        CREATE TABLE module_items (
            module TEXT NOT NULL,
            account TEXT NOT NULL,
            id TEXT NOT NULL,
            name TEXT NOT NULL DEFAULT '',
            data TEXT NOT NULL DEFAULT '',
            end_time INTEGER NOT NULL DEFAULT 0,
            code INTEGER NOT NULL DEFAULT 0,
            state INTEGER NOT NULL DEFAULT 0,
            removed INTEGER NOT NULL DEFAULT 0,
            change INTEGER NOT NULL,
            PRIMARY KEY (module, account, id)
        )
        """,
        "CREATE INDEX module_items_change ON module_items (change)",
    ];
}
