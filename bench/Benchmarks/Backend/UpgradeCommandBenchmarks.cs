using System.Globalization;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Varnex.Local;
using Varnex.Local.Server;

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
    private static long s_answers;
    private static long s_failures;
    private readonly byte*[] m_payloads = new byte*[Slots];
    private string m_directory = "";
    private byte* m_upgrade;
    private int m_next;
    private nint m_reset;

    [GlobalSetup]
    public void SetUp()
    {
        m_directory = Directory.CreateTempSubdirectory("varnex-upgrade-bench-").FullName;
        LocalExports.Restart(new BackendOptions { DataDirectory = m_directory });
        var key = Text(SecretKey.Load(m_directory));
        var settings = ((delegate* unmanaged<nint>)LocalExports.GetExport("Varnex_Object_GetSettings"))();
        ((delegate* unmanaged<nint, byte*, void>)LocalExports.GetExport("Varnex_Settings_SetSecretKey"))(settings, key);
        NativeMemory.Free(key);
        ((delegate* unmanaged<delegate* unmanaged<byte*, int, void>, delegate* unmanaged<void>, delegate* unmanaged<nint, void>,
            delegate* unmanaged<nint, void>, delegate* unmanaged<nint, int, void>, delegate* unmanaged<void>, nint>)
            LocalExports.GetExport("Varnex_Manager_Manager"))(&OnData, null, null, null, null, null);
        var host = Text("127.0.0.1");
        var server = ((delegate* unmanaged<byte*, uint, int, nint>)LocalExports.GetExport("Varnex_Server_Server"))(host, 8080, 2);
        NativeMemory.Free(host);
        ((delegate* unmanaged<nint, int>)LocalExports.GetExport("Varnex_Manager_Start"))(server);
        Pump(0);
        m_upgrade = Text("upgrade");
        // The built-in reset is one command object for the whole run: its handlers are registered once.
        m_reset = ((delegate* unmanaged<nint>)LocalExports.GetExport("Varnex_Manager_GetResetCommand"))();
        Register(m_reset);
    }

    /// <summary>The seed document again, and payloads stamped with the time of this iteration.</summary>
    [IterationSetup]
    public void ResetAccount()
    {
        var reset = m_reset;
        Answered(() => ((delegate* unmanaged<nint, int, int>)LocalExports.GetExport("Varnex_BaseCommand_Send"))(reset, 1));
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        for (int slot = 0; slot < Slots; slot++)
        {
            NativeMemory.Free(m_payloads[slot]);
            m_payloads[slot] = Text(string.Create(CultureInfo.InvariantCulture,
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
    public long UpgradeRoundTrip()
    {
        var payload = m_payloads[m_next++ % Slots];
        var command = ((delegate* unmanaged<byte*, int, nint>)LocalExports.GetExport("Varnex_BaseCommand_BaseCommand"))(m_upgrade, 1);
        Register(command);
        return Answered(() => ((delegate* unmanaged<nint, byte*, int, int>)LocalExports.GetExport("Varnex_BaseCommand_SendWithData"))(command, payload, 1));
    }

    private static void Register(nint command)
    {
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, void>, int, void>)LocalExports.GetExport("Varnex_BaseCommand_OnSuccess_Register"))(command, 1, &OnSuccess, 0);
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, nint, void>, int, void>)LocalExports.GetExport("Varnex_BaseCommand_OnFail_Register"))(command, 1, &OnFail, 0);
    }

    private static long Answered(Func<int> send)
    {
        var before = s_answers;
        send();
        Pump(0.01f);
        if (s_failures != 0 || s_answers != before + 1)
        {
            throw new InvalidOperationException("the command was refused or not answered in its pump");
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
    private static void OnFail(ulong id, nint response, nint error) => s_failures++;

    [UnmanagedCallersOnly]
    private static void OnData(byte* json, int sessionChanged)
    {
    }

    private static byte* Text(string text) => Varnex.Local.Boundary.Utf8.Alloc(text);
}
