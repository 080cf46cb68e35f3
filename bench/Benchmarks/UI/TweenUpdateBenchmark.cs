using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.UI.Elements;

namespace Benchmarks.UI;

/// <summary>
/// One frame of 10,000 running alpha tweens against one frame of 10,000 components that lerp the same alpha by
/// hand, both on the engine's frame loop; and the start of a warmed tween.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class TweenUpdateBenchmark
{
    private const int Count = 10_000;

    /// <summary>The plain lerp: the same progress step and alpha write, without a curve or channels.</summary>
    public sealed class PlainLerp : SceneComponent
    {
        public CanvasGroup group = null!;
        public float duration;
        private float m_Progress;

        protected override void Update()
        {
            m_Progress += Time.deltaTime / duration;
            group.alpha = m_Progress;
        }
    }

    private HeadlessHost m_Host = null!;
    private AlphaAnimator m_Warmed = null!;

    [GlobalSetup(Target = nameof(PlainLerps))]
    public void SetupLerps() => Setup(tweens: false);

    [GlobalSetup(Targets = new[] { nameof(RunningTweens), nameof(StartWarmedTween) })]
    public void SetupTweens() => Setup(tweens: true);

    // Each benchmark runs in a process of its own, so each builds only the objects it measures.
    private void Setup(bool tweens)
    {
        m_Host = new HeadlessHost(1f / 60f);
        var data = ConfigAsset.Create<AlphaAnimationData>();
        // Long enough that every tween keeps running through the whole measurement.
        data.m_Duration = 1e9f;
        data.m_Curve = ConfigAsset.Create<CurveVariable>();
        data.m_Curve.m_Value = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

        var root = new SceneObject(tweens ? "tweens" : "lerps");
        var dataField = typeof(BaseUIAnimator<AlphaAnimationData>).GetField("m_AnimationData", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var groupField = typeof(AlphaAnimator).GetField("m_CanvasGroup", BindingFlags.Instance | BindingFlags.NonPublic)!;
        for (int i = 0; i < Count; i++)
        {
            var obj = new SceneObject(tweens ? "tween" : "lerp");
            obj.SetActive(false);
            obj.transform.SetParent(root.transform);
            var group = obj.AddComponent<CanvasGroup>();
            if (tweens)
            {
                var animator = obj.AddComponent<AlphaAnimator>();
                dataField.SetValue(animator, data);
                groupField.SetValue(animator, group);
                if (i == 0)
                    m_Warmed = animator;
            }
            else
            {
                var lerp = obj.AddComponent<PlainLerp>();
                lerp.group = group;
                lerp.duration = data.m_Duration;
            }
            obj.SetActive(true);
        }
        m_Host.Step();
        foreach (var animator in root.GetComponentsInChildren<AlphaAnimator>())
            animator.ForwardsAnimationStart();
        m_Host.Step();
    }

    [Benchmark(Baseline = true)]
    public void PlainLerps() => m_Host.Step();

    [Benchmark]
    public void RunningTweens() => m_Host.Step();

    [Benchmark]
    public void StartWarmedTween() => m_Warmed.ForwardsAnimationStart();
}
