/*
 * Listens to the completion flags of the benchmarks and, when one is raised, looks at all of them
 * again. The lowest average among the completed ones decides whether the shared scaling index is
 * overwritten.
 */
using Engine;
using SOEvents;

namespace Fennick.Resolution;

/// <summary>Lowers the resolution choice to a fallback when a finished frame-rate measurement stays under the limit.</summary>
public class ResolutionBenchmark : SceneComponent
{
    [Serializable]
    public class BenchmarkInfo
    {
        public BoolEvent? m_BenchmarkCompleted;
        public IntEvent? m_FpsAvg;
    }

    [SerializeField] private int m_FPSLimit = 30;
    /// <summary>
    /// Written as a plain index, so the percentages list must keep the order of the enum: Percent75
    /// writes 1.
    /// </summary>
    [SerializeField] private ResolutionSettings.EResolutionOptions m_ResolutionOption = ResolutionSettings.EResolutionOptions.Percent75;
    [SerializeField] private IntEvent? m_ResolutionScalingIndex;
    [SerializeField] private BenchmarkInfo[] m_Benchmarks = Array.Empty<BenchmarkInfo>();

    protected override void Awake()
    {
        foreach (var benchmark in m_Benchmarks)
            benchmark?.m_BenchmarkCompleted?.Register(BenchmarkFinished);
    }

    protected override void OnDestroy()
    {
        foreach (var benchmark in m_Benchmarks)
            benchmark?.m_BenchmarkCompleted?.Unregister(BenchmarkFinished);
    }

    public void BenchmarkFinished()
    {
        // Starting at the limit means only a lower average can change it. With a limit of 30,
        // averages of 45 and 28 give 28 and lower the choice; exactly 30 does not.
        int lowest = m_FPSLimit;
        foreach (var benchmark in m_Benchmarks)
        {
            if (benchmark?.m_BenchmarkCompleted is { value: true } && benchmark.m_FpsAvg != null)
                lowest = Math.Min(lowest, benchmark.m_FpsAvg.value);
        }
        // the next apply request uses the lowered choice
        if (lowest < m_FPSLimit && m_ResolutionScalingIndex != null)
            m_ResolutionScalingIndex.value = (int)m_ResolutionOption;
    }
}
