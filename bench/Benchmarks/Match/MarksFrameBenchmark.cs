using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Fennick.TestFixtures.Match;
using Fennick.UI.PlayerControl;

namespace Benchmarks.Match;

/// <summary>
/// A match frame with 16 marks over enemies and 16 edge arrows toward them, seen from a camera that moves and turns
/// every frame (so every mark is placed and scaled again): half the marks fill with a progress that rises and starts
/// over, half are complete. After warm-up a frame allocates nothing.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class MarksFrameBenchmark
{
    private const int Marks = 16;

    private HeadlessHost m_Host = null!;
    private MarksBuilder m_Marks = null!;
    private Camera m_Camera = null!;
    private int m_Frame;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        Screen.SetSize(1280, 720);
        m_Camera = new SceneObject("Camera").AddComponent<Camera>();
        m_Camera.fieldOfView = 40f;
        m_Marks = MarksBuilder.Build(m_Camera, poolSize: Marks);
        for (int id = 0; id < Marks; id++)
        {
            var slot = new SceneObject("Enemy").transform;
            slot.position = new Vector3((id - Marks / 2) * 6f, 0f, 40f + id * 4f);
            m_Marks.handler.InitializeMark(id, slot, id % 2);
            if (id % 2 == 0)
                m_Marks.handler.ShowMark(id);
            m_Marks.indicators.ShowIndicator(slot.position, float.MaxValue, id);
        }
        for (int i = 0; i < 300; i++)
            Frame();
        int visible = 0, shown = 0;
        for (int id = 0; id < Marks; id++)
        {
            visible += m_Marks.handler.IsMarkVisible(id) ? 1 : 0;
            shown += m_Marks.indicators.GetIndicatorById(id)?.m_Indicator is MarkIndicator { arrowShown: true } ? 1 : 0;
        }
        Console.WriteLine($"// {visible} marks visible, {m_Marks.indicators.indicators.Count} arrows ({shown} shown)");
        if (visible != Marks || m_Marks.indicators.indicators.Count != Marks)
            throw new InvalidOperationException("the marks or arrows are not all in place");
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Reset();

    [Benchmark]
    public void Frame()
    {
        m_Frame++;
        float t = m_Frame * 0.02f;
        m_Camera.transform.SetPositionAndRotation(new Vector3(MathF.Sin(t) * 3f, 1.5f, MathF.Cos(t) * 3f),
            EngineMath.EulerToQuaternion(new Vector3(0f, MathF.Sin(t * 0.5f) * 60f, 0f)));
        m_Camera.fieldOfView = 40f - (m_Frame % 20);
        // the odd marks: a progress that rises over 40 frames, then starts over from an emptied fill
        float progress = (m_Frame % 40 + 1) / 41f;
        for (int id = 1; id < Marks; id += 2)
            m_Marks.handler.SetMarkProgress(id, progress);
        m_Host.Step();
    }
}
