using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Fennick.TestFixtures.Backend;
using Varnex.Commands;

namespace Benchmarks.Backend;

/// <summary>
/// One named command with a small payload, from send to answer through the scriptable fake library. The baseline
/// makes the same library calls by hand (no registry, no JSON); the second case adds, by hand too, writing the
/// payload text and reading the answer record by the backend's JSON rule. The difference between that case and the
/// wrapper is what the wrapper itself costs. The callbacks of both sides are static, so no closure of the caller's
/// is counted.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public unsafe class NamedCommandBenchmarks : IDisposable
{
    private const string Payload = "{\n  \"loc\": \"loc_forest\"\n}";

    private FakeVarnex m_fake = null!;
    private readonly LocationRequest m_request = new() { loc = "loc_forest" };
    private static int s_answers;
    private static LocationAnswer? s_answer;

    [GlobalSetup]
    public void SetUp()
    {
        m_fake = new FakeVarnex { Recording = false };
        m_fake.Script("setlocation", FakeAnswer.Success("{\"loc\": \"loc_forest\"}"));
    }

    [GlobalCleanup]
    public void Dispose() => m_fake.Dispose();

    [Benchmark(Baseline = true)]
    public int LibraryCallsByHand()
    {
        var command = Varnex.Native.Varnex_BaseCommand_BaseCommand("setlocation", 1);
        Varnex.Native.Varnex_BaseCommand_OnSuccess_Register(command, 1, &OnSuccess, false);
        Varnex.Native.Varnex_BaseCommand_OnFail_Register(command, 2, &OnFail, false);
        Varnex.Native.Varnex_BaseCommand_SendWithData(command, Payload, true);
        Varnex.Native.Varnex_Manager_OnUpdate(0f);
        return s_answers;
    }

    [Benchmark]
    public LocationAnswer? LibraryCallsWithTheTexts()
    {
        var command = Varnex.Native.Varnex_BaseCommand_BaseCommand("setlocation", 1);
        Varnex.Native.Varnex_BaseCommand_OnSuccess_Register(command, 1, &OnSuccessRead, false);
        Varnex.Native.Varnex_BaseCommand_OnFail_Register(command, 2, &OnFail, false);
        Varnex.Native.Varnex_BaseCommand_SendWithData(command, Fennick.Backend.BackendJson.Serialize(m_request), true);
        Varnex.Native.Varnex_Manager_OnUpdate(0f);
        return s_answer;
    }

    [Benchmark]
    public LocationAnswer? ThroughTheWrapper()
    {
        var command = new BaseCommand("setlocation", BaseCommand.Type.Default);
        command.GetOnSuccessDispatcher().Register(static answer => s_answer = answer.GetCCRData<LocationAnswer>(-1), false);
        command.GetOnFailDispatcher().Register(static (_, error) => error.Release(), false);
        command.Send(m_request, true);
        Varnex.Native.Varnex_Manager_OnUpdate(0f);
        return s_answer;
    }

    [UnmanagedCallersOnly]
    private static void OnSuccess(ulong id, nint responseData)
    {
        // The same answer read as the wrapper makes it, text taken and freed, but no record built.
        Varnex.Native.Varnex_ResponseData_GetCCRData(responseData, -1);
        s_answers++;
    }

    [UnmanagedCallersOnly]
    private static void OnSuccessRead(ulong id, nint responseData)
    {
        var text = Varnex.Native.Varnex_ResponseData_GetCCRData(responseData, -1);
        s_answer = string.IsNullOrEmpty(text) ? null : Fennick.Backend.BackendJson.Deserialize<LocationAnswer>(text);
    }

    [UnmanagedCallersOnly]
    private static void OnFail(ulong id, nint responseData, nint error)
    {
    }

    public sealed class LocationRequest
    {
        public string? loc;
    }

    public sealed class LocationAnswer
    {
        public string? loc;
    }
}
