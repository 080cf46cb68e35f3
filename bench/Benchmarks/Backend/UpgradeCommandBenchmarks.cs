using System.Globalization;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Varnex.Local;

namespace Benchmarks.Backend;

/// <summary>
/// An "upgrade" round trip on the embedded backend through its C entry points: the payload checked against the
/// economy table and the stored document, the price taken, the option's level and delivery stored (one SQLite
/// transaction), the document delivered and the change answered. The seed's gold pays for six upgrades, so each
/// iteration starts from a reset account and upgrades the rifle's six slots once each.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[InvocationCount(6, 1)]
[MemoryDiagnoser]
public unsafe class UpgradeCommandBenchmarks
{
    private const int Slots = 6;
    private readonly byte*[] m_payloads = new byte*[Slots];
    private string m_directory = "";
    private byte* m_upgrade;
    private nint m_reset;
    private int m_next;

    [GlobalSetup]
    public void SetUp()
    {
        m_directory = Directory.CreateTempSubdirectory("varnex-upgrade-bench-").FullName;
        EmbeddedLibrary.Start(m_directory);
        m_upgrade = EmbeddedLibrary.Text("upgrade");
        // The built-in reset is one command object for the whole run: its handlers are registered once.
        m_reset = ((delegate* unmanaged<nint>)LocalExports.GetExport("Varnex_Manager_GetResetCommand"))();
        EmbeddedLibrary.Register(m_reset);
    }

    /// <summary>The seed document again, and payloads stamped with the time of this iteration.</summary>
    [IterationSetup]
    public void ResetAccount()
    {
        EmbeddedLibrary.RoundTrip(m_reset, null);
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        for (int slot = 0; slot < Slots; slot++)
        {
            NativeMemory.Free(m_payloads[slot]);
            m_payloads[slot] = EmbeddedLibrary.Text(string.Create(CultureInfo.InvariantCulture,
                $"{{\n  \"type\": 0,\n  \"upgrade\": {slot},\n  \"now\": {now},\n  \"path\": \"a\",\n  \"id\": \"usa_rifle_01\"\n}}"));
        }
        m_next = 0;
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        for (int slot = 0; slot < Slots; slot++)
        {
            NativeMemory.Free(m_payloads[slot]);
            m_payloads[slot] = null;
        }
        NativeMemory.Free(m_upgrade);
        LocalExports.Restart();
        Directory.Delete(m_directory, recursive: true);
    }

    [Benchmark]
    public long UpgradeRoundTrip() => EmbeddedLibrary.RoundTrip(EmbeddedLibrary.NewCommand(m_upgrade), m_payloads[m_next++ % Slots]);
}
