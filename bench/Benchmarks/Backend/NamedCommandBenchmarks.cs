using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using Perfolizer.Metrology;
using Fennick.TestFixtures.Backend;
using Newtonsoft.Json;
using Varnex.Commands;

namespace Benchmarks.Backend;

/// <summary>
/// One named command with a small payload, from send to answer through the scriptable fake library. The baseline
/// makes the same library calls by hand (no registry, no JSON), the answer's text taken in place and freed. The
/// budget case adds what any caller of the command has to make: the payload's text as a new string and the answer's
/// record with its own value string, both built by hand without a serializer. The wrapper must cost no more than
/// that. "As before" repeats the earlier wrapper's texts (a new serializer writer and reader per command, the payload
/// and the answer each as a string) with the same library calls, so both sides are measured in the same run. The
/// callbacks of every case are static, so no closure of the caller's is counted.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
[Config(typeof(InBytes))]
public unsafe class NamedCommandBenchmarks : IDisposable
{
    private const string Payload = "{\n  \"loc\": \"loc_forest\"\n}";

    private FakeVarnex m_fake = null!;
    private readonly LocationRequest m_request = new() { loc = "loc_forest" };
    private static int s_answers;
    private static LocationAnswer? s_answer;

    [ThreadStatic]
    private static StringWriter? t_beforeText;

    [GlobalSetup]
    public void SetUp()
    {
        m_fake = new FakeVarnex { Recording = false };
        m_fake.Script("setlocation", FakeAnswer.Success("{\"loc\": \"loc_forest\"}"));
        if (BeforeSerialize(m_request) != Payload || Fennick.Backend.BackendJson.Serialize(m_request) != Payload)
        {
            throw new InvalidOperationException("the payload texts differ");
        }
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
    public LocationAnswer? ByHandWithPayloadAndRecord()
    {
        var command = Varnex.Native.Varnex_BaseCommand_BaseCommand("setlocation", 1);
        Varnex.Native.Varnex_BaseCommand_OnSuccess_Register(command, 1, &OnSuccessRecord, false);
        Varnex.Native.Varnex_BaseCommand_OnFail_Register(command, 2, &OnFail, false);
        // The payload's text as a string of its own, as any writer of it makes one.
        Varnex.Native.Varnex_BaseCommand_SendWithData(command, new string(Payload.AsSpan()), true);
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

    [Benchmark]
    public LocationAnswer? ThroughTheWrapperAsBefore()
    {
        var command = new BaseCommand("setlocation", BaseCommand.Type.Default);
        command.GetOnSuccessDispatcher().Register(static answer => s_answer = BeforeRead<LocationAnswer>(answer.GetRef()), false);
        command.GetOnFailDispatcher().Register(static (_, error) => error.Release(), false);
        Varnex.Native.Varnex_BaseCommand_SendWithData(command.GetRef(), BeforeSerialize(m_request), true);
        Varnex.Native.Varnex_Manager_OnUpdate(0f);
        return s_answer;
    }

    [UnmanagedCallersOnly]
    private static void OnSuccess(ulong id, nint responseData)
    {
        // The same answer read as the wrapper makes it, text taken and freed, but no record built.
        var text = Varnex.Native.Varnex_ResponseData_TakeCCRData(responseData, -1);
        Varnex.Native.FreeText(text);
        s_answers++;
    }

    [UnmanagedCallersOnly]
    private static void OnSuccessRecord(ulong id, nint responseData)
    {
        // The record and its value string, the value found in the text by hand.
        var text = Varnex.Native.Varnex_ResponseData_TakeCCRData(responseData, -1);
        var answer = MemoryMarshal.CreateReadOnlySpanFromNullTerminated(text);
        var start = answer.IndexOf(": \""u8) + 3;
        var length = answer[start..].IndexOf((byte)'"');
        s_answer = new LocationAnswer { loc = Encoding.UTF8.GetString(answer.Slice(start, length)) };
        Varnex.Native.FreeText(text);
    }

    [UnmanagedCallersOnly]
    private static void OnFail(ulong id, nint responseData, nint error)
    {
    }

    // The earlier texts: the thread's string writer, but a new serializer writer per payload; the answer as a string
    // and a new reader over it.
    private static string BeforeSerialize(object value)
    {
        var text = t_beforeText ??= new StringWriter(new StringBuilder(256), CultureInfo.InvariantCulture) { NewLine = "\n" };
        var builder = text.GetStringBuilder();
        builder.Clear();
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.Indented, Indentation = 2, IndentChar = ' ', ArrayPool = Fennick.Backend.JsonCharPool.Instance, CloseOutput = false })
        {
            Fennick.Backend.BackendJson.Serializer.Serialize(writer, value);
        }
        return builder.ToString();
    }

    private static T? BeforeRead<T>(nint responseData)
    {
        var json = Varnex.Native.Varnex_ResponseData_GetCCRData(responseData, -1);
        if (string.IsNullOrEmpty(json))
        {
            return default;
        }
        using var reader = new JsonTextReader(new StringReader(json)) { ArrayPool = Fennick.Backend.JsonCharPool.Instance };
        return Fennick.Backend.BackendJson.Serializer.Deserialize<T>(reader);
    }

    // The goal is a byte count: the table shows bytes, not rounded kilobytes.
    private sealed class InBytes : ManualConfig
    {
        public InBytes() => SummaryStyle = SummaryStyle.Default.WithSizeUnit(SizeUnit.B);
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
