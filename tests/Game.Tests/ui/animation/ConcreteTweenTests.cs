/*
 * Checks the concrete tweens one by one: alpha, scale, position, rotation, fill, the finger pulse
 * and the animator that follows a progress channel. Most tests build an inactive object, wire the
 * data and fields, activate it and step once before starting the animation, then step the host and
 * compare the result. Two tests call the position and rotation calculations directly, without an
 * animator. Linear curves make the expected values easy to work out from elapsed time.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Base3DAnimationData = Fennick.Animation.Base3DAnimationData;
using Position3DAnimator = Fennick.Animation.Position3DAnimator;
using Fennick.UI.Elements;
using Game.Tests.Events;
using SOEvents;

namespace Game.Tests.UI.Animation;

public class ConcreteTweenTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the fill tests replace it with a host that has another frame length.
    /// Dispose resets whichever host is current.
    /// </summary>
    private HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// The linear curve makes the eased value equal to the progress, so half the duration means
    /// half the way.
    /// </summary>
    private static T Data<T>(float duration = 1f) where T : UIAnimationBaseData
    {
        var data = ConfigAsset.Create<T>();
        data.m_Duration = duration;
        data.m_Curve = UiKit.Linear();
        return data;
    }

    [Fact]
    public void AnAlphaTweenOnAHiddenGroupFadesInToFullyVisible()
    {
        var obj = UiKit.Inactive("hidden", rect: true);
        var group = obj.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        var animator = obj.AddComponent<AlphaAnimator>().Set("m_AnimationData", Data<AlphaAnimationData>(0.5f)).Set("m_CanvasGroup", group);
        obj.SetActive(true);
        m_Host.Step();
        animator.ForwardsAnimationStart();
        // At 30 frames per second 20 frames are about 0.67 s, which is past the 0.5 s duration.
        m_Host.StepFrames(20);
        Assert.Equal(1f, group.alpha);
    }

    [Fact]
    public void AScaleTweenGrowsFromNothingToItsInitialScale()
    {
        var obj = UiKit.Inactive("grown", rect: true);
        // The scale is set before activation, as this is the value the tween has to remember and
        // return to.
        obj.transform.localScale = new Vector3(2f, 2f, 1f);
        var data = Data<ScaleAnimationData>(0.5f);
        data.m_StartsFinishedBackwards = true;
        var animator = obj.AddComponent<ScaleAnimator>().Set("m_AnimationData", data);
        obj.SetActive(true);
        m_Host.Step();
        // Starting in the finished backwards state puts the object at zero scale before any
        // animation is asked for.
        Assert.Equal(Vector3.Zero, obj.transform.localScale);
        animator.ForwardsAnimationStart();
        m_Host.StepFrames(20);
        Assert.Equal(new Vector3(2f, 2f, 1f), obj.transform.localScale);
    }

    /// <summary>
    /// Each case holds the start position, whether a custom direction is used, its degrees and the
    /// expected target. Without a custom direction the way out follows the element's offset from
    /// the screen centre.
    /// </summary>
    public static TheoryData<Vector2, bool, int, Vector3> OffScreenCases()
    {
        // Screen and element size; the element size must match the one set in the test. An element
        // is out once its centre is half its own size past an edge. In the second case the offset
        // is (200, 50), so x becomes 640 + 640 + 50 = 1330 and y becomes 360 + 0.25 * 385 =
        // 456.25, where 0.25 is 50 / 200.
        float w = 1280f, h = 720f, ew = 100f, eh = 50f;
        return new TheoryData<Vector2, bool, int, Vector3>
        {
            // At the centre: straight up until the bottom edge leaves the top of the screen.
            { new Vector2(w / 2f, h / 2f), false, 0, new Vector3(w / 2f, h / 2f + h / 2f + eh / 2f, 0f) },
            // Right of centre: to the right edge.
            { new Vector2(w / 2f + 200f, h / 2f + 50f), false, 0, new Vector3(w / 2f + w / 2f + ew / 2f, h / 2f + 0.25f * (h / 2f + eh / 2f), 0f) },
            // A custom 90 degrees moves horizontally to the right, whatever the height.
            { new Vector2(w / 2f + 10f, h / 4f), true, 90, new Vector3(w + ew / 2f, h / 4f, 0f) },
            { new Vector2(w / 2f - 300f, h - 20f), true, 90, new Vector3(w + ew / 2f, h - 20f, 0f) },
            // 180 degrees: straight down below the bottom edge.
            { new Vector2(w / 2f, h / 2f + 100f), true, 180, new Vector3(w / 2f, -eh / 2f, 0f) },
        };
    }

    [Theory]
    [MemberData(nameof(OffScreenCases))]
    public void AnElementLeavesTheScreenAlongItsDirection(Vector2 position, bool custom, int degrees, Vector3 expected)
    {
        var obj = UiKit.RectObject("flying");
        var rect = (RectTransform)obj.transform;
        rect.sizeDelta = new Vector2(100f, 50f);
        var data = Data<PositionAnimationData>();
        data.m_UseCustomDirection = custom;
        data.m_CustomDirectionOut = degrees;
        var target = PositionAnimatorUtils.CalculateTargetPosition(data, new Vector3(position, 0f), rect);
        // The axes are compared one by one to two decimals, since the direction is computed in
        // floating point.
        Assert.Equal(expected.X, target.X, 2);
        Assert.Equal(expected.Y, target.Y, 2);
        Assert.Equal(expected.Z, target.Z, 2);
    }

    [Fact]
    public void APositionTweenFliesInFromOffScreenToItsPlace()
    {
        var obj = UiKit.Inactive("panel", rect: true);
        var rect = (RectTransform)obj.transform;
        rect.sizeDelta = new Vector2(100f, 50f);
        rect.position = new Vector3(640f, 360f, 0f);
        var data = Data<PositionAnimationData>(0.5f);
        var animator = obj.AddComponent<PositionAnimator>().Set("m_AnimationData", data).Set("m_RectTransform", rect);
        obj.SetActive(true);
        m_Host.Step();
        animator.ForwardsAnimationStart();
        // The start call itself moves the panel out, with no frame stepped: 360 for the half
        // screen above the centre and 25 for half the panel's height give 745.
        Assert.Equal(360f + 360f + 25f, rect.position.Y, 2);
        m_Host.StepFrames(20);
        Assert.Equal(new Vector3(640f, 360f, 0f), rect.position);
    }

    /// <summary>
    /// A positive angle loses a full turn and a negative one gains it, so 90 becomes -270 and -45
    /// becomes 315. The end pose is the same but is reached the other way round. Zero stays zero,
    /// or a resting object would spin once.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, -270f)]
    [InlineData(-45f, 315f)]
    public void CounterClockwiseTurnsEachNonZeroAngleTheOtherWayRound(float current, float final)
    {
        var data = Data<RotationAnimationData>();
        data.m_CounterClockwise = true;
        var result = new RotationAnimatorUtils().DetermineFinalRotation(data, new Vector3(0f, 0f, current));
        Assert.Equal(final, result.Z);
    }

    [Fact]
    public void ALoopingRotationNeverReportsItsEnd()
    {
        var (plain, counter) = Counter.Plain();
        var obj = UiKit.Inactive("spinner");
        var data = Data<RotationAnimationData>(0.5f);
        data.m_Loop = true;
        data.m_UseCustomFinalRotation = true;
        data.m_FinalRotation = new Vector3(0f, 0f, 360f);
        // The counter listens to the event that a forwards run raises on finishing, so any report
        // of an end would be counted.
        data.m_ForwardsFinishedSO = plain;
        var animator = obj.AddComponent<RotationAnimator>().Set("m_AnimationData", data);
        obj.SetActive(true);
        m_Host.Step();
        animator.ForwardsAnimationStart();
        // 100 frames are about 3.3 s, more than six turns of 0.5 s, so a finish at any of them
        // would show.
        m_Host.StepFrames(100);
        Assert.Equal(0, counter.count);
        Assert.InRange(animator.progress, 0f, 1f);
    }

    /// <summary>
    /// Builds a bar with one filled image per width. The order of the widths is the order in which
    /// the parts fill, and the sizes are set before activation so that the animator can measure
    /// them.
    /// </summary>
    private (FillAnimator animator, Image[] images) Fill(float[] widths)
    {
        var obj = UiKit.Inactive("bar", rect: true);
        var parts = new RectTransform[widths.Length];
        var images = new Image[widths.Length];
        for (int i = 0; i < widths.Length; i++)
        {
            // The images need the filled type and horizontal method for their fill amount to show
            // as a growing bar.
            var part = UiKit.RectObject("part" + i, obj.transform);
            ((RectTransform)part.transform).sizeDelta = new Vector2(widths[i], 20f);
            images[i] = part.AddComponent<Image>();
            images[i].type = Image.Type.Filled;
            images[i].fillMethod = Image.FillMethod.Horizontal;
            parts[i] = (RectTransform)part.transform;
        }
        var animator = obj.AddComponent<FillAnimator>().Set("m_AnimationData", Data<UIAnimationBaseData>()).Set("m_FillableImages", parts);
        obj.SetActive(true);
        return (animator, images);
    }

    /// <summary>
    /// The lengths add up to 400. One step of 0.125 covers 50, half of the first image. Six steps
    /// cover 300: the first two images are full and the third has 100 of its 200. The last case
    /// expects the same after repeated initialising, so lengths must not add up from one call to
    /// the next.
    /// </summary>
    [Theory]
    [InlineData(1, 1, new[] { 0.5f, 0f, 0f })]
    [InlineData(6, 1, new[] { 1f, 1f, 0.5f })]
    [InlineData(6, 3, new[] { 1f, 1f, 0.5f })]
    public void FillImagesFillOneAfterAnotherInProportionToTheirLengths(int steps, int initialisations, float[] expected)
    {
        // The new host is made before the bar is built. A frame of 0.125 s is exact in binary, so
        // the fill amounts can be compared without a tolerance.
        m_Host = new HeadlessHost(0.125f);
        var (animator, images) = Fill(new[] { 100f, 100f, 200f });
        m_Host.Step();
        // initialising again (an owner re-measuring the bar) measures the same lengths again
        for (int k = 1; k < initialisations; k++)
            animator.Initialize();
        animator.ForwardsAnimationStart();
        m_Host.StepFrames(steps);
        Assert.Equal(expected, images.Select(i => i.fillAmount).ToArray());
    }

    [Fact]
    public void AFillReversedAtSixTenthsRunsBackFromThere()
    {
        // Frames of 0.1 s make each step a tenth of the one-second duration. That value is not
        // exact in binary, hence the comparisons to four decimals.
        m_Host = new HeadlessHost(0.1f);
        var (animator, images) = Fill(new[] { 100f, 100f });
        m_Host.Step();
        animator.ForwardsAnimationStart();
        m_Host.StepFrames(6);
        Assert.Equal(0.6f, animator.progress, 4);
        animator.BackwardsAnimationStart();
        // Reversing keeps the progress where it is; a jump to either end would be visible as a
        // jerk in the bar.
        Assert.Equal(0.6f, animator.progress, 4);
        m_Host.Step();
        Assert.Equal(0.5f, animator.progress, 4);
        // At 0.5 the filled length is 100 of 200, which is exactly the first image.
        Assert.Equal(1f, images[0].fillAmount, 4);
        Assert.Equal(0f, images[1].fillAmount, 4);
        // A forwards start after a completed run changes nothing.
        animator.ForwardsAnimationStart();
        // From 0.5 the run needs about five steps, so ten complete it. The progress rests slightly
        // above 1, and a restart from the beginning would have dropped it to 0.
        m_Host.StepFrames(10);
        animator.ForwardsAnimationStart();
        Assert.True(animator.progress > 1f);
    }

    [Fact]
    public void AFingerPulseWithoutLoopingStopsAfterOnePeriodKeepingItsLastScale()
    {
        // The curve ends at 1.5, not at its starting value 1, so the last scale can be told from
        // both the start and the peak.
        var curve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 2f), new Keyframe(1f, 1.5f));
        var progress = ConfigAsset.Create<FloatEvent>();
        var obj = UiKit.Inactive("finger");
        var finger = obj.AddComponent<FingerAnimation>()
            .Set("m_AnimationCurve", UiKit.Curve(curve)).Set("m_AnimationDuration", 0.5f).Set("m_AnimationProgress", progress);
        obj.SetActive(true);
        // 30 frames are 1 s, twice the period, so a pulse that wrongly looped would still be
        // running.
        m_Host.StepFrames(30);
        Assert.False(finger.isRunning);
        Assert.Equal(1.5f, obj.transform.localScale.X, 4);

        obj.SetActive(false);
        // Deactivating the object restores the normal scale and sets the progress channel back to
        // zero, so the next activation does not begin from the old pulse.
        Assert.Equal(Vector3.One, obj.transform.localScale);
        Assert.Equal(0f, progress.value);
    }

    [Fact]
    public void AFingerPulseThatLoopsKeepsRunning()
    {
        var progress = ConfigAsset.Create<FloatEvent>();
        var obj = UiKit.Inactive("finger");
        var finger = obj.AddComponent<FingerAnimation>()
            .Set("m_AnimationCurve", UiKit.Linear()).Set("m_AnimationDuration", 0.5f).Set("m_AnimationProgress", progress).Set("m_Looping", true);
        obj.SetActive(true);
        // About 1.3 s, well into the third period of 0.5 s.
        m_Host.StepFrames(40);
        Assert.True(finger.isRunning);
        Assert.InRange(progress.value, 0f, 1f);
    }

    [Fact]
    public void AThreeDimensionalAnimatorFollowsItsProgressChannelPerAxis()
    {
        var progress = ConfigAsset.Create<FloatEvent>();
        var data = ConfigAsset.Create<Base3DAnimationData>();
        data.m_Start = new Vector3(1f, 2f, 3f);
        data.m_End = new Vector3(11f, 12f, 13f);
        // Only x gets a curve, which lets one test cover an axis that moves and two that do not.
        data.m_Curves.m_X = UiKit.Linear();
        var obj = UiKit.Inactive("crate");
        obj.AddComponent<Position3DAnimator>().Set("m_Progress", progress).Set("m_Data", data);
        obj.SetActive(true);
        m_Host.Step();
        // Writing the channel moves the object at once, without a step. Halfway, x is 1 + 0.5 *
        // (11 - 1) = 6.
        progress.value = 0.5f;
        // Axes without a curve stay at their start.
        Assert.Equal(new Vector3(6f, 2f, 3f), obj.transform.localPosition);
    }
}
