/*
 * Runs the carousel animators on a ring of three objects and checks which object gets each record,
 * when the phases change and what the attached effects do to positions, alpha and sibling order.
 * Ring builds the objects, lets the test add effects, wires the animator and only then activates
 * the root. The tests then call RunAnimation and step the headless host, whose clock drives all
 * timing. RecordingDisplay logs what was shown into a static list that Ring clears, so a ring has
 * to be built before the log is read.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick.Animation;
using Game.Tests.Events;
using SOEvents;

namespace Game.Tests.UI.Animation;

public class CarouselTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// The smallest record that can be told apart, so the log can name the record an object
    /// received.
    /// </summary>
    private sealed class Medal : CarouselAnimationData
    {
        public readonly int id;

        public Medal(int id) => this.id = id;
    }

    /// <summary>Records which ring object was given which record, and when.</summary>
    private sealed class RecordingDisplay : CarouselAnimationDataDisplay
    {
        /// <summary>
        /// Static because the displays are components created by the ring, and one list keeps the
        /// order across all of them. Tests of one class run one after another, so they do not mix
        /// their entries.
        /// </summary>
        public static readonly List<(int ring, int record, int frame)> s_Shown = new();

        public int ring;

        public override void SetDisplayData(CarouselAnimationData animationData) =>
            s_Shown.Add((ring, ((Medal)animationData).id, Time.frameCount));
    }

    /// <summary>
    /// Defaults give 0.5 s of animation and 2 s of delay, which the step lengths in the tests rely
    /// on. Effects are added before the animator and before activation.
    /// </summary>
    private static (T animator, SceneObject[] ring, SceneObject root) Ring<T>(int count, Action<SceneObject>? addEffects = null,
        float animation = 0.5f, float delay = 2f, IntEvent? state = null) where T : CarouselAnimator
    {
        RecordingDisplay.s_Shown.Clear();
        var root = UiKit.Inactive("medals", rect: true);
        var ring = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            ring[i] = UiKit.RectObject("slot" + i, root.transform);
            // The spacing is uneven on purpose of comparison: the slots stand at (0, 0), (100, 10)
            // and (200, 40), so no two moves between neighbours are alike.
            ring[i].transform.position = new Vector3(100f * i, 10f * i * i, 0f);
            ring[i].AddComponent<CanvasGroup>();
            ring[i].AddComponent<RecordingDisplay>().ring = i;
        }
        addEffects?.Invoke(root);
        // Fields are set by name, which the compiler does not check, so renaming one in the
        // animator has to be repeated here.
        var animator = root.AddComponent<T>()
            .Set("m_Objects", ring).Set("m_AnimationDuration", animation).Set("m_DelayDuration", delay).Set("m_CurentState", state);
        // Activation comes last so that the components start with all their fields already wired.
        root.SetActive(true);
        return (animator, ring, root);
    }

    [Fact]
    public void TurnsGiveTheRecordToTheRingObjectsInCycleOrder()
    {
        var (animator, _, _) = Ring<CarouselAnimator>(3);
        for (int i = 0; i < 4; i++)
            animator.RunAnimation(new Medal(i));
        // The ring is used backwards from its last object, and the fourth run wraps round to
        // object 2. Four runs on three objects leave the cycle index at 4 mod 3 = 1. No frame
        // passes between the runs, so the plain animator takes a new record without waiting.
        Assert.Equal(new[] { 2, 1, 0, 2 }, RecordingDisplay.s_Shown.Select(s => s.ring));
        Assert.Equal(1, animator.cycleIndex);
    }

    [Fact]
    public void ARunPassesThroughRunningAndDelayOnItsOwnClock()
    {
        var state = ConfigAsset.Create<IntEvent>();
        var changes = new List<(int value, int frame)>();
        state.Register(() => changes.Add((state.value, Time.frameCount)));
        var (animator, _, _) = Ring<CarouselAnimator>(3, state: state);
        m_Host.Step();
        var start = Time.frameCount;
        animator.RunAnimation(new Medal(0));
        m_Host.StepSeconds(3f);

        // The channel reports 1 when the run starts, 2 when the animation gives way to the delay
        // and 0 when the run is over.
        Assert.Equal(new[] { 1, 2, 0 }, changes.Select(c => c.value));
        // 0.5 s and 2 s after the start at 30 frames per second; the delay counts from the start of the run.
        Assert.InRange(changes[1].frame - start, 15, 16);
        Assert.InRange(changes[2].frame - start, 60, 61);
    }

    [Fact]
    public void TheQueuedAnimatorShowsRecordsOfOneFrameOneAfterTheOther()
    {
        var (animator, _, _) = Ring<CarouselQueuedAnimator>(3);
        m_Host.Step();
        var start = Time.frameCount;
        animator.RunAnimation(new Medal(7));
        animator.RunAnimation(new Medal(8));
        // The first record is shown within the call itself; the second only joins the queue.
        Assert.Single(RecordingDisplay.s_Shown);
        Assert.Equal(1, animator.queuedCount);

        // Two runs of 2 s each need 4 s, so 5 s is enough for the queue to drain and the animator
        // to fall idle. The second record appears when the first run ends, 60 frames after the
        // start.
        m_Host.StepSeconds(5f);
        Assert.Equal(new[] { 7, 8 }, RecordingDisplay.s_Shown.Select(s => s.record));
        Assert.InRange(RecordingDisplay.s_Shown[1].frame - start, 60, 61);
        Assert.Equal(CarouselAnimator.EAnimationState.Idle, animator.state);
    }

    [Fact]
    public void ATranslateEffectMovesEachObjectToTheNextSlotAndBackAfterAFullTurn()
    {
        var (animator, ring, _) = Ring<CarouselAnimator>(3, root => root.AddComponent<CarouselTransform>()
            .Set("m_AnimationType", CarouselTransform.EAnimationType.Translate).Set("m_Curve", UiKit.Linear()));
        // The starting poses are copied before any run, as the effect moves the objects
        // afterwards.
        var poses = ring.Select(o => o.transform.position).ToArray();
        m_Host.Step();

        animator.RunAnimation(new Medal(0));
        // Slightly more than the 2 s of a whole run, so the next call meets an idle animator.
        m_Host.StepSeconds(2.1f);
        // Cycle 1: object j stands at the pose of slot j + 1.
        for (int j = 0; j < 3; j++)
            Assert.Equal(poses[(j + 1) % 3], ring[j].transform.position);

        for (int run = 0; run < 2; run++)
        {
            animator.RunAnimation(new Medal(run));
            m_Host.StepSeconds(2.1f);
        }
        for (int j = 0; j < 3; j++)
            Assert.Equal(poses[j], ring[j].transform.position);
    }

    [Fact]
    public void PositionAlphaRaisesTheAppearingObjectAndLowersTheLeavingOne()
    {
        var (animator, ring, _) = Ring<CarouselAnimator>(3, root => root.AddComponent<CarouselPositionAlpha>()
            .Set("m_StartAlpha", 0.5f).Set("m_Curve", UiKit.Linear()));
        var groups = ring.Select(o => o.GetComponent<CanvasGroup>()!).ToArray();
        // The start alpha is already applied by activation, before the first step.
        Assert.All(groups, g => Assert.Equal(0.5f, g.alpha));
        m_Host.Step();

        // c = 1, i = 2: object 0 appears, object 1 leaves.
        animator.RunAnimation(new Medal(0));
        // This is past the 0.5 s animation but still inside the delay, so the alphas have reached
        // their final values. Object 2 takes no part and keeps 0.5.
        m_Host.StepSeconds(0.6f);
        Assert.Equal((1f, 0f, 0.5f), (groups[0].alpha, groups[1].alpha, groups[2].alpha));
    }

    [Fact]
    public void ADisabledEffectGetsTheLastValuesWhenEnabledAgain()
    {
        CarouselPositionAlpha? effect = null;
        var (animator, ring, _) = Ring<CarouselAnimator>(3, root => effect = root.AddComponent<CarouselPositionAlpha>()
            .Set("m_StartAlpha", 0.5f).Set("m_Curve", UiKit.Linear()));
        var groups = ring.Select(o => o.GetComponent<CanvasGroup>()!).ToArray();
        m_Host.Step();
        effect!.enabled = false;
        animator.RunAnimation(new Medal(0));
        m_Host.StepSeconds(0.6f);
        // An enabled effect would have raised this object to 1, so 0.5 shows that a disabled one
        // leaves the ring alone.
        Assert.Equal(0.5f, groups[0].alpha);

        // Enabled again, it replays the stored values and follows the next run.
        effect.enabled = true;
        m_Host.Step();
        animator.RunAnimation(new Medal(1));
        m_Host.StepSeconds(0.6f);
        // The second run has i = 1, which makes object 2 the one that appears.
        Assert.Equal(1f, groups[2].alpha);
    }

    [Fact]
    public void TheIdleLifetimeHidesTheRingAfterAQuietPeriodAndTheNextRunShowsIt()
    {
        CarouselIdleLifetime? idle = null;
        var (animator, _, root) = Ring<CarouselAnimator>(3, r =>
        {
            // The fade works on the root's own canvas group, separate from the groups of the ring
            // objects.
            r.AddComponent<CanvasGroup>();
            idle = r.AddComponent<CarouselIdleLifetime>()
                .Set("m_Lifetime", 1f).Set("m_DissapearDuration", 0.5f).Set("m_DissapearCurve", UiKit.Linear());
        });
        var group = root.GetComponent<CanvasGroup>()!;
        m_Host.Step();
        animator.RunAnimation(new Medal(0));
        // Delay phase ends at 2 s; then 1 s quiet, then 0.5 s fading.
        m_Host.StepSeconds(3.3f);
        Assert.True(root.activeSelf);
        Assert.True(idle!.isDisappearing);
        Assert.InRange(group.alpha, 0.1f, 0.9f);
        // The total is now 3.6 s, past the 3.5 s at which the fade ends and the root is switched
        // off.
        m_Host.StepSeconds(0.3f);
        Assert.False(root.activeSelf);

        // The run is started on an inactive root. It must show the ring, restore full alpha and
        // enter the running state within the call, with no frame stepped.
        animator.RunAnimation(new Medal(1));
        Assert.True(root.activeSelf);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(CarouselAnimator.EAnimationState.Running, animator.state);
    }

    [Fact]
    public void TheObjectOrderEffectSendsOneObjectBehindTheOthers()
    {
        var (animator, ring, _) = Ring<CarouselAnimator>(3, root => root.AddComponent<CarouselObjectOrder>().Set("m_WhichElementMoveToBack", 1));
        m_Host.Step();
        animator.RunAnimation(new Medal(0));
        // i = 2, so object Wrap(2 + 1) = 0 goes first.
        Assert.Equal(0, ring[0].transform.GetSiblingIndex());
        // This run has i = 1, so object Wrap(1 + 1) = 2 moves to the front of the sibling list.
        // The order changes within the call, without a step.
        animator.RunAnimation(new Medal(1));
        Assert.Equal(0, ring[2].transform.GetSiblingIndex());
    }
}
