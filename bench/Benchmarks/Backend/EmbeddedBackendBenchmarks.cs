using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Varnex.Local;

namespace Benchmarks.Backend;

/// <summary>
/// A named command's round trip on the embedded backend through its C entry points: make, register, send, pump,
/// answer. "setlocation" changes and stores the document (one SQLite transaction with a full sync, then the
/// document delivered); "getbonuses" only reads it.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public unsafe class EmbeddedBackendBenchmarks
{
    private string m_directory = "";
    private byte* m_setLocation;
    private byte* m_getBonuses;
    private byte* m_payload;

    [GlobalSetup]
    public void SetUp()
    {
        m_directory = Directory.CreateTempSubdirectory("varnex-bench-").FullName;
        EmbeddedLibrary.Start(m_directory);
        m_setLocation = EmbeddedLibrary.Text("setlocation");
        m_getBonuses = EmbeddedLibrary.Text("getbonuses");
        m_payload = EmbeddedLibrary.Text("{\n  \"loc\": \"Farmland\"\n}");
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        LocalExports.Restart();
        Directory.Delete(m_directory, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public long ReadOnlyCommand() => EmbeddedLibrary.RoundTrip(EmbeddedLibrary.NewCommand(m_getBonuses), null);

    [Benchmark]
    public long DocumentChangingCommand() => EmbeddedLibrary.RoundTrip(EmbeddedLibrary.NewCommand(m_setLocation), m_payload);
}
