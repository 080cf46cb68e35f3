using SQLitePCL;

namespace Varnex.Local.Server.Storage;

/// <summary>
/// One statement of the code's own, prepared once on the database's connection and stepped directly: the hot paths
/// (a command's savepoint, revision and document write, a poll every pump) bind and run it without allocating. It
/// runs in whatever transaction the connection has open. Values are always bound as parameters.
/// </summary>
internal sealed class Statement : IDisposable
{
    private readonly Database m_database;
    private readonly string m_sql;
    private sqlite3_stmt? m_statement;

    public Statement(Database database, string sql)
    {
        m_database = database;
        m_sql = sql;
    }

    private sqlite3_stmt Prepared()
    {
        if (m_statement == null)
        {
            Check(raw.sqlite3_prepare_v2(m_database.Handle, m_sql, out var statement));
            m_statement = statement;
        }
        return m_statement;
    }

    /// <summary>Binds parameter <paramref name="index"/> (from 1) for the next run.</summary>
    public Statement Bind(int index, long value)
    {
        Check(raw.sqlite3_bind_int64(Prepared(), index, value));
        return this;
    }

    /// <summary>Binds text (SQLite copies it, so the characters may be reused at once).</summary>
    public Statement Bind(int index, ReadOnlySpan<char> text)
    {
        Check(raw.sqlite3_bind_text16(Prepared(), index, text));
        return this;
    }

    /// <summary>Runs it to the end; the rows changed.</summary>
    public int Run()
    {
        var statement = Prepared();
        try
        {
            int step;
            while ((step = raw.sqlite3_step(statement)) == raw.SQLITE_ROW)
            {
            }
            if (step != raw.SQLITE_DONE)
            {
                Check(step);
            }
            return raw.sqlite3_changes(m_database.Handle);
        }
        finally
        {
            Reset(statement);
        }
    }

    /// <summary>The first column of the first row as a whole number; none when there is no row or it is null.</summary>
    public long? Int64()
    {
        var statement = Prepared();
        try
        {
            var step = raw.sqlite3_step(statement);
            if (step == raw.SQLITE_DONE)
            {
                return null;
            }
            if (step != raw.SQLITE_ROW)
            {
                Check(step);
            }
            return raw.sqlite3_column_type(statement, 0) == raw.SQLITE_NULL ? null : raw.sqlite3_column_int64(statement, 0);
        }
        finally
        {
            Reset(statement);
        }
    }

    private static void Reset(sqlite3_stmt statement)
    {
        raw.sqlite3_reset(statement);
        raw.sqlite3_clear_bindings(statement);
    }

    private void Check(int code)
    {
        if (code != raw.SQLITE_OK)
        {
            var handle = m_database.Handle;
            throw new Microsoft.Data.Sqlite.SqliteException(
                $"SQLite Error {code}: '{raw.sqlite3_errmsg(handle).utf8_to_string()}'.", code, raw.sqlite3_extended_errcode(handle));
        }
    }

    public void Dispose()
    {
        m_statement?.Dispose();
        m_statement = null;
    }
}
