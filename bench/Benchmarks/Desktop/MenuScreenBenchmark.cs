using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Desktop.Rendering;
using Engine;
using Engine.UI;
using Raylib_cs;

namespace Benchmarks.Desktop;

/// <summary>
/// One frame of the menu-like screen in a real (hidden) window: the engine's step, the 3D pass and the canvases, and the
/// buffer swap. Idle, and while a finger drags the list up and down. Needs a display (run under <c>xvfb-run -a</c>).
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class MenuScreenBenchmark
{
    private const int Width = 1280;
    private const int Height = 720;

    [Params(200, 1000)]
    public int Rows;

    private EngineHost m_Host = null!;
    private Vector2 m_Finger;
    private int m_Frame;

    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetupIdle() => Setup(false);

    [GlobalSetup(Target = nameof(ScrollingFrame))]
    public void SetupScrolling() => Setup(true);

    private void Setup(bool drag)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "menu benchmark");
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("no window: run under a display (xvfb-run -a)");
        }
        Raylib.SetTargetFPS(0);
        m_Host = new HeadlessHost(1f / 60f);
        Screen.SetSize(Width, Height);
        var scroll = MenuScreen.Build(Rows);
        // the pointer rests over the list
        var centre = scroll.viewport.GetWorldBox().center;
        InputInjection.MouseMove(centre);
        for (var i = 0; i < 5; i++)
        {
            Frame();
        }
        if (drag)
        {
            m_Finger = centre;
            InputInjection.TouchDown(0, m_Finger);
            for (var i = 0; i < 20; i++)
            {
                Drag();
                Frame();
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Shutdown();
        Raylib.CloseWindow();
    }

    [Benchmark]
    public void IdleFrame() => Frame();

    [Benchmark]
    public void ScrollingFrame()
    {
        Drag();
        Frame();
    }

    // up and down by 4 pixels a frame, turning every 150 frames
    private void Drag()
    {
        m_Frame++;
        m_Finger.Y += (m_Frame / 150) % 2 == 0 ? 4f : -4f;
        InputInjection.TouchMove(0, m_Finger);
    }

    private void Frame()
    {
        m_Host.Step(1f / 60f);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        SceneView.DrawFrame(Width, Height);
        Raylib.EndDrawing();
    }
}
