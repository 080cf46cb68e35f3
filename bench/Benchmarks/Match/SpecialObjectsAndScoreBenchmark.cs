using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.PlayerControl;
using Google.FlatBuffers;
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
        var objects = new SceneObject("SpecialObjects");
        objects.SetActive(false);
        m_Manager = objects.AddComponent<ClientSpecialObjectManager>();
        objects.AddComponent<SpecialObjectTimeoutRespawn>();
        var fields = assets.Find<EnumType>("SpecialObjectFields")!;
        m_Manager.m_SpecialObjectsData = assets.Find<MetaObjectContainer>("SpecialObjects")!;
        m_Manager.m_TypeEnum = new EnumValue(fields, 0);
        m_Manager.m_AddressEnum = new EnumValue(fields, 1);
        m_Manager.m_SplashEnum = new EnumValue(fields, 2);
        m_Manager.m_Parent = objects.transform;
        root.AddComponent<GameClient>();
        m_Serializer = root.AddComponent<ClientSerializer>();
        var view = root.AddComponent<MatchView>();
        view.m_SpecialObjects = m_Manager;
        view.m_PlayerStatistics = m_Statistics;
        objects.SetActive(true);
        root.SetActive(true);
        ScorePanel(assets);
        m_Host.Step();

        m_State = State();
        for (int i = 0; i < 600; i++)
            Frame();
        int shown = m_Manager.shownObjects.Count;
        Console.WriteLine($"// {shown} objects shown, {objects.GetComponentsInChildren<SpecialObject>(true).Length} made");
        if (shown != Objects)
            throw new InvalidOperationException("the objects are not all shown");
    }

    /// <summary>A panel as the match scene holds it, with the content's configurations, texts and animators.</summary>
    private static void ScorePanel(AssetDatabase assets)
    {
        var panel = new SceneObject("ScorePanel", typeof(RectTransform));
        panel.SetActive(false);
        var total = panel.AddComponent<ScoreAnimator>();
        total.m_Animator1 = Line(panel, "Total1", assets, "ScoreTotalController", out total.m_TextField1);
        total.m_Animator2 = Line(panel, "Total2", assets, "ScoreTotalController", out total.m_TextField2);
        var lines = panel.AddComponent<ScoreChangeAnimator>();
        lines.m_ScoreTexts = new ScoreChangeAnimator.ScoreComponents[3];
        for (int i = 0; i < 3; i++)
        {
            lines.m_ScoreTexts[i] = new ScoreChangeAnimator.ScoreComponents();
            lines.m_ScoreTexts[i].m_Animator = Line(panel, "Line" + i, assets, "ScoreLineController", out lines.m_ScoreTexts[i].m_TextField);
        }
        var controller = panel.AddComponent<ScoreAnimationController>();
        controller.m_Score = total;
        controller.m_ScoreChange = lines;
        controller.m_IterationDuration = 0.1f;
        controller.m_ScoringAnimationData = Enum.GetValues<ScoreMaskUtils.MaskOffsets>()
            .Select(m => new ScoreAnimationController.ScoreAnimationData { m_MaskOffset = m }).ToArray();
        controller.m_ComboAnimationData = [new(), new()];
        var score = panel.AddComponent<Score>();
        score.m_Animation = controller;
        score.m_PlayerStatisticsData = assets.Find<PlayerStatisticsData>("PlayerStatistics")!;
        score.m_ScoringConfig = assets.Find<ScoringConfig>("MatchScoring")!;
        score.m_UnderlevelScoringConfig = assets.Find<ScoringConfig>("MatchScoringUnderlevel")!;
        score.m_BattleMedalsConfig = assets.Find<BattleMedalsConfig>("BattleMedals")!;
        panel.SetActive(true);
    }

    private static Animator Line(SceneObject panel, string name, AssetDatabase assets, string controller, out Text text)
    {
        var line = new SceneObject(name, typeof(RectTransform));
        line.transform.SetParent(panel.transform, false);
        line.AddComponent<CanvasGroup>();
        var animator = line.AddComponent<Animator>();
        animator.controller = assets.Find<AnimatorController>(controller)!;
        text = line.AddComponent<Text>();
        return animator;
    }

    /// <summary>One state message whose common data names every object with its place and its health.</summary>
    private static byte[] State()
    {
        var b = new FlatBufferBuilder(4096);
        var list = new Offset<FB.SpecialObjectData>[Objects];
        for (int i = 0; i < Objects; i++)
        {
            var position = FB.FloatArray.CreateFloatArray(b, FB.FloatArray.CreateDataVector(b, [i * 2f - 30f, 0f, 40f + i]));
            var rotation = FB.FloatArray.CreateFloatArray(b, FB.FloatArray.CreateDataVector(b, [0f, i * 12f, 0f]));
            FB.PlayerSpawn.StartPlayerSpawn(b);
            FB.PlayerSpawn.AddPosition(b, position);
            FB.PlayerSpawn.AddRotation(b, rotation);
            var spawn = FB.PlayerSpawn.EndPlayerSpawn(b);
            FB.PlayerStatus.StartPlayerStatus(b);
            FB.PlayerStatus.AddHealth(b, FB.Integer.CreateInteger(b, 80));
            FB.PlayerStatus.AddCause(b, FB.ActionType.None);
            var status = FB.PlayerStatus.EndPlayerStatus(b);
            list[i] = FB.SpecialObjectData.CreateSpecialObjectData(b, i, spawn, status, (FB.SpecialObjectType)(i % 3));
        }
        var objects = FB.CommonData.CreateSpecialObjectsVector(b, list);
        b.Finish(FB.CommonData.CreateCommonData(b, FB.ActionType.None, default, default, default, objects).Value);
        var common = b.SizedByteArray();
        var outer = new FlatBufferBuilder(4096);
        var block = FB.ServerData.CreateCommonDataVectorBlock(outer, common);
        FB.ServerData.StartServerData(outer);
        FB.ServerData.AddCommonData(outer, block);
        outer.Finish(FB.ServerData.EndServerData(outer).Value);
        return outer.SizedByteArray();
    }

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
