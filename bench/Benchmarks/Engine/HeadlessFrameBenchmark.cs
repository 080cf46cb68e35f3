using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;

namespace Benchmarks.Engine;

/// <summary>One steady headless frame: an empty scene, and 100 or 1,000 components with <c>Update</c> and <c>LateUpdate</c>.</summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class HeadlessFrameBenchmark
{
    public sealed class Ticker : SceneComponent
    {
        public int updates;
        public int lateUpdates;

        protected override void Update() => updates++;

        protected override void LateUpdate() => lateUpdates++;
    }

    [Params(0, 100, 1000)]
    public int Components;

    private HeadlessHost m_Host = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost(1f / 60f);
        for (var i = 0; i < Components; i++)
        {
            new SceneObject($"Ticker {i}").AddComponent<Ticker>();
        }
        // past every Start and the first frame's one-off work
        m_Host.StepFrames(3);
    }

    [Benchmark]
    public void Frame() => m_Host.Step();
}
