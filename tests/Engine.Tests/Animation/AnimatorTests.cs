/*
 * Drives Animator state machines built in code and checks transitions, layers, state behaviours,
 * clip events, cross-fades, speeds, rebinding and controller swaps. The tests take an animator, a
 * controller and its first layer from Build, fill in states and parameters, and then assign the
 * controller and advance time. Update(0f) evaluates transitions and applies the pose without
 * moving time on, while the tests about frames and elapsed seconds step a HeadlessHost instead.
 * xUnit makes a new instance of the class for each test, so Dispose resets the host after every
 * one.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>A clip holding the animator object's x position at a constant value.</summary>
    private static AnimationClip HoldX(string name, float x, float length = 1f, bool loop = true)
    {
        var clip = ConfigAsset.Create<AnimationClip>(name);
        clip.length = length;
        clip.isLooping = loop;
        // A constant curve gives x at whatever time it is sampled, so the resulting position
        // depends only on which states play and with what weight. That is what lets the tests
        // expect exact blends.
        clip.SetCurve("", AnimatedProperty.PositionX, AnimationCurve.Constant(0f, length, x));
        return clip;
    }

    /// <summary>
    /// Logs the callbacks in the order they arrive, so a test can compare the whole sequence at
    /// once. The animator runs its own copy of the behaviour added to a state, so read the one from
    /// GetBehaviour, not the one AddBehaviour returned.
    /// </summary>
    private sealed class Recorder : StateMachineBehaviour
    {
        [NonSerialized] public List<string> calls = new();
        public int destroyed;

        /// <summary>
        /// Invariant formatting keeps the decimal point on every machine, and 0.## drops trailing
        /// zeros: 0 is written "0" and 0.25 is written "0.25".
        /// </summary>
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
            calls.Add(FormattableString.Invariant($"enter {stateInfo.name} {stateInfo.normalizedTime:0.##}"));

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
            calls.Add(FormattableString.Invariant($"update {stateInfo.normalizedTime:0.##}"));

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
            calls.Add($"exit {stateInfo.name}");

        public override void OnDestroy() => destroyed++;
    }

    private sealed class Steps : SceneComponent
    {
        public int count;

        /// <summary>
        /// Called through the event's function name "Footstep", not from code, so renaming it takes
        /// the name in AClipEventFiresOncePerLoop with it.
        /// </summary>
        private void Footstep() => count++;
    }

    /// <summary>
    /// The controller is returned unassigned on purpose: callers add their states and parameters
    /// first and assign it last. The layer returned is the one at index 0.
    /// </summary>
    private static (Animator animator, AnimatorController controller, AnimatorControllerLayer layer) Build(string name = "hero")
    {
        var controller = ConfigAsset.Create<AnimatorController>(name + "Controller");
        var layer = controller.AddLayer("Base");
        var animator = new SceneObject(name).AddComponent<Animator>();
        return (animator, controller, layer);
    }

    /// <summary>
    /// Gives the current state only; while a cross-fade runs, its destination is read with
    /// GetNextAnimatorStateInfo.
    /// </summary>
    private static string State(Animator a, int layer = 0) => a.GetCurrentAnimatorStateInfo(layer).name;

    [Fact]
    public void ATriggerIsConsumedByTheOneTransitionThatFiresOnIt()
    {
        var (animator, controller, layer) = Build();
        controller.AddParameter("Go", AnimatorParameterType.Trigger);
        layer.AddState("Idle").AddTransition("Walk").AddCondition(AnimatorConditionMode.If, 0f, "Go");
        // Both transitions wait for the same trigger, so a trigger that outlived the first one
        // would carry the animator on to Run.
        layer.AddState("Walk").AddTransition("Run").AddCondition(AnimatorConditionMode.If, 0f, "Go");
        layer.AddState("Run");
        animator.controller = controller;

        animator.SetTrigger("Go");
        animator.Update(0f);
        Assert.Equal("Walk", State(animator));
        Assert.False(animator.IsTriggerSet("Go"));
        // Nothing has set the trigger again, so this update has to leave the state at Walk.
        animator.Update(0f);
        Assert.Equal("Walk", State(animator));

        animator.SetTrigger("Go");
        animator.Update(0f);
        Assert.Equal("Run", State(animator));
    }

    [Fact]
    public void ABoolAppliesAtUpdateZeroAndTheClipPosesTheObject()
    {
        var (animator, controller, layer) = Build();
        controller.AddParameter("Open", AnimatorParameterType.Bool);
        layer.AddState("Closed", HoldX("closed", 0f)).AddTransition("Opened").AddCondition(AnimatorConditionMode.If, 0f, "Open");
        layer.AddState("Opened", HoldX("opened", 5f)).AddTransition("Closed").AddCondition(AnimatorConditionMode.IfNot, 0f, "Open");
        animator.controller = controller;
        animator.Update(0f);

        animator.SetBool("Open", true);
        // Setting a parameter moves nothing by itself; the transition is taken in the next Update,
        // even one of zero length.
        Assert.Equal("Closed", State(animator));
        animator.Update(0f);
        Assert.Equal("Opened", State(animator));
        Assert.Equal(5f, animator.transform.localPosition.X);

        animator.SetBool("Open", false);
        animator.Update(0f);
        Assert.Equal(0f, animator.transform.localPosition.X);
    }

    [Fact]
    public void LayersAreWeighedByName()
    {
        var (animator, controller, layer) = Build();
        layer.AddState("Base", HoldX("base", 2f));
        var hit = controller.AddLayer("Hit");
        hit.AddState("Flinch", HoldX("flinch", 10f));
        animator.controller = controller;

        Assert.Equal(1, animator.GetLayerIndex("Hit"));
        // A layer added after the first starts at weight 0, so Flinch leaves the position at the
        // base layer's 2 until the weight is raised.
        Assert.Equal(0f, animator.GetLayerWeight("Hit"));
        animator.Update(0f);
        Assert.Equal(2f, animator.transform.localPosition.X);

        animator.SetLayerWeight("Hit", 0.5f);
        Assert.Equal(0.5f, animator.GetLayerWeight(1));
        animator.Update(0f);
        // Half weight goes half of the way from the base pose to the layer's: 2 + (10 - 2) * 0.5 =
        // 6.
        Assert.Equal(6f, animator.transform.localPosition.X, 4);

        using var log = Log.Capture();
        // An unknown layer name throws nothing: the setter logs an error, the weight reads 0 and
        // the index reads -1.
        animator.SetLayerWeight("Death", 1f);
        Assert.Equal(0f, animator.GetLayerWeight("Death"));
        Assert.Equal(-1, animator.GetLayerIndex("Death"));
        Assert.Contains(log.Lines, l => l.level == LogLevel.Error && l.message.Contains("no layer \"Death\""));
    }

    [Fact]
    public void AStateBehaviourSeesEnterGrowingUpdatesAndExit()
    {
        // Frames of a quarter second over a clip of one second make each step add 0.25 to the
        // normalized time.
        var host = new HeadlessHost(0.25f);
        var (animator, controller, layer) = Build();
        controller.AddParameter("Leave", AnimatorParameterType.Trigger);
        var idle = layer.AddState("Idle", HoldX("idle", 0f, 1f));
        var template = idle.AddBehaviour<Recorder>();
        idle.AddTransition("Gone").AddCondition(AnimatorConditionMode.If, 0f, "Leave");
        layer.AddState("Gone");
        animator.controller = controller;

        host.StepFrames(3);
        animator.SetTrigger("Leave");
        host.Step();

        var recorder = animator.GetBehaviour<Recorder>()!;
        Assert.NotSame(template, recorder);
        Assert.Empty(template.calls);
        // The first three steps give the enter and the three updates. The fourth takes the
        // transition before Idle is updated again, so there is an exit and no "update 1".
        Assert.Equal(new[] { "enter Idle 0", "update 0.25", "update 0.5", "update 0.75", "exit Idle" }, recorder.calls);
    }

    [Fact]
    public void AClipEventFiresOncePerLoop()
    {
        var (animator, controller, layer) = Build();
        var clip = HoldX("walk", 0f, 1f, loop: true);
        clip.AddEvent(new AnimationEvent(0.5f, "Footstep"));
        layer.AddState("Walk", clip);
        var steps = animator.sceneObject.AddComponent<Steps>();
        var raised = 0;
        animator.clipEvent += e => raised++;
        animator.controller = controller;

        // The event sits at 0.5 of a one second loop, so 3.2 s pass it at 0.5, 1.5 and 2.5 s; the
        // next would come at 3.5 s.
        m_Host.StepSeconds(3.2f);
        Assert.Equal(3, steps.count);
        // The same event reaches both the component's method and the clipEvent subscribers, once
        // each per pass.
        Assert.Equal(3, raised);
    }

    [Fact]
    public void ExitTimeStartsACrossFadeThatEndsOnTheDestination()
    {
        var (animator, controller, layer) = Build();
        var t = layer.AddState("From", HoldX("from", 0f, 1f, loop: false)).AddTransition("To");
        t.hasExitTime = true;
        // The clip lasts one second, so this exit time is reached after 0.5 s: the update to 0.4 s
        // stays short of it and the next 0.1 s starts the fade.
        t.exitTime = 0.5f;
        t.duration = 0.5f;
        layer.AddState("To", HoldX("to", 10f));
        animator.controller = controller;

        animator.Update(0.4f);
        Assert.False(animator.IsInTransition(0));
        animator.Update(0.1f);
        Assert.True(animator.IsInTransition(0));
        Assert.Equal("To", animator.GetNextAnimatorStateInfo(0).name);
        animator.Update(0.25f);
        // 0.25 s into a fade of 0.5 s both states weigh half, so x is halfway between 0 and 10.
        Assert.Equal(5f, animator.transform.localPosition.X, 4);
        animator.Update(0.25f);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal("To", State(animator));
        Assert.Equal(10f, animator.transform.localPosition.X);
    }

    /// <summary>
    /// The expected value is 0.5 s times the three speeds over a clip of one second. In the last
    /// row 0.5 * 1 * 1 * 3 = 1.5, which also shows that normalized time keeps counting past 1 when
    /// the clip loops.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.5f)]
    [InlineData(2f, 1f, 1f, 1f)]
    [InlineData(1f, 0.5f, 1f, 0.25f)]
    [InlineData(1f, 1f, 3f, 1.5f)]
    public void SpeedsMultiply(float animatorSpeed, float stateSpeed, float multiplier, float normalizedAfterHalfASecond)
    {
        var (animator, controller, layer) = Build();
        controller.AddParameter("Pace", AnimatorParameterType.Float).defaultFloat = 1f;
        var s = layer.AddState("Walk", HoldX("walk", 0f, 1f));
        s.speed = stateSpeed;
        // The parameter's value multiplies the state's own speed rather than replacing it.
        s.speedParameter = "Pace";
        animator.controller = controller;
        animator.speed = animatorSpeed;
        animator.SetFloat("Pace", multiplier);

        animator.Update(0f);
        animator.Update(0.5f);
        Assert.Equal(normalizedAfterHalfASecond, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    /// <summary>
    /// Runs with and without a controller, because a null name has to be harmless in both cases:
    /// setters change nothing and getters return 0 or false.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMissingParameterNameIsLoggedAndIgnored(bool withController)
    {
        var (animator, controller, layer) = Build();
        if (withController)
        {
            layer.AddState("Idle");
            animator.controller = controller;
        }
        using var log = Log.Capture();

        animator.SetBool(null!, true);
        animator.SetFloat(null!, 1f);
        animator.SetTrigger(null!);
        Assert.Equal(0f, animator.GetFloat(null!));
        Assert.False(animator.HasParameter(null!));
        Assert.False(animator.IsTriggerSet(null!));
        Assert.True(log.Contains("Animator.SetBool:", LogLevel.Error));
    }

    [Fact]
    public void RebindRestoresDefaultsAndTheDefaultState()
    {
        var (animator, controller, layer) = Build();
        controller.AddParameter("Open", AnimatorParameterType.Bool);
        layer.AddState("Closed").AddTransition("Opened").AddCondition(AnimatorConditionMode.If, 0f, "Open");
        layer.AddState("Opened", HoldX("opened", 5f));
        // Set before the controller is assigned, so that it is the pose Rebind has to bring back
        // once the clip has moved x to 5.
        animator.transform.localPosition = new Vector3(1f, 2f, 3f);
        animator.controller = controller;
        animator.SetBool("Open", true);
        animator.Update(0f);
        Assert.Equal(5f, animator.transform.localPosition.X);

        animator.Rebind();
        Assert.Equal(new Vector3(1f, 2f, 3f), animator.transform.localPosition);
        Assert.False(animator.GetBool("Open"));
        // With Open back at false the condition fails and the default state holds; a value left at
        // true would lead to Opened here.
        animator.Update(0f);
        Assert.Equal("Closed", State(animator));
    }

    [Fact]
    public void SwappingTheControllerStartsTheNewOneAndDropsTheOldBehaviours()
    {
        var (animator, first, layer) = Build();
        // The default is true so that the false read after the swap can only mean that the
        // parameter is gone.
        first.AddParameter("Alive", AnimatorParameterType.Bool).defaultBool = true;
        layer.AddState("Stand").AddBehaviour<Recorder>();
        animator.controller = first;
        animator.Update(0f);
        // Fetched before the swap, since afterwards the animator no longer leads to it and its
        // destroyed count could not be read.
        var old = animator.GetBehaviour<Recorder>()!;

        var second = ConfigAsset.Create<AnimatorController>("kneel");
        second.AddParameter("Crouch", AnimatorParameterType.Float).defaultFloat = 0.5f;
        second.AddLayer("Kneeling").AddState("Kneel");
        using var log = Log.Capture();
        animator.controller = second;
        animator.Update(0f);

        Assert.Equal(1, old.destroyed);
        Assert.Equal("Kneeling", animator.GetLayerName(0));
        Assert.Equal("Kneel", State(animator));
        Assert.Equal(0.5f, animator.GetFloat("Crouch"));
        Assert.False(animator.GetBool("Alive"));
        // A second read of the same missing parameter: the Single below requires that the warning
        // is logged once, not once per read.
        animator.GetBool("Alive");
        Assert.Single(log.Lines, l => l.level == LogLevel.Warning && l.message.Contains("\"Alive\" does not exist"));
    }

    [Fact]
    public void ColourAlphaAndActiveAreDrivenOnChildren()
    {
        var (animator, controller, layer) = Build();
        var child = new SceneObject("Badge");
        child.transform.SetParent(animator.transform);
        var tint = child.AddComponent<Tinted>();
        var clip = ConfigAsset.Create<AnimationClip>("blink");
        clip.length = 1f;
        clip.SetCurve("Badge", AnimatedProperty.ColorG, AnimationCurve.Constant(0f, 1f, 0.25f));
        clip.SetCurve("Badge", AnimatedProperty.Alpha, AnimationCurve.Constant(0f, 1f, 0.5f));
        clip.SetCurve("Badge", AnimatedProperty.Active, AnimationCurve.Constant(0f, 1f, 0f));
        // No child has this name. The curve costs a warning only, and the curves for Badge still
        // apply.
        clip.SetCurve("Missing", AnimatedProperty.PositionY, AnimationCurve.Constant(0f, 1f, 1f));
        layer.AddState("Blink", clip);

        using var log = Log.Capture();
        animator.controller = controller;
        animator.Update(0f);

        // Only green has a curve, so the other channels keep the 1 of white. Alpha drives the
        // component's own alpha property and leaves the colour's fourth channel alone.
        Assert.Equal(new Color(1f, 0.25f, 1f, 1f), tint.color);
        Assert.Equal(0.5f, tint.alpha);
        Assert.False(child.activeSelf);
        Assert.Contains(log.Lines, l => l.level == LogLevel.Warning && l.message.Contains("\"Missing\""));
    }

    /// <summary>
    /// It implements no interface for tinting, so the animator can find color and alpha only by
    /// their names and types; keep both as they are.
    /// </summary>
    private sealed class Tinted : SceneComponent
    {
        public Color color { get; set; } = Color.White;

        public float alpha { get; set; } = 1f;
    }
}
