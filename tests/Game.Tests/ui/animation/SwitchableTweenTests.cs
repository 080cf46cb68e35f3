/*
 * Checks an alpha tween that can switch between several animation descriptions. Build wires one
 * animator to shared channels for the active description, the direction and the target alpha, and
 * gives each description its own trigger, duration and finished counter. A test then raises a
 * trigger or writes the direction channel, steps the host, and reads progress, alpha and the
 * counters. The host advances about a thirtieth of a second per frame, which the frame counts rely
 * on.
 */
using Engine;
using Engine.UI;
using Fennick.UI.Elements;
using Game.Tests.Events;
using SOEvents;

namespace Game.Tests.UI.Animation;

public class SwitchableTweenTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    private sealed class Rig
    {
        public SwitchableAlphaAnimator animator = null!;
        public CanvasGroup group = null!;
        public UIAnimationEvent active = null!;
        public BoolEvent direction = null!;
        public SwitchableAlphaAnimationData[] datas = null!;
        public SOEvent[] forwardsTriggers = null!;
        public Counter[] finished = null!;
    }

    private static Rig Build(params float[] durations)
    {
        var rig = new Rig
        {
            active = ConfigAsset.Create<UIAnimationEvent>(),
            direction = ConfigAsset.Create<BoolEvent>(),
        };
        var target = ConfigAsset.Create<FloatEvent>();
        rig.datas = new SwitchableAlphaAnimationData[durations.Length];
        rig.forwardsTriggers = new SOEvent[durations.Length];
        rig.finished = new Counter[durations.Length];
        for (int i = 0; i < durations.Length; i++)
        {
            // Each description gets its own duration, trigger and finished counter, so a test can
            // tell by the counters which one ran.
            var data = ConfigAsset.Create<AlphaAnimationData>();
            data.m_Duration = durations[i];
            data.m_Curve = UiKit.Linear();
            rig.forwardsTriggers[i] = data.m_ForwardsTriggerSO = ConfigAsset.Create<SOEvent>();
            (data.m_ForwardsFinishedSO, rig.finished[i]) = Counter.Plain();
            var switchable = ConfigAsset.Create<SwitchableAlphaAnimationData>();
            switchable.m_ActiveAnimationData = rig.active;
            switchable.m_AnimationData = data;
            switchable.m_AnimationDirection = rig.direction;
            switchable.m_ActiveTargetAlpha = target;
            rig.datas[i] = switchable;
        }
        // The object stays inactive until its fields are set, because activating it makes the
        // animator register on the channels and pick a description.
        var obj = UiKit.Inactive("switched", rect: true);
        rig.group = obj.AddComponent<CanvasGroup>();
        rig.group.alpha = 0.8f;
        rig.animator = obj.AddComponent<SwitchableAlphaAnimator>()
            .Set("m_CanvasGroup", rig.group).Set("m_ActiveTargetAlpha", target)
            .Set("m_ActiveAnimationData", rig.active).Set("m_AnimationDirection", rig.direction).Set("m_AnimationDatas", rig.datas);
        obj.SetActive(true);
        return rig;
    }

    [Fact]
    public void AnEmptyActiveChannelTakesTheFirstDescription()
    {
        var rig = Build(0.5f, 1f);
        Assert.Same(rig.datas[0].m_AnimationData, rig.active.value);
        // The descriptions share one target channel, so the alpha of 0.8 that the group had before
        // activation shows up as the target of both.
        Assert.All(rig.datas, d => Assert.Equal(0.8f, d.m_TargetAlpha));
    }

    [Fact]
    public void ADescriptionsTriggerMakesItActiveAndRunsWithItsDurationAndChannels()
    {
        var rig = Build(0.5f, 2f);
        m_Host.Step();
        // The description writes its own target before it becomes active.
        rig.datas[1].m_TargetAlpha = 0.4f;
        rig.forwardsTriggers[1].Raise();
        Assert.Same(rig.datas[1].m_AnimationData, rig.active.value);
        Assert.Equal(0f, rig.animator.progress);

        // 30 frames are about one second, half of the second description's 2 seconds. Had the 0.5
        // second duration been used, the run would be over by now.
        m_Host.StepFrames(30);
        Assert.InRange(rig.animator.progress, 0.45f, 0.55f);
        // 65 frames in total are a little over 2 seconds, enough for the run to end on the target
        // of 0.4 and report on its own channel only.
        m_Host.StepFrames(35);
        Assert.Equal(0, rig.finished[0].count);
        Assert.Equal(1, rig.finished[1].count);
        Assert.Equal(0.4f, rig.group.alpha, 4);
    }

    [Fact]
    public void RegisteringTwiceReactsToEachDirectionChangeOnce()
    {
        var rig = Build(1f);
        // Activation has already registered the animator, so these are the second and third
        // registrations; the callback counts must still be 1.
        rig.animator.Register();
        rig.animator.Register();
        Assert.Equal(1, rig.direction.callbackCount);
        Assert.Equal(1, rig.forwardsTriggers[0].callbackCount);

        rig.animator.sceneObject.SetActive(false);
        Assert.Equal(0, rig.direction.callbackCount);
        // Disabling also empties the active channel, besides removing the callbacks.
        Assert.Null(rig.active.value);
        rig.animator.sceneObject.SetActive(true);
        Assert.Equal(1, rig.direction.callbackCount);
    }

    [Fact]
    public void TheDirectionChannelChoosesTheWayOfTheRun()
    {
        var rig = Build(1f);
        m_Host.Step();
        rig.direction.value = false;
        // No frame passes between the write and this check: the change itself starts the run, and
        // a backwards run begins at 1.
        Assert.Equal(1f, rig.animator.progress);
        rig.direction.value = true;
        Assert.Equal(0f, rig.animator.progress);
    }
}
