using System.Runtime.InteropServices;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Varnex.Local;
using Varnex.Local.Server;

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
    private static long s_answers;
    private string m_directory = "";
    private byte* m_setLocation;
    private byte* m_getBonuses;
    private byte* m_payload;

    [GlobalSetup]
    public void SetUp()
    {
        m_directory = Directory.CreateTempSubdirectory("varnex-bench-").FullName;
        LocalExports.Restart(new BackendOptions { DataDirectory = m_directory });
        var key = Text(SecretKey.Load(m_directory));
        var settings = ((delegate* unmanaged<nint>)LocalExports.GetExport("Varnex_Object_GetSettings"))();
        ((delegate* unmanaged<nint, byte*, void>)LocalExports.GetExport("Varnex_Settings_SetSecretKey"))(settings, key);
        ((delegate* unmanaged<delegate* unmanaged<byte*, int, void>, delegate* unmanaged<void>, delegate* unmanaged<nint, void>,
            delegate* unmanaged<nint, void>, delegate* unmanaged<nint, int, void>, delegate* unmanaged<void>, nint>)
            LocalExports.GetExport("Varnex_Manager_Manager"))(&OnData, null, null, null, null, null);
        var host = Text("127.0.0.1");
        var server = ((delegate* unmanaged<byte*, uint, int, nint>)LocalExports.GetExport("Varnex_Server_Server"))(host, 8080, 2);
        ((delegate* unmanaged<nint, int>)LocalExports.GetExport("Varnex_Manager_Start"))(server);
        Pump(0);
        m_setLocation = Text("setlocation");
        m_getBonuses = Text("getbonuses");
        m_payload = Text("{\n  \"loc\": \"Farmland\"\n}");
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        LocalExports.Restart();
        Directory.Delete(m_directory, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public long ReadOnlyCommand() => RoundTrip(m_getBonuses, null);

    [Benchmark]
    public long DocumentChangingCommand() => RoundTrip(m_setLocation, m_payload);

    private static long RoundTrip(byte* name, byte* payload)
    {
        var before = s_answers;
        var command = ((delegate* unmanaged<byte*, int, nint>)LocalExports.GetExport("Varnex_BaseCommand_BaseCommand"))(name, 1);
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, void>, int, void>)LocalExports.GetExport("Varnex_BaseCommand_OnSuccess_Register"))(command, 1, &OnSuccess, 0);
        ((delegate* unmanaged<nint, byte*, int, int>)LocalExports.GetExport("Varnex_BaseCommand_SendWithData"))(command, payload, 1);
        Pump(0.01f);
        if (s_answers != before + 1)
        {
            throw new InvalidOperationException("the command was not answered in its pump");
        }
        return s_answers;
    }

    private static void Pump(float seconds) => ((delegate* unmanaged<float, void>)LocalExports.GetExport("Varnex_Manager_OnUpdate"))(seconds);

    [UnmanagedCallersOnly]
    private static void OnSuccess(ulong id, nint response)
    {
        var text = ((delegate* unmanaged<nint, int, byte*>)LocalExports.GetExport("Varnex_ResponseData_GetCCRData"))(response, -1);
        NativeMemory.Free(text);
        s_answers++;
    }

    [UnmanagedCallersOnly]
    private static void OnData(byte* json, int sessionChanged)
    {
    }

    private static byte* Text(string text) => Varnex.Local.Boundary.Utf8.Alloc(text);
}
