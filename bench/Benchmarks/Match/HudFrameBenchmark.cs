using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Engine.UI;
using Fennick.Configs.DataTypes.Events;
using Fennick.TestFixtures.Match;
using Fennick.UI.PlayerControl;
using Timer = Fennick.UI.Elements.Timer;

namespace Benchmarks.Match;

/// <summary>
/// A match HUD frame: 8 action buttons checking their timers, magazine and flags (greying out and back as their timers
/// run), the blood overlay fading from a hit every second, and 10 live arrows following a turning camera, refreshed by
/// new reports from their places. After warm-up a frame allocates nothing.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class HudFrameBenchmark
{
    private const int Buttons = 8;
    private const int Indicators = 10;

    private HeadlessHost m_Host = null!;
    private HudBuilder m_Hud = null!;
    private Camera m_Camera = null!;
    private readonly Timer[] m_Timers = new Timer[2];
    private readonly Vector3[] m_Attackers = new Vector3[Indicators];
    private AmmoEvent m_Ammo = null!;
    private int m_Frame;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        Screen.SetSize(1280, 720);
        m_Camera = new SceneObject("Camera").AddComponent<Camera>();
        m_Hud = HudBuilder.Build(m_Camera);
        m_Hud.damage.SetStatusMax(0, 100);
        for (int i = 0; i < m_Timers.Length; i++)
            m_Timers[i] = new SceneObject("Timer").AddComponent<Timer>();
        m_Ammo = ConfigAsset.Create<AmmoEvent>();
        m_Ammo.maxValue = 5;
        m_Ammo.value = 3;
        var flag = ConfigAsset.Create<SOEvents.BoolEvent>();
        var actions = new SceneObject("Actions", typeof(RectTransform));
        actions.transform.SetParent(m_Hud.root.transform, false);
        for (int i = 0; i < Buttons; i++)
        {
            var obj = new SceneObject("Button", typeof(RectTransform));
            obj.SetActive(false);
            obj.transform.SetParent(actions.transform, false);
            obj.AddComponent<Image>();
            obj.AddComponent<Button>();
            ButtonState state = (i % 3) switch
            {
                0 => HudBuilder.Wire(HudBuilder.Wire(obj.AddComponent<ButtonStateExtendsAmmo>(), "m_AmmoEvent", m_Ammo), "m_Invert", i % 2 == 0),
                1 => HudBuilder.Wire(obj.AddComponent<ButtonStateExtendsEvent>(), "m_OverrideEvent", flag),
                _ => obj.AddComponent<ButtonState>(),
            };
            HudBuilder.Wire(state, "m_Timers", m_Timers);
            obj.SetActive(true);
        }
        for (int i = 0; i < Indicators; i++)
            m_Attackers[i] = new Vector3((i - 5) * 12f, i % 3, 40f + i * 5f);
        for (int i = 0; i < 300; i++)
            Frame();
        Console.WriteLine($"// {m_Hud.indicators.indicators.Count} arrow records, overlay alpha {m_Hud.overlay.alpha:F2}");
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Reset();

    [Benchmark]
    public void Frame()
    {
        m_Frame++;
        m_Camera.transform.rotation = EngineMath.EulerToQuaternion(new Vector3(0f, MathF.Sin(m_Frame * 0.01f) * 30f, 0f));
        if (m_Frame % 30 == 1)
        {
            m_Hud.damage.SetStatusValue(0, 100 - m_Frame % 90);
            m_Hud.animator.OnDamage(m_Hud.damage.GetRemainingPercentage(0));
            for (int i = 0; i < Indicators; i++)
                m_Hud.indicators.ShowIndicator(m_Attackers[i], 5f, -1);
        }
        // the fire timer runs for a third of each second: the buttons grey out and come back
        if (m_Frame % 30 == 5)
            m_Timers[0].StartTimer(0.3f);
        m_Host.Step();
    }
}
