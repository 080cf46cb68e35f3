/*
 * Checks the common behaviour of the tweens through an alpha animator on a canvas group. The Alpha
 * helper builds the animator with its data, and a test starts it forwards or backwards, steps the
 * host and reads progress, alpha and the finished counters. A forwards run takes progress from 0
 * to 1 and a backwards run from 1 to 0, while the curve turns progress into alpha. Unless a test
 * makes its own host, a frame lasts about a thirtieth of a second.
 */
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.UI.Elements;
using Game.Tests.Events;

namespace Game.Tests.UI.Animation;

public class TweenBaseTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test puts in a host with another frame length; Dispose then resets
    /// that one.
    /// </summary>
    private HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    private static (AlphaAnimator animator, CanvasGroup group, AlphaAnimationData data) Alpha(float duration, CurveVariable? curve = null, Action<AlphaAnimationData>? configure = null)
    {
        var data = ConfigAsset.Create<AlphaAnimationData>();
        data.m_Duration = duration;
        data.m_Curve = curve ?? UiKit.Linear();
        // The callback fills in channels and flags before the object is activated, since a flag
        // such as m_StartOnEnable is read when the animator is enabled.
        configure?.Invoke(data);
        var obj = UiKit.Inactive("faded", rect: true);
        var group = obj.AddComponent<CanvasGroup>();
        var animator = obj.AddComponent<AlphaAnimator>().Set("m_AnimationData", data).Set("m_CanvasGroup", group);
        obj.SetActive(true);
        return (animator, group, data);
    }

    [Fact]
    public void AForwardsRunReportsItsEndOnceAfterAboutThirtyFramesAtSixtyFramesPerSecond()
    {
        m_Host = new HeadlessHost(1f / 60f);
        var (config, configCounter) = Counter.Config();
        var (plain, plainCounter) = Counter.Plain();
        var order = new List<string>();
        // Both listeners write to one list, so the order of the two finished channels can be
        // checked and not just their counts.
        config.RegisterListener(() => order.Add("config"));
        plain.Register(() => order.Add("plain"));
        var (animator, group, _) = Alpha(0.5f, configure: d => { d.m_ForwardsFinished = config; d.m_ForwardsFinishedSO = plain; });
        m_Host.Step();

        var start = Time.frameCount;
        animator.ForwardsAnimationStart();
        // Alpha is already 0 before any frame has passed, so the start itself writes the first
        // value.
        Assert.Equal(0f, group.alpha);
        m_Host.StepFrames(45);

        Assert.Equal(1, configCounter.count);
        Assert.Equal(1, plainCounter.count);
        // 0.5 seconds at 60 frames per second is 30 frames; one more is allowed because the summed
        // float steps may end just short of the duration.
        Assert.InRange(configCounter.frames[0] - start, 30, 31);
        Assert.Equal(new[] { "config", "plain" }, order);
        Assert.Equal(1f, group.alpha);
        m_Host.StepFrames(60);
        Assert.Equal(1, configCounter.count);
    }

    [Fact]
    public void ADurationOfZeroCompletesOnTheFirstStep()
    {
        var (plain, counter) = Counter.Plain();
        var (animator, group, _) = Alpha(0f, configure: d => d.m_ForwardsFinishedSO = plain);
        m_Host.Step();
        animator.ForwardsAnimationStart();
        m_Host.Step();
        Assert.Equal(1, counter.count);
        // A positive step divided by a duration of 0 gives infinity in float arithmetic. The tween
        // has to take that as finished, and alpha must still end at exactly 1.
        Assert.True(float.IsPositiveInfinity(animator.progress));
        Assert.Equal(1f, group.alpha);
    }

    [Fact]
    public void AZeroLengthTweenStartedWhilePausedFinishesOnTheFirstFrameAfterThePause()
    {
        var (plain, counter) = Counter.Plain();
        var (animator, group, _) = Alpha(0f, configure: d => d.m_ForwardsFinishedSO = plain);
        m_Host.Step();
        Time.timeScale = 0f;
        animator.ForwardsAnimationStart();
        m_Host.StepFrames(3);
        // While paused the time step is 0, and 0f / 0f is NaN in C#. The check requires progress
        // to stay 0 so that the run can still finish after the pause.
        Assert.Equal(0f, animator.progress);
        Assert.Equal(0, counter.count);
        Time.timeScale = 1f;
        m_Host.Step();
        Assert.Equal(1, counter.count);
        Assert.Equal(1f, group.alpha);
    }

    [Fact]
    public void ABackwardsRunEndsInTheRestingStateWhateverTheCurveGivesBeyondZero()
    {
        // Ping-pong before the first key: the final progress just below 0 would give a visible alpha.
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        curve.preWrapMode = WrapMode.PingPong;
        var (plain, counter) = Counter.Plain();
        var (animator, group, _) = Alpha(1f, UiKit.Curve(curve), d => d.m_BackwardsFinishedSO = plain);
        m_Host.Step();
        animator.BackwardsAnimationStart();
        Assert.Equal(1f, group.alpha);
        // 40 frames outlast the one-second run, so progress ends below 0. This curve would turn
        // -0.03 into 0.03, so an alpha of exactly 0 shows that the end state does not come from
        // the curve.
        m_Host.StepFrames(40);
        Assert.Equal(1, counter.count);
        Assert.True(animator.progress < 0f);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void AStartRestartsFromTheBeginningOfItsDirection()
    {
        var (animator, _, _) = Alpha(1f);
        m_Host.Step();
        animator.ForwardsAnimationStart();
        m_Host.StepFrames(10);
        // Ten frames give a progress of about 0.33, clearly away from 0, so the reset by the
        // second start can be seen.
        Assert.True(animator.progress > 0.3f);
        animator.ForwardsAnimationStart();
        Assert.Equal(0f, animator.progress);
        m_Host.StepFrames(5);
        animator.BackwardsAnimationStart();
        Assert.Equal(1f, animator.progress);
    }

    [Fact]
    public void ForceFinishBeforeAnyStartRaisesNothingAndHoldsTheStartValue()
    {
        var (plain, forwards) = Counter.Plain();
        var (plainBack, backwards) = Counter.Plain();
        var (animator, group, _) = Alpha(1f, configure: d => { d.m_ForwardsFinishedSO = plain; d.m_BackwardsFinishedSO = plainBack; });
        m_Host.Step();

        animator.ForceFinish();
        Assert.Equal(0f, animator.progress);
        // The alpha is changed from outside on purpose: finding 0 again after the frames shows
        // that the tween keeps writing its start value although no run was started.
        group.alpha = 0.5f;
        m_Host.StepFrames(10);
        Assert.Equal(0f, animator.progress);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(0, forwards.count + backwards.count);
    }

    [Fact]
    public void ForceFinishAfterAStartJumpsToTheEndAndReportsIt()
    {
        var (plain, forwards) = Counter.Plain();
        var (plainBack, backwards) = Counter.Plain();
        var (animator, group, _) = Alpha(1f, configure: d => { d.m_ForwardsFinishedSO = plain; d.m_BackwardsFinishedSO = plainBack; });
        m_Host.Step();
        animator.ForwardsAnimationStart();
        animator.ForceFinish();
        // No frame is stepped after ForceFinish, so the end value and the finished event must both
        // come from within the call.
        Assert.Equal((1, 0, 1f), (forwards.count, backwards.count, group.alpha));
        animator.BackwardsAnimationStart();
        animator.ForceFinish();
        Assert.Equal((1, 1, 0f), (forwards.count, backwards.count, group.alpha));
        // Further frames must not report the ends a second time.
        m_Host.StepFrames(5);
        Assert.Equal((1, 1), (forwards.count, backwards.count));
    }

    [Fact]
    public void StartOnEnableRestartsFromTheRestingStateOnEveryEnable()
    {
        var (animator, group, _) = Alpha(1f, configure: d => d.m_StartOnEnable = true);
        m_Host.StepFrames(10);
        Assert.InRange(group.alpha, 0.2f, 0.4f);

        animator.enabled = false;
        m_Host.StepFrames(3);
        // The alpha stays where the run was when it was disabled; only enabling again sets it back
        // to 0.
        Assert.InRange(group.alpha, 0.2f, 0.4f);
        animator.enabled = true;
        Assert.Equal(0f, animator.progress);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void ADisabledRunContinuesFromItsProgressAndAPausedGameFreezesIt()
    {
        var (animator, _, _) = Alpha(1f);
        m_Host.Step();
        animator.ForwardsAnimationStart();
        m_Host.StepFrames(6);
        var progress = animator.progress;

        animator.enabled = false;
        m_Host.StepFrames(6);
        animator.enabled = true;
        // Unlike a tween with m_StartOnEnable, this one keeps its progress over disabling and
        // enabling, and the six frames in between do not count.
        Assert.Equal(progress, animator.progress);

        Time.timeScale = 0f;
        m_Host.StepFrames(6);
        Assert.Equal(progress, animator.progress);
        Time.timeScale = 1f;
        m_Host.Step();
        Assert.True(animator.progress > progress);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TriggersReachTheTweenOnlyWhileSubscribed(bool registerInAwake)
    {
        var trigger = ConfigAsset.Create<SOEvents.SOEvent>();
        var obj = UiKit.Inactive("late", rect: true);
        var group = obj.AddComponent<CanvasGroup>();
        var data = ConfigAsset.Create<AlphaAnimationData>();
        data.m_Duration = 1f;
        data.m_Curve = UiKit.Linear();
        data.m_ForwardsTriggerSO = trigger;
        var late = obj.AddComponent<AlphaAnimator>().Set("m_AnimationData", data).Set("m_CanvasGroup", group).Set("m_RegisterInAwake", registerInAwake);
        obj.SetActive(true);
        m_Host.Step();
        late.enabled = false;

        trigger.Raise();
        // Subscribed when created, the disabled tween still takes the start.
        Assert.Equal(registerInAwake ? 0f : 2f, late.progress);
        Assert.Equal(registerInAwake ? 1 : 0, trigger.callbackCount);
    }
}
