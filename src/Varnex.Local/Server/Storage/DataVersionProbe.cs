namespace Varnex.Local.Server.Storage;

/// <summary>
/// Reads the database's data version, which moves when another connection commits: a statement prepared once, so a
/// poll every pump allocates nothing.
/// </summary>
internal sealed class DataVersionProbe : IDisposable
{
    private readonly Database m_database;
    private SQLitePCL.sqlite3_stmt? m_statement;

    public DataVersionProbe(Database database) => m_database = database;

    public long Read()
    {
        if (m_statement == null)
        {
            Check(SQLitePCL.raw.sqlite3_prepare_v2(m_database.Handle, "PRAGMA data_version", out m_statement));
        }
        try
        {
            var step = SQLitePCL.raw.sqlite3_step(m_statement);
            if (step != SQLitePCL.raw.SQLITE_ROW)
            {
                Check(step);
            }
            return SQLitePCL.raw.sqlite3_column_int64(m_statement, 0);
        }
        finally
        {
            SQLitePCL.raw.sqlite3_reset(m_statement);
        }
    }

    private void Check(int code)
    {
        if (code != SQLitePCL.raw.SQLITE_OK)
        {
            throw new Microsoft.Data.Sqlite.SqliteException($"the data version could not be read: {SQLitePCL.raw.sqlite3_errmsg(m_database.Handle).utf8_to_string()}", code);
        }
    }

    public void Dispose()
    {
        m_statement?.Dispose();
        m_statement = null;
    }
}
