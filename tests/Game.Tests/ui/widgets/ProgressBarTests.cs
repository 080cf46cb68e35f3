/*
 * Exercises the progress bar, the components that animate, colour or pulse it, and the timed
 * source that writes progress to a channel. Bar() wires a bar to a child fill image and leaves it
 * inactive, so a test can add further components before it activates the object and steps the
 * host. Animation results are worked out from frame counts or seconds stepped on the host. Dispose
 * resets whichever host the test holds at its end.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick.UI.Elements;
using Game.Tests.Events;
using SOEvents;

namespace Game.Tests.UI.Widgets;

public class ProgressBarTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the frame-counting test replaces it with a host that has a fixed step
    /// of its own.
    /// </summary>
    private HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// Returns the object inactive: the caller must call SetActive(true) once its extra components
    /// and listeners are in place.
    /// </summary>
    private static (ProgressBar bar, Image fill, SceneObject obj) Bar(ProgressBar.EImageType type = ProgressBar.EImageType.Filled,
        ProgressBar.EOrigin origin = ProgressBar.EOrigin.Left, float max = 1f, float step = 0.001f, float value = 0f)
    {
        var obj = UiKit.Inactive("bar", rect: true);
        var fill = UiKit.RectObject("fill", obj.transform).AddComponent<Image>();
        var bar = obj.AddComponent<ProgressBar>()
            .Set("m_Fill", fill).Set("m_ImageType", type).Set("m_Direction", origin).Set("m_MaxValue", max).Set("m_StepSize", step).Set("m_Value", value);
        return (bar, fill, obj);
    }

    /// <summary>
    /// Each row gives the scale at half progress and the pivot. Only the axis of growth is halved,
    /// and the pivot sits on the origin edge so that this edge stays put while the other one moves.
    /// </summary>
    public static TheoryData<ProgressBar.EOrigin, Vector3, Vector2> ScaledOrigins() => new()
    {
        { ProgressBar.EOrigin.Left, new Vector3(0.5f, 1f, 0f), new Vector2(0f, 0.5f) },
        { ProgressBar.EOrigin.Right, new Vector3(0.5f, 1f, 0f), new Vector2(1f, 0.5f) },
        { ProgressBar.EOrigin.Bottom, new Vector3(1f, 0.5f, 0f), new Vector2(0.5f, 0f) },
        { ProgressBar.EOrigin.Top, new Vector3(1f, 0.5f, 0f), new Vector2(0.5f, 1f) },
    };

    [Theory]
    [MemberData(nameof(ScaledOrigins))]
    public void AScaledBarGrowsFromItsOrigin(ProgressBar.EOrigin origin, Vector3 scale, Vector2 pivot)
    {
        var (bar, fill, obj) = Bar(ProgressBar.EImageType.Scaled, origin);
        obj.SetActive(true);
        bar.progress = 0.5f;
        Assert.Equal(scale, fill.rectTransform.localScale);
        Assert.Equal(pivot, fill.rectTransform.pivot);
    }

    /// <summary>
    /// These image types show progress through fillAmount, so the scale must remain one. With a
    /// maximum of 1, value 0.3 is also the share.
    /// </summary>
    [Theory]
    [InlineData(ProgressBar.EImageType.Filled)]
    [InlineData(ProgressBar.EImageType.Sliced)]
    public void FilledAndSlicedBarsSetTheFillAmount(ProgressBar.EImageType type)
    {
        var (bar, fill, obj) = Bar(type);
        obj.SetActive(true);
        bar.value = 0.3f;
        Assert.Equal(0.3f, fill.fillAmount, 4);
        Assert.Equal(Vector3.One, fill.rectTransform.localScale);
    }

    /// <summary>
    /// Two colours are kept apart. Setting originalColor notifies listeners and is remembered,
    /// while setting color only repaints the fill, so an effect can tint it without losing the
    /// base.
    /// </summary>
    [Fact]
    public void TheBaseColourReachesTheFillAndItsListenersWhileTheFillColourAloneDoesNot()
    {
        var (bar, fill, obj) = Bar();
        obj.SetActive(true);
        var told = new List<Color>();
        bar.RegisterColorChanged(told.Add);
        bar.originalColor = Color.Red;
        bar.color = Color.Blue;
        Assert.Equal(new[] { Color.Red }, told);
        Assert.Equal((Color.Red, Color.Blue), (bar.originalColor, fill.color));
    }

    /// <summary>
    /// The maximum is 100, so the values in the animation tests can be read as percentages.
    /// </summary>
    private (ProgressBarAnimator animator, ProgressBar bar) Animated(float value)
    {
        var (bar, _, obj) = Bar(max: 100f, value: value);
        var animator = obj.AddComponent<ProgressBarAnimator>();
        obj.SetActive(true);
        return (animator, bar);
    }

    [Fact]
    public void TheAnimatorMovesTheBarLinearlyOnUnscaledTime()
    {
        var (animator, bar) = Animated(100f);
        // With scaled time stopped, the bar can only move if the animator uses unscaled time.
        Time.timeScale = 0f;
        animator.SetValue(80f, true);
        m_Host.StepFrames(3);
        // A run takes 15 frames here: 100 - 20 * 3 / 15 = 96. The 20 frames that follow go past
        // the end, where the bar has to rest on the target exactly.
        Assert.Equal(96f, bar.value, 2);
        m_Host.StepFrames(20);
        Assert.Equal(80f, bar.value);
        Assert.False(animator.isRunning);
    }

    [Fact]
    public void TheSameTargetAgainDuringARunKeepsItsCourse()
    {
        var (animator, bar) = Animated(100f);
        animator.SetValue(80f, true);
        m_Host.StepFrames(6);
        Assert.Equal(92f, bar.value, 2);

        // Within 0.01 of the target: ignored, and the start value stays, so the bar does not jump.
        animator.SetValue(80.005f, true);
        m_Host.Step();
        // Frame 7 of the first run, about 90.67. A run restarted from 92 would only have reached
        // about 91.2.
        Assert.Equal(100f - 20f * 7f / 15f, bar.value, 2);
        m_Host.StepFrames(10);
        Assert.Equal(80f, bar.value);
    }

    /// <summary>
    /// A retarget gets a full run of its own, so 15 frames after the call the bar is exactly on 40.
    /// Passing false as the second argument sets the value at once and ends the run, and later
    /// frames must not pull it back toward 90.
    /// </summary>
    [Fact]
    public void ANewTargetDuringARunStartsFromTheShownValueAndAJumpStopsTheRun()
    {
        var (animator, bar) = Animated(100f);
        animator.SetValue(80f, true);
        m_Host.StepFrames(6);
        animator.SetValue(40f, true);
        m_Host.StepFrames(15);
        Assert.Equal(40f, bar.value);

        animator.SetValue(90f, true);
        m_Host.StepFrames(3);
        animator.SetValue(50f, false);
        Assert.Equal(50f, bar.value, 3);
        Assert.False(animator.isRunning);
        m_Host.StepFrames(5);
        Assert.Equal(50f, bar.value, 3);
    }

    /// <summary>
    /// Opaque at both ends, with red at 0 and green at 1. Each call builds a new gradient, so tests
    /// can compute expected colours from their own copy.
    /// </summary>
    internal static Gradient RedToGreen()
    {
        var gradient = new Gradient();
        gradient.SetKeys(
            new[] { new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Green, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
        return gradient;
    }

    [Fact]
    public void AGradientColoursTheBarByItsProgress()
    {
        var (bar, fill, obj) = Bar();
        obj.AddComponent<ProgressBarGradient>().Set("m_Slider", bar).Set("m_Gradient", RedToGreen());
        var told = new List<Color>();
        bar.RegisterColorChanged(told.Add);
        obj.SetActive(true);
        // Drops notifications raised while the object was enabled, so that exactly one is expected
        // for the progress change.
        told.Clear();
        bar.progress = 0.2f;
        var expected = RedToGreen().Evaluate(0.2f);
        Assert.Equal(new[] { expected }, told);
        Assert.Equal(expected, fill.color);
    }

    /// <summary>
    /// The threshold is inclusive: 0.3 does not pulse, 0.25 does. The pulse then swings between the
    /// gradient's colour at the current progress and the bar's last base colour, taking
    /// m_PulseDuration for each direction.
    /// </summary>
    [Fact]
    public void APulseStartsAtItsThresholdAndBlendsWithTheLastBaseColour()
    {
        var (bar, fill, obj) = Bar();
        var pulse = obj.AddComponent<ProgressBarPulse>()
            .Set("m_Slider", bar).Set("m_PulseGradient", RedToGreen()).Set("m_PulseThreshhold", 0.25f).Set("m_PulseDuration", 0.5f);
        obj.SetActive(true);
        bar.progress = 0.3f;
        Assert.False(pulse.isPulsing);
        bar.progress = 0.25f;
        Assert.True(pulse.isPulsing);

        // No base colour yet: the first half blends toward transparent black.
        var pulseColour = RedToGreen().Evaluate(0.25f);
        m_Host.StepSeconds(0.5f);
        Assert.Equal(Color.Clear, fill.color);
        bar.originalColor = Color.Blue;
        // Half of the 0.5 second swing back. A range is used because the frame steps need not hit
        // the midpoint exactly.
        m_Host.StepSeconds(0.25f);
        // About halfway from the new base colour to the pulse colour.
        Assert.InRange(fill.color.r, pulseColour.r * 0.4f, pulseColour.r * 0.6f);
        Assert.InRange(fill.color.b, 0.4f, 0.6f);
    }

    /// <summary>
    /// Each frame adds (1 / 60) / 2 = 1 / 120. One opening write of 0 and 120 steps make 121
    /// writes; rounding in the sum may cost one more, so 122 is allowed and the last value may
    /// exceed 1 by up to one step.
    /// </summary>
    [Fact]
    public void AProgressSourceWritesItsShareEachFrameAndEndsAtOrJustAboveOne()
    {
        m_Host = new HeadlessHost(1f / 60f);
        var channel = ConfigAsset.Create<FloatEvent>();
        var writes = new List<float>();
        channel.Register(() => writes.Add(channel.value));
        var obj = UiKit.Inactive("loading");
        obj.AddComponent<Progress>().Set("m_Duration", 2f).Set("m_ProgressEvent", channel).Set("m_BeginOnStart", true);
        obj.SetActive(true);
        m_Host.StepSeconds(2.5f);

        Assert.Equal(0f, writes[0]);
        Assert.Equal(1f / 120f, writes[1], 4);
        Assert.InRange(writes[^1], 1f, 1f + 1f / 120f);
        Assert.InRange(writes.Count, 121, 122);
    }

    [Fact]
    public void ARestartingSourceStartsAgainAfterItsPause()
    {
        var channel = ConfigAsset.Create<FloatEvent>();
        var starts = 0;
        // A run opens by writing 0, so zero writes count the starts.
        channel.Register(() => { if (channel.value == 0f) starts++; });
        var obj = UiKit.Inactive("loading");
        // Equal minimum and maximum make the pause a fixed 0.5 seconds. The second run begins at
        // about 1.5 seconds, before the 1.7 that are stepped.
        var source = obj.AddComponent<Progress>().Set("m_Duration", 1f).Set("m_ProgressEvent", channel).Set("m_Restart", true)
            .Set("m_RestartDelayTimeMin", 0.5f).Set("m_RestartDelayTimeMax", 0.5f);
        obj.SetActive(true);
        source.StartProgress();
        m_Host.StepSeconds(1.7f);
        Assert.Equal(2, starts);
        // Stop writes the given value and also cancels the restart: three more seconds bring no
        // new start and leave 0.4 in the channel.
        source.Stop(0.4f);
        m_Host.StepSeconds(3f);
        Assert.Equal((2, 0.4f), (starts, channel.value));
    }
}
