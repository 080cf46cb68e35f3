using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Microsoft.Data.Sqlite;
using Varnex.Local;

namespace Benchmarks.Backend;

/// <summary>
/// A named command's round trip on the embedded backend through its C entry points: make, register, send, pump,
/// answer. "setlocation" changes and stores the document (one SQLite transaction with a full sync, then the
/// document delivered); "getbonuses" only reads it. The baseline is the same write done bare: one Microsoft.Data.Sqlite
/// transaction storing the same document text over a database of its own with the backend's pragmas.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public unsafe class EmbeddedBackendBenchmarks : IDisposable
{
    private string m_directory = "";
    private byte* m_setLocation;
    private byte* m_getBonuses;
    private byte* m_payload;
    private SqliteConnection m_bare = null!;
    private string m_document = "";
    private long m_revision;

    [GlobalSetup]
    public void SetUp()
    {
        m_directory = Directory.CreateTempSubdirectory("varnex-bench-").FullName;
        EmbeddedLibrary.Start(m_directory);
        m_setLocation = EmbeddedLibrary.Text("setlocation");
        m_getBonuses = EmbeddedLibrary.Text("getbonuses");
        m_payload = EmbeddedLibrary.Text("{\n  \"loc\": \"Farmland\"\n}");
        EmbeddedLibrary.RoundTrip(EmbeddedLibrary.NewCommand(m_setLocation), m_payload);
        using (var stored = new SqliteConnection($"Data Source={Path.Combine(m_directory, Varnex.Local.Server.DataLocation.DatabaseName)};Pooling=False"))
        {
            stored.Open();
            using var read = stored.CreateCommand();
            read.CommandText = "SELECT document FROM accounts LIMIT 1";
            m_document = (string)read.ExecuteScalar()!;
        }
        m_bare = new SqliteConnection($"Data Source={Path.Combine(m_directory, "bare.db")};Pooling=False");
        m_bare.Open();
        Bare("PRAGMA journal_mode = WAL");
        Bare("PRAGMA synchronous = FULL");
        Bare("PRAGMA foreign_keys = ON");
        Bare("CREATE TABLE accounts (id TEXT PRIMARY KEY, friendly_id INTEGER NOT NULL UNIQUE, nick TEXT NOT NULL DEFAULT '', document TEXT NOT NULL, revision INTEGER NOT NULL, created INTEGER NOT NULL, updated INTEGER NOT NULL)");
        Bare("INSERT INTO accounts VALUES ('p', 1, '', '{}', 1, 0, 0)");
    }

    public void Dispose() => m_bare?.Dispose();

    private void Bare(string sql)
    {
        using var command = m_bare.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Benchmark(Baseline = true)]
    public int BareTransaction()
    {
        using var transaction = m_bare.BeginTransaction(deferred: false);
        using var command = m_bare.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "UPDATE accounts SET document = $doc, revision = $rev, updated = $now WHERE id = $id";
        command.Parameters.AddWithValue("$doc", m_document);
        command.Parameters.AddWithValue("$rev", ++m_revision);
        command.Parameters.AddWithValue("$now", m_revision);
        command.Parameters.AddWithValue("$id", "p");
        var changed = command.ExecuteNonQuery();
        transaction.Commit();
        return changed;
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        m_bare.Dispose();
        LocalExports.Restart();
        Directory.Delete(m_directory, recursive: true);
    }

    [Benchmark]
    public long ReadOnlyCommand() => EmbeddedLibrary.RoundTrip(EmbeddedLibrary.NewCommand(m_getBonuses), null);

    [Benchmark]
    public long DocumentChangingCommand() => EmbeddedLibrary.RoundTrip(EmbeddedLibrary.NewCommand(m_setLocation), m_payload);
}
