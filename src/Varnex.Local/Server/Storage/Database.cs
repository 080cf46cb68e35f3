using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Varnex.Local.Server.Storage;

/// <summary>
/// The backend's one SQLite database: WAL journal, full sync (an answered command survives a crash), versioned
/// migrations. A file that cannot be opened is moved aside and reported, and a fresh one takes its place.
/// </summary>
internal sealed class Database : IDisposable
{
    private readonly SqliteConnection m_connection;

    private Database(string path, SqliteConnection connection)
    {
        Path = path;
        m_connection = connection;
    }

    public string Path { get; }

    /// <summary>Where a damaged database was moved, when one was.</summary>
    public string? MovedAside { get; private set; }

    public static Database Open(string path, Action<string> reportError)
    {
        try
        {
            return OpenOrThrow(path);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            SqliteConnection.ClearAllPools();
            var aside = $"{path}.broken-{DateTime.UtcNow:yyyyMMddHHmmss}";
            foreach (var suffix in new[] { "", "-wal", "-shm" })
            {
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, aside + suffix, overwrite: true);
                }
            }
            reportError($"Varnex.Local.Server.Storage.Database.Open: the database {path} could not be opened ({e.Message}); it was moved to {aside} and a fresh one was made");
            var fresh = OpenOrThrow(path);
            fresh.MovedAside = aside;
            return fresh;
        }
    }

    private static Database OpenOrThrow(string path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 10,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            var database = new Database(path, connection);
            database.Execute("PRAGMA busy_timeout = 10000");
            var check = database.Scalar("PRAGMA quick_check") as string;
            if (check != "ok")
            {
                throw new InvalidDataException($"integrity check failed: {check}");
            }
            if (database.Scalar("PRAGMA journal_mode = WAL") as string != "wal")
            {
                throw new InvalidDataException("the WAL journal could not be switched on");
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

    public int Version => Convert.ToInt32(Scalar("SELECT COALESCE(MAX(version), 0) FROM schema_version"), CultureInfo.InvariantCulture);

    private void Migrate()
    {
        Execute("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        var current = Version;
        if (current > Migrations.Latest)
        {
            throw new InvalidDataException($"schema version {current} is newer than this build knows ({Migrations.Latest})");
        }
        for (var step = current; step < Migrations.Latest; step++)
        {
            using var transaction = m_connection.BeginTransaction();
            foreach (var statement in Migrations.Steps[step])
            {
                Execute(statement, transaction);
            }
            Execute("INSERT INTO schema_version (version) VALUES ($v)", transaction, ("$v", step + 1));
            transaction.Commit();
        }
    }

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

    public int Execute(string sql, SqliteTransaction? transaction = null, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(sql, transaction, parameters);
        return command.ExecuteNonQuery();
    }

    public object? Scalar(string sql, SqliteTransaction? transaction = null, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(sql, transaction, parameters);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    public void Dispose() => m_connection.Dispose();
}
