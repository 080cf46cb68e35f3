/*
 * Checks the animators that move a display event towards a target event over time, and the
 * sequential one that does so for several pairs in turn. Rig and Make wire an animator with a
 * linear curve, so the displayed value can be worked out from elapsed time. Tests write the
 * target, step the host and then look at the display, the finished event and the animator's
 * running state.
 */
using Engine;
using Fennick.Configs;
using SOEvents;
using static Game.Tests.Events.Logic.LogicRig;

namespace Game.Tests.Events.Logic;

public class AnimatorTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    private static CurveVariable Linear()
    {
        var curve = ConfigAsset.Create<CurveVariable>();
        // Straight from (0, 0) to (1, 1) with slope 1, so after half the duration half of the
        // change is shown.
        curve.m_Value = new AnimationCurve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));
        return curve;
    }

    /// <summary>
    /// The target begins at start while the display begins at the type's default. A start of 100
    /// therefore also shows that the animator brings the display to the target on its own when set
    /// up.
    /// </summary>
    private static (TEvent target, TEvent display, SOEvent finished, TAnimator animator) Rig<TAnimator, TEvent, T>(T start, float duration,
        ValueAnimator<T, TEvent>.AnimateOn on = ValueAnimator<T, TEvent>.AnimateOn.Both)
        where TAnimator : ValueAnimator<T, TEvent> where TEvent : BaseEvent<T>
    {
        var target = Channel<TEvent, T>(start);
        var display = Channel<TEvent, T>(default!);
        var finished = ConfigAsset.Create<SOEvent>();
        var animator = Make<TAnimator>(("m_ValueEvent", target), ("m_DisplayEvent", display), ("m_OnAnimationFinished", finished),
            ("m_Curve", Linear()), ("m_Duration", duration), ("m_AnimateOn", on));
        return (target, display, finished, animator);
    }

    [Fact]
    public void ALongAnimatorEndsOnTheExactTarget()
    {
        var (target, display, finished, _) = Rig<LongValueAnimator, LongEvent, long>(0, 1f);
        var raises = new Raises(finished);
        // This number is above 2^24, where a float can no longer hold every integer, so passing
        // the end value through a float could miss it.
        target.value = 123_456_789L;
        m_Host.StepSeconds(1.2f);
        Assert.Equal(123_456_789L, display.value);
        Assert.Equal(1, raises.count);

        // Just below 2^53, the limit up to which a double holds every integer; the end value must
        // still match to the last digit.
        target.value = 9_007_199_254_740_000L;
        m_Host.StepSeconds(1.2f);
        Assert.Equal(9_007_199_254_740_000L, display.value);
    }

    [Fact]
    public void AnIntAnimatorTruncatesOnTheWayAndEndsExactlyOnce()
    {
        var (target, display, finished, _) = Rig<IntValueAnimator, IntEvent, int>(0, 1f);
        var raises = new Raises(finished);
        var shown = new List<int>();
        // Registered before the target changes, so every displayed step is kept and can be checked
        // for rising order, values in between and a last value of 10.
        display.Register(() => shown.Add(display.value));
        target.value = 10;
        m_Host.StepSeconds(1.5f);
        Assert.Equal(10, display.value);
        Assert.Equal(1, raises.count);
        Assert.True(shown.SequenceEqual(shown.OrderBy(v => v)), string.Join(",", shown));
        Assert.Contains(shown, v => v > 0 && v < 10);
        Assert.Equal(10, shown[^1]);
    }

    [Fact]
    public void AChangeAgainstTheAnimatedDirectionJumps()
    {
        var (target, display, _, animator) = Rig<IntValueAnimator, IntEvent, int>(100, 1f, ValueAnimator<int, IntEvent>.AnimateOn.Increase);
        Assert.Equal(100, display.value);
        // Only increases are animated here, so the drop from 100 to 80 has to be on display before
        // any frame is stepped.
        target.value = 80;
        Assert.Equal(80, display.value);
        Assert.False(animator.animating);
    }

    [Fact]
    public void ATargetWithinTheToleranceChangesNothing()
    {
        var (target, display, _, animator) = Rig<FloatValueAnimator, FloatEvent, float>(5f, 1f);
        // Created after the rig, so raises made while the display settled on 5 are not counted.
        var raises = new Raises(display);
        // This is a different float from 5, about 0.000001 away, so only a tolerance in the
        // comparison keeps the animator idle.
        target.value = 5.000001f;
        m_Host.StepFrames(3);
        Assert.False(animator.animating);
        Assert.Equal(0, raises.count);
    }

    [Fact]
    public void ANewTargetContinuesFromWhatIsShownAndForceFinishJumps()
    {
        var target = Channel<FloatEvent, float>(0f);
        var display = Channel<FloatEvent, float>(0f);
        var force = ConfigAsset.Create<SOEvent>();
        // Wired by hand because Rig has no force-finish event.
        var animator = Make<FloatValueAnimator>(("m_ValueEvent", target), ("m_DisplayEvent", display), ("m_ForceFinish", force),
            ("m_Curve", Linear()), ("m_Duration", 1f));
        target.value = 10f;
        m_Host.StepSeconds(0.5f);
        float halfway = display.value;
        // Linear progress gives about 5 of 10 at this point; the margin allows for frame rounding.
        Assert.InRange(halfway, 4f, 6f);
        target.value = 20f;
        m_Host.Step();
        // The new run goes from about 5 to 20, and 1.5 is a tenth of that distance. Starting over
        // from 0 would fall below the lower bound, and jumping to the target would exceed the
        // upper one.
        Assert.InRange(display.value, halfway, halfway + 1.5f);
        Assert.True(animator.animating);

        force.Raise();
        // No frame is stepped after the raise, so the jump to 20 has to happen within the raise
        // itself.
        Assert.Equal(20f, display.value);
        Assert.False(animator.animating);
    }

    [Fact]
    public void ASequenceSharesItsTimeByTheSizeOfEachChange()
    {
        var pairs = new[] { 10f, 0f, 30f }.Select(change => new SequentialFloatValueAnimator.EventPair
        {
            m_ValueEvent = Channel<FloatEvent, float>(0f),
            m_DisplayEvent = Channel<FloatEvent, float>(0f),
        }).ToArray();
        var increase = ConfigAsset.Create<SOEvent>();
        var animator = Make<SequentialFloatValueAnimator>(("m_EventPairs", pairs), ("m_AnimationTime", 2f),
            ("m_AnimateIncrease", increase), ("m_AnimateDecrease", ConfigAsset.Create<SOEvent>()));
        m_Host.Step();
        pairs[0].m_ValueEvent.value = 10f;
        pairs[2].m_ValueEvent.value = 30f;
        // The changes are 10, 0 and 30, so of the 2 s the first pair gets 10/40, or 0.5 s, the
        // second none and the third 1.5 s.
        increase.Raise();

        m_Host.StepSeconds(0.4f);
        // After 0.4 s of its 0.5 s the first pair shows about 8, and the third has not begun.
        Assert.InRange(pairs[0].m_DisplayEvent.value, 7f, 9.5f);
        Assert.Equal(0f, pairs[2].m_DisplayEvent.value);
        m_Host.StepSeconds(0.2f);
        Assert.Equal(10f, pairs[0].m_DisplayEvent.value);
        // At 0.6 s the third pair has run for about 0.1 s of its 1.5 s, which gives roughly 2 of
        // 30.
        Assert.InRange(pairs[2].m_DisplayEvent.value, 0.1f, 5f);
        // This brings the total to 2.1 s, just past the 2 s of the whole sequence.
        m_Host.StepSeconds(1.5f);
        Assert.False(animator.running);
        Assert.Equal(30f, pairs[2].m_DisplayEvent.value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASequenceWithoutPairsStaysIdleOnARequest(bool increase)
    {
        var up = ConfigAsset.Create<SOEvent>();
        var down = ConfigAsset.Create<SOEvent>();
        var animator = Make<SequentialFloatValueAnimator>(("m_EventPairs", System.Array.Empty<SequentialFloatValueAnimator.EventPair>()),
            ("m_AnimationTime", 1f), ("m_AnimateIncrease", up), ("m_AnimateDecrease", down));
        m_Host.Step();
        // Capture starts after the set-up step, so only errors logged by the request and the
        // following frames count.
        using var log = Log.Capture();

        (increase ? up : down).Raise();
        m_Host.StepFrames(3);

        Assert.False(animator.running);
        Assert.Empty(log.Errors);
    }
}
