using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Varnex.Local.Server.Storage;

/// <summary>
/// The backend's one SQLite database: WAL journal, full sync (an answered command survives a crash), versioned
/// migrations. Several processes may share it (WAL and a busy time-out); only a damaged file is moved aside, and its
/// files are kept for recovery. Any other failure leaves the file alone and is thrown to the caller.
/// </summary>
internal sealed class Database : IDisposable
{
    /// <summary>How long a statement waits for another process's lock before it gives up.</summary>
    public const int BusyTimeoutSeconds = 30;

    // A whole open (check, journal, migration) is tried again this often while another process holds the file.
    private const int OpenAttempts = 3;

    private readonly SqliteConnection m_connection;

    private Database(string path, SqliteConnection connection)
    {
        Path = path;
        m_connection = connection;
    }

    public string Path { get; }

    /// <summary>Where a damaged database was moved, when one was.</summary>
    public string? MovedAside { get; private set; }

    /// <summary>
    /// Opens (or makes) the database at <paramref name="path"/>. A damaged one is moved aside, reported through
    /// <paramref name="reportDamage"/> with the moved file's name, and replaced by a fresh one; a busy one is waited
    /// for; a full disk, an I/O or permission error or a newer schema throws <see cref="SqliteException"/> or
    /// <see cref="IOException"/> and leaves the file as it is.
    /// </summary>
    public static Database Open(string path, Action<string> reportDamage, int busyTimeoutSeconds = BusyTimeoutSeconds)
    {
        try
        {
            return OpenWaiting(path, busyTimeoutSeconds);
        }
        catch (Exception e) when (StorageErrors.IsDamage(e))
        {
            SqliteConnection.ClearAllPools();
            var aside = MoveAside(path);
            reportDamage($"Varnex.Local.Server.Storage.Database.Open: the saved progress could not be read: the database {path} is damaged ({e.Message}); it was moved to {aside}, where it is kept for recovery, and a fresh one was made");
            var fresh = OpenWaiting(path, busyTimeoutSeconds);
            fresh.MovedAside = aside;
            return fresh;
        }
    }

    private static Database OpenWaiting(string path, int busyTimeoutSeconds)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return OpenOrThrow(path, busyTimeoutSeconds);
            }
            catch (SqliteException e) when (StorageErrors.IsBusy(e) && attempt < OpenAttempts)
            {
                // Another process holds the file past the time-out (a long migration): try the whole open again.
            }
        }
    }

    /// <summary>Moves the database and its journal files to one new name that no earlier move used.</summary>
    private static string MoveAside(string path)
    {
        var stamp = $"{path}.broken-{DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)}";
        var aside = stamp;
        for (var n = 2; Suffixes.Any(s => File.Exists(aside + s)); n++)
        {
            aside = $"{stamp}-{n}";
        }
        foreach (var suffix in Suffixes)
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, aside + suffix, overwrite: false);
            }
        }
        return aside;
    }

    private static readonly string[] Suffixes = ["", "-wal", "-shm"];

    private static Database OpenOrThrow(string path, int busyTimeoutSeconds)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = busyTimeoutSeconds,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            var database = new Database(path, connection);
            database.Execute(string.Create(CultureInfo.InvariantCulture, $"PRAGMA busy_timeout = {busyTimeoutSeconds * 1000}"));
            var check = database.Scalar("PRAGMA quick_check") as string;
            if (check != "ok")
            {
                throw new DamagedDatabaseException($"integrity check failed: {check}");
            }
            if (database.Scalar("PRAGMA journal_mode = WAL") as string != "wal")
            {
                throw new IOException("the WAL journal could not be switched on");
            }
            database.Execute("PRAGMA synchronous = FULL");
            database.Execute("PRAGMA foreign_keys = ON");
            database.Migrate();
            return database;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public int Version => ReadVersion(null);

    private int ReadVersion(SqliteTransaction? transaction) =>
        Convert.ToInt32(Scalar("SELECT COALESCE(MAX(version), 0) FROM schema_version", transaction), CultureInfo.InvariantCulture);

    /// <summary>Takes the missing steps under one immediate transaction, so two processes never both take one.</summary>
    private void Migrate()
    {
        Execute("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        if (Version == Migrations.Latest)
        {
            return;
        }
        using var transaction = Begin();
        // Read again under the write lock: another process may have migrated meanwhile.
        var current = ReadVersion(transaction);
        if (current > Migrations.Latest)
        {
            throw new IOException($"the database's schema version {current} is newer than this build knows ({Migrations.Latest}); it is left as it is");
        }
        for (var step = current; step < Migrations.Latest; step++)
        {
            foreach (var statement in Migrations.Steps[step])
            {
                Execute(statement, transaction);
            }
            Execute("INSERT INTO schema_version (version) VALUES ($v)", transaction, ("$v", step + 1));
        }
        transaction.Commit();
    }

    /// <summary>An immediate transaction: it takes the write lock at once (waiting for it), so it never fails half-way on a lock.</summary>
    public SqliteTransaction Begin() => m_connection.BeginTransaction(deferred: false);

    /// <summary>A transaction that only reads: one snapshot for its statements, no write lock taken.</summary>
    public SqliteTransaction BeginRead() => m_connection.BeginTransaction(deferred: true);

    public SqliteCommand Command(string sql, SqliteTransaction? transaction, params (string Name, object? Value)[] parameters)
    {
        var command = m_connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }
        return command;
    }

    // Statements of Execute and Scalar, prepared once per text and kept for the connection's life (the texts are the
    // code's own, so the set stays small).
    private readonly Dictionary<string, SqliteCommand> m_prepared = new(StringComparer.Ordinal);

    private SqliteCommand Prepared(string sql, SqliteTransaction? transaction, (string Name, object? Value)[] parameters)
    {
        if (!m_prepared.TryGetValue(sql, out var command))
        {
            command = m_connection.CreateCommand();
            command.CommandText = sql;
            m_prepared[sql] = command;
        }
        command.Transaction = transaction;
        var bound = command.Parameters;
        var same = bound.Count == parameters.Length;
        for (var i = 0; same && i < parameters.Length; i++)
        {
            same = string.Equals(bound[i].ParameterName, parameters[i].Name, StringComparison.Ordinal);
        }
        if (!same)
        {
            bound.Clear();
            foreach (var (name, value) in parameters)
            {
                bound.AddWithValue(name, value ?? DBNull.Value);
            }
        }
        else
        {
            for (var i = 0; i < parameters.Length; i++)
            {
                bound[i].Value = parameters[i].Value ?? DBNull.Value;
            }
        }
        return command;
    }

    public int Execute(string sql, SqliteTransaction? transaction = null, params (string Name, object? Value)[] parameters)
    {
        var command = Prepared(sql, transaction, parameters);
        try
        {
            return command.ExecuteNonQuery();
        }
        finally
        {
            command.Transaction = null;
        }
    }

    public object? Scalar(string sql, SqliteTransaction? transaction = null, params (string Name, object? Value)[] parameters)
    {
        var command = Prepared(sql, transaction, parameters);
        try
        {
            var value = command.ExecuteScalar();
            return value is DBNull ? null : value;
        }
        finally
        {
            command.Transaction = null;
        }
    }

    /// <summary>
    /// The rows of a query prepared once per text; the reader must be closed before the same text is queried again.
    /// </summary>
    public SqliteDataReader Query(string sql, SqliteTransaction? transaction, params (string Name, object? Value)[] parameters)
    {
        var command = Prepared(sql, transaction, parameters);
        return command.ExecuteReader();
    }

    private readonly Dictionary<string, Statement> m_statements = new(StringComparer.Ordinal);

    /// <summary>The statement of this text, prepared once on the connection and kept for its life.</summary>
    public Statement Statement(string sql)
    {
        if (!m_statements.TryGetValue(sql, out var statement))
        {
            m_statements[sql] = statement = new Statement(this, sql);
        }
        return statement;
    }

    /// <summary>A transaction is open on the connection (false once SQLite has rolled one back by itself).</summary>
    public bool InTransaction => SQLitePCL.raw.sqlite3_get_autocommit(Handle) == 0;

    /// <summary>Rows this connection has inserted, changed or deleted since it opened.</summary>
    public long TotalChanges => SQLitePCL.raw.sqlite3_total_changes(Handle);

    /// <summary>The connection's native handle, for a statement prepared once and stepped without allocating.</summary>
    public SQLitePCL.sqlite3 Handle => m_connection.Handle!;

    public void Dispose()
    {
        foreach (var command in m_prepared.Values)
        {
            command.Dispose();
        }
        m_prepared.Clear();
        foreach (var statement in m_statements.Values)
        {
            statement.Dispose();
        }
        m_statements.Clear();
        m_connection.Dispose();
    }
}
