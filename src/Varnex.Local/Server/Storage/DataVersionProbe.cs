namespace Varnex.Local.Server.Storage;

/// <summary>
/// Reads the database's data version, which moves when another connection commits: a statement prepared once, so a
/// poll every pump allocates nothing.
/// </summary>
internal sealed class DataVersionProbe : IDisposable
{
    private readonly Statement m_statement;

    public DataVersionProbe(Database database) => m_statement = new Statement(database, "PRAGMA data_version");

    public long Read() => m_statement.Int64() ?? 0;

    public void Dispose() => m_statement.Dispose();
}
