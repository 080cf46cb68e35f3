using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Varnex.Local;

namespace Benchmarks.Backend;

/// <summary>
/// The embedded library's pump while the menu stands: signed in, nothing queued, no event due. The worker runs it
/// every few milliseconds for as long as the game is open.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class IdlePumpBenchmark
{
    private string m_directory = "";

    [GlobalSetup]
    public void SetUp()
    {
        m_directory = Directory.CreateTempSubdirectory("varnex-idle-").FullName;
        EmbeddedLibrary.Start(m_directory);
        for (int i = 0; i < 100; i++)
            EmbeddedLibrary.Pump(0.005f);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        LocalExports.Restart();
        Directory.Delete(m_directory, recursive: true);
    }

    [Benchmark]
    public void IdlePump() => EmbeddedLibrary.Pump(0.005f);
}
