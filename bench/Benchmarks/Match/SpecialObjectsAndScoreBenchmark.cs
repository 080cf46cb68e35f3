using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick;
using Fennick.Configs;
using Fennick.TestFixtures.Match;
using FB = Fennick.FlatBuffers;

namespace Benchmarks.Match;

/// <summary>
/// A match frame at 30 Hz of the seasonal objects and the score panel over the game's content: the match client reads
/// a state message naming 30 objects (each placed again and given its health) every frame, and every 60th frame a
/// burst of 10 score events reaches the score panel, whose lines then leave one per iteration. After warm-up a frame
/// allocates nothing but the text of a score line when one appears.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class SpecialObjectsAndScoreBenchmark
{
    private const int Objects = 30;

    private HeadlessHost m_Host = null!;
    private ClientSerializer m_Serializer = null!;
    private PlayerStatisticsData m_Statistics = null!;
    private ClientSpecialObjectManager m_Manager = null!;
    private byte[] m_State = null!;
    private int m_Frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.consoleEnabled = false;
        Log.SetChannelEnabled(GameClient.LogChannel, false);
        m_Host = new HeadlessHost();
        ContentTypeRegistry.AddAssembly(typeof(ClientSpecialObjectManager).Assembly);
        var errors = ContentSystem.Initialize(new ContentOptions { root = ContentRoot.Find(), cacheRoot = Path.Combine(Path.GetTempPath(), "fennick-bench-special-objects") });
        if (errors.Count > 0)
            throw new InvalidOperationException(string.Join(Environment.NewLine, errors));
        var assets = ContentSystem.assets;
        m_Statistics = assets.Find<PlayerStatisticsData>("PlayerStatistics")!;

        var root = new SceneObject("MatchClient");
        root.SetActive(false);
        m_Manager = SpecialObjectsBuilder.Build(assets);
        root.AddComponent<GameClient>();
        m_Serializer = root.AddComponent<ClientSerializer>();
        var view = root.AddComponent<MatchView>();
        view.m_SpecialObjects = m_Manager;
        view.m_PlayerStatistics = m_Statistics;
        root.SetActive(true);
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        ScorePanelBuilder.Build(canvas.transform, assets, iterationDuration: 0.1f);
        m_Host.Step();

        m_State = State();
        for (int i = 0; i < 600; i++)
            Frame();
        // where a frame's bytes go, for the report
        long start = GC.GetAllocatedBytesForCurrentThread();
        m_Serializer.DeserializeServerData(m_State);
        long read = GC.GetAllocatedBytesForCurrentThread();
        m_Host.Step();
        long stepped = GC.GetAllocatedBytesForCurrentThread();
        Console.WriteLine($"// one frame: the state read {read - start} B, the frame step {stepped - read} B");
        int shown = m_Manager.shownObjects.Count;
        Console.WriteLine($"// {shown} objects shown, {m_Manager.sceneObject.GetComponentsInChildren<SpecialObject>(true).Length} made");
        if (shown != Objects)
            throw new InvalidOperationException("the objects are not all shown");
    }

    /// <summary>One state message whose common data names every object with its place and its health.</summary>
    private static byte[] State() => ServerMessages.SpecialObjects(Enumerable.Range(0, Objects)
        .Select(i => (i, (FB.SpecialObjectType)(i % 3), (Vector3?)new Vector3(i * 2f - 30f, 0f, 40f + i), i * 12f, (int?)80, FB.ActionType.None)).ToArray());

    [GlobalCleanup]
    public void Cleanup()
    {
        ContentSystem.Shutdown();
        m_Host.Reset();
    }

    [Benchmark]
    public void Frame()
    {
        m_Frame++;
        m_Serializer.DeserializeServerData(m_State);
        if (m_Frame % 60 == 0)
        {
            // head shot, body shot, assist, kill and spotting, then a kill with its streak and a revenge: ten lines
            m_Statistics.ParseScoreBitField(0b1L | 1L << 4 | 1L << 12 | 1L << 17 | 1L << 8);
            m_Statistics.ParseScoreBitField(1L << 17 | 1L << 8);
            m_Statistics.ParseScoreBitField(1L << 29);
        }
        m_Host.Step();
    }
}
