using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Engine.UI;
using Fennick.TestFixtures.Match;
using Fennick.UI.PlayerControl;
using FB = Fennick.FlatBuffers;
using Timer = Fennick.UI.Elements.Timer;

namespace Benchmarks.Match;

/// <summary>
/// A match HUD frame with both feeds releasing a line every 0.3 s and moving the others up, the score bar's flags in
/// a transition that never ends (the lead changes every 3 s, the switch takes 4 s) and the reload countdown running,
/// its tenths written every frame. After warm-up a frame allocates nothing, the countdown's texts included.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class ActionHudFrameBenchmark
{
    private static readonly string[] s_Names = ["Ann", "Bob", "Cleo", "Dan", "Eve", "Finn"];

    private HeadlessHost m_Host = null!;
    private ActionHudBuilder m_Hud = null!;
    private Timer m_ReloadTimer = null!;
    private int m_Frame;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        Screen.SetSize(1280, 720);
        var canvas = new SceneObject("Hud", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        m_ReloadTimer = new SceneObject("ReloadTimer").AddComponent<Timer>();
        m_Hud = ActionHudBuilder.Build(canvas.transform, m_ReloadTimer);
        m_Hud.killFeed.m_IterationDuration = 0.3f;
        m_Hud.joined.m_IterationDuration = 0.3f;
        m_Hud.scoreBar.m_SwitchTime = 4f;
        // the texts of a few runs are made once; then every countdown text is one already made
        for (int i = 0; i < 400; i++)
            Frame();
        Console.WriteLine($"// lines in use {m_Hud.killFeed.activeNotifications}, flags changing {m_Hud.scoreBar.alphaIsChanging}, countdown running {m_ReloadTimer.IsRunning()}");
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Reset();

    [Benchmark]
    public void Frame()
    {
        m_Frame++;
        if (m_Frame % 9 == 1)
        {
            var name = s_Names[m_Frame % s_Names.Length];
            m_Hud.killFeed.AddNotificationToQueue(name, s_Names[(m_Frame + 1) % s_Names.Length], 1, FB.TeamType.Red, FB.TeamType.Blue);
            m_Hud.joined.AddNotificationToQueue(name, (m_Frame & 2) == 0 ? FB.TeamType.Red : FB.TeamType.Blue);
        }
        if (m_Frame % 90 == 1)
        {
            // the lead changes hands, so a flag transition is always under way
            var leader = m_Hud.scores[(m_Frame / 90) % 2];
            leader.value += 50;
            m_ReloadTimer.StartTimer(2.9f);
        }
        m_Host.Step();
    }
}
