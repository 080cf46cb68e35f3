/*
 * Tests animation state behaviours without a running animation: each test calls the enter, update,
 * exit or destroy callback itself, with state infos made by hand. The results are read from an
 * animator parameter, a float variable or a count of raises. Several behaviours keep state between
 * callbacks, so the order of the calls is part of each test.
 */
using Engine;
using Fennick.Animation.Behavior;
using Fennick.AnimationBehaviour;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;
using Game.Tests.Events.Logic;

namespace Game.Tests.Events.Scene.Animation;

public class BehaviourTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    private static Animator AnimatorWithSpeed(float speed)
    {
        var animator = new SceneObject("rifle").AddComponent<Animator>();
        animator.SetFloat("ReloadSpeed", speed);
        return animator;
    }

    /// <summary>
    /// The state lasts 2 s and the cooldown 4 s, so the speed becomes 2 / 4 = 0.5. A modifier of 1
    /// shortens the cooldown to 3 s, which gives 2 / 3.
    /// </summary>
    [Theory]
    // modifier (none = unset), expected speed after the first entry
    [InlineData(null, 0.5f)]
    [InlineData(1f, 2f / 3f)]
    public void SpeedAdjustStretchesTheStateOnceToTheCooldown(float? modifier, float expected)
    {
        var cooldown = ConfigAsset.Create<CooldownConfig>();
        cooldown.m_Duration = 4f;
        FloatVariable? variable = null;
        if (modifier is { } m)
        {
            variable = ConfigAsset.Create<FloatVariable>();
            variable.m_Value = m;
        }
        var behaviour = new SpeedAdjust { m_Cooldown = cooldown, m_Modifier = variable, m_Parameter = "ReloadSpeed" };
        var animator = AnimatorWithSpeed(1f);
        var state = new AnimatorStateInfo("Reload", 2f, 0f, 1f, 1f, false);
        behaviour.OnStateEnter(animator, state, 0);
        Assert.Equal(expected, animator.GetFloat("ReloadSpeed"), 5);
        // A second entry must not scale the changed parameter again, which would turn 0.5 into
        // 0.25.
        behaviour.OnStateEnter(animator, state, 0);
        Assert.Equal(expected, animator.GetFloat("ReloadSpeed"), 5);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void AnimationStateReportsTheEndOncePerEntryWhenRequested(bool requested, int ends)
    {
        var ended = ConfigAsset.Create<GameEvent>();
        int count = 0;
        ended.RegisterListener(() => count++);
        var request = ConfigAsset.Create<ToggleEvent>();
        request.value = requested;
        var behaviour = new AnimationState { m_AnimationEnded = ended, m_AnimationRequested = request, m_AnimationEndTreshold = 0.9f };
        var animator = AnimatorWithSpeed(1f);
        behaviour.OnStateEnter(animator, new AnimatorStateInfo("Shot", 1f, 0f, 1f, 1f, false), 0);
        // 0.5 is below the threshold of 0.9, 0.95 passes it and reports the end, and 1.2 is past
        // it but must not report again.
        foreach (var t in new[] { 0.5f, 0.95f, 1.2f })
            behaviour.OnStateUpdate(animator, new AnimatorStateInfo("Shot", 1f, t, 1f, 1f, false), 0);
        Assert.Equal(ends, count);
        // Leaving and entering again re-arms the report, so the update at 1 doubles the count;
        // without a request it stays 0.
        behaviour.OnStateExit(animator, default, 0);
        behaviour.OnStateEnter(animator, default, 0);
        behaviour.OnStateUpdate(animator, new AnimatorStateInfo("Shot", 1f, 1f, 1f, 1f, false), 0);
        Assert.Equal(ends * 2, count);
    }

    /// <summary>
    /// Enter and exit give one raise each. The update flag gives one raise for the five updates,
    /// because only the first of them changes the phase.
    /// </summary>
    [Theory]
    [InlineData(AnimationStateChange.EAnimationState.Enter | AnimationStateChange.EAnimationState.Exit, 2)]
    [InlineData(AnimationStateChange.EAnimationState.Update, 1)]
    public void AnimationStateChangeRaisesOnPhaseChangesOnly(AnimationStateChange.EAnimationState flags, int raises)
    {
        var channel = ConfigAsset.Create<SOEvents.SOEvent>();
        var counter = new Raises(channel);
        var behaviour = new AnimationStateChange { m_EventRaisedInStates = flags, m_Event = channel };
        var animator = AnimatorWithSpeed(1f);
        behaviour.OnStateEnter(animator, default, 0);
        for (int i = 0; i < 5; i++)
            behaviour.OnStateUpdate(animator, default, 0);
        behaviour.OnStateExit(animator, default, 0);
        Assert.Equal(raises, counter.count);
    }

    [Fact]
    public void ModifySpeedAdjustAddsTheLengthOnceAndResetsWhenDestroyed()
    {
        var modifier = ConfigAsset.Create<FloatVariable>();
        var behaviour = new ModifySpeedAdjust { m_Modifier = modifier };
        var state = new AnimatorStateInfo("Aim", 1.5f, 0f, 1f, 1f, false);
        behaviour.OnStateEnter(AnimatorWithSpeed(1f), state, 0);
        // A different animator with the same behaviour: the length is still added once, giving 1.5
        // and not 3, so the behaviour itself remembers that it has added it.
        behaviour.OnStateEnter(AnimatorWithSpeed(1f), state, 0);
        Assert.Equal(1.5f, modifier.m_Value);
        // The variable is a separate asset that outlives the behaviour, so the added length has to
        // be taken back here.
        behaviour.OnDestroy();
        Assert.Equal(0f, modifier.m_Value);
    }
}
