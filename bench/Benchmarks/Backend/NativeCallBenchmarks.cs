using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Varnex;
using Varnex.Binding;
using Varnex.Context;
using Varnex.Local;

namespace Benchmarks.Backend;

/// <summary>
/// Cost of one call through the bound C boundary (embedded library): an entry point is bound once, so a call
/// should cost only its text conversions — no allocation for a text in, the result string for a text out.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class NativeCallBenchmarks
{
    private Settings m_settings = null!;
    private SessionConnection m_connection = null!;
    private readonly string m_longNick = string.Concat(Enumerable.Repeat("Снайпер ✓ ", 60));

    [GlobalSetup]
    public void SetUp()
    {
        Native.Use(new FunctionTableSource(LocalExports.Name, LocalExports.GetExport));
        var library = new Varnex.Object(0);
        m_settings = library.GetSettings();
        m_connection = library.GetSession().GetSessionConnection();
        m_settings.SetNick("Ünïcødé ✓ Сниппер");
    }

    [Benchmark(Baseline = true)]
    public ulong NoText() => m_connection.GetRefreshPeriod();

    [Benchmark]
    public void ShortTextIn() => m_settings.SetGameLanguage("ru");

    [Benchmark]
    public void LongTextIn() => m_settings.SetRemoteNotificationsToken(m_longNick);

    [Benchmark]
    public string? TextOut() => m_settings.GetDeviceModel();
}
