/*
 * Prepares one match state in two encodings, a binary server message and a JSON string, so that
 * all three benchmarks read the same data. Setup wires a client object in a headless host, proves
 * that the message reads without warnings, and compares the two JSON readers. The JSON benchmarks
 * return a new state, while ClientReader feeds the message to the serializer and its handlers.
 * ServerReadRun drives the same methods outside BenchmarkDotNet, so Setup must come first and
 * Cleanup last there too.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Fennick;
using Fennick.Configs;
using Fennick.DataTransfer;
using Fennick.TestFixtures.Match;
using SOEvents;

namespace Benchmarks.Match;

/// <summary>
/// Reading one full server message of a 10-player match through the client's reader and handlers (into a
/// match view that records nothing), next to typed reads of the same data as JSON into plain records: Newtonsoft and
/// System.Text.Json's source-generated reader.
/// </summary>
[MemoryDiagnoser]
public class ServerReadBenchmarks
{
    private HeadlessHost m_Host = null!;
    private ClientSerializer m_Serializer = null!;
    private byte[] m_Message = null!;
    private string m_Json = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.consoleEnabled = false;
        Log.SetChannelEnabled(GameClient.LogChannel, false);
        // A static switch that outlives this object, which is why Cleanup turns it back on.
        RecordingMatchView.recording = false;
        TenPlayerState.State state = TenPlayerState.Create();
        m_Message = TenPlayerState.ToMessage(state);
        m_Json = TenPlayerState.ToJson(state);

        m_Host = new HeadlessHost(1f / 60f);
        var nations = ConfigAsset.Create<EnumType>("Nations");
        nations.m_EnumValues = ["Nordia", "Sudland"];
        var pong = ConfigAsset.Create<Pong>();
        var root = new SceneObject("GameClient");
        // Kept inactive while components are added and fields set by name, then activated and
        // stepped once before the first read.
        root.SetActive(false);
        GameClient client = BenchWiring.Set(root.AddComponent<GameClient>(), ("m_NationEnum", nations),
            ("m_Injured", ConfigAsset.Create<BoolEvent>()), ("m_PlayerMarked", ConfigAsset.Create<BoolEvent>()));
        m_Serializer = BenchWiring.Set(root.AddComponent<ClientSerializer>(), ("m_Pong", pong),
            ("m_PlayerIdleSteps", ConfigAsset.Create<IdleData>()), ("m_PlayerRecoilSteps", ConfigAsset.Create<RecoilData>()),
            ("m_MatchRewards", ConfigAsset.Create<MatchRewardsData>()));
        root.AddComponent<RecordingMatchView>();
        // The pinger gets the same Pong asset as the serializer, so both work on one object.
        BenchWiring.Set(root.AddComponent<Pinger>(), ("m_Pong", pong));
        root.SetActive(true);
        m_Host.Step();
        client.SetPersonalId(TenPlayerState.LocalId);

        // The message must read cleanly: a warning or error here would measure a failure path.
        using (LogCapture log = Log.Capture())
        {
            m_Serializer.DeserializeServerData(m_Message);
            if (log.Lines.FirstOrDefault(l => l.level >= LogLevel.Warning) is { message: { } problem })
                throw new InvalidOperationException("the benchmark message does not read cleanly: " + problem);
        }
        Console.WriteLine($"// message {m_Message.Length} B, JSON {m_Json.Length} characters");
        // Compares only the number of players, a cheap sign that both readers understood the JSON,
        // not a full equality check.
        if (TenPlayerState.FromJsonGenerated(m_Json).Players.Length != TenPlayerState.FromJson(m_Json).Players.Length)
            throw new InvalidOperationException("the two JSON readers disagree on the message");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        RecordingMatchView.recording = true;
        m_Host.Reset();
    }

    /// <summary>
    /// The baseline: BenchmarkDotNet reports the other two reads as ratios to this one.
    /// </summary>
    [Benchmark(Baseline = true)]
    public TenPlayerState.State NewtonsoftTyped() => TenPlayerState.FromJson(m_Json);

    [Benchmark]
    public TenPlayerState.State SystemTextJsonGenerated() => TenPlayerState.FromJsonGenerated(m_Json);

    /// <summary>
    /// Returns nothing because the result lands in the client's own objects, and each call reads
    /// the same bytes into the same client again.
    /// </summary>
    [Benchmark]
    public void ClientReader() => m_Serializer.DeserializeServerData(m_Message);
}
