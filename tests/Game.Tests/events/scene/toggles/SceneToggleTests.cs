/*
 * Covers components that switch parts of a scene: a fading enabler, a selector that keeps one
 * object active, a bank switch, a physics switch and a holder of a template copy. Some are driven
 * by writing to a channel, others by direct calls or by their enabled flag. Fades need time, so
 * those tests step m_Host and then look at the object and its alpha.
 */
using Engine;
using Engine.UI;
using Fennick;
using Fennick.Configs.Containers;
using Fennick.PhysicsSystem;
using Fennick.Utils;
using Game.Tests.Events.Logic;
using SOEvents;
using static Game.Tests.Events.Logic.LogicRig;

namespace Game.Tests.Events.Scene.Toggles;

public class SceneToggleTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// Returns the owner still inactive, so the fader's settings are in place before it wakes and a
    /// test can make calls ahead of that moment.
    /// </summary>
    private static (SceneObject owner, CanvasGroup group, GoEnablerAlpha fader) Fader(bool ignoreEarly = false)
    {
        var owner = new SceneObject("Badge");
        owner.SetActive(false);
        var group = owner.AddComponent<CanvasGroup>();
        var fader = owner.AddComponent<GoEnablerAlpha>();
        fader.m_Duration = 0.5f;
        fader.m_StartAlpha = 0f;
        fader.m_IgnoreCallsUntillAwake = ignoreEarly;
        return (owner, group, fader);
    }

    /// <summary>
    /// Both calls arrive before the owner has ever been active. Normally the last one, hide, wins
    /// and the object ends inactive. With early calls ignored both are dropped, so the owner's own
    /// activation stands.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void RequestsBeforeCreationLeaveOnlyTheLastOne(bool ignoreEarly, bool activeAfter)
    {
        var (owner, _, fader) = Fader(ignoreEarly);
        fader.SetActive(true);
        fader.SetActive(false);
        owner.SetActive(true);
        m_Host.StepSeconds(0.6f);
        Assert.Equal(activeAfter, owner.activeSelf);
    }

    [Fact]
    public void AHidingFadeEndsInvisibleAndInactiveAndFinishJumpsThere()
    {
        var (owner, group, fader) = Fader();
        owner.SetActive(true);
        fader.SetActive(false);
        m_Host.StepSeconds(0.25f);
        // Halfway through the 0.5 s fade alpha is near 0.5; the wide range allows for frame steps.
        Assert.InRange(group.alpha, 0.3f, 0.7f);
        fader.SetActive(true); // active already: nothing, even mid-fade
        // 0.25 + 0.3 = 0.55 s, just past the duration. The fade ends in time only if the call
        // above did not restart it.
        m_Host.StepSeconds(0.3f);
        Assert.False(owner.activeSelf);
        Assert.Equal(0f, group.alpha);

        fader.SetActive(false); // inactive already: nothing
        fader.SetActive(true);
        Assert.True(owner.activeSelf);
        m_Host.StepSeconds(0.1f);
        fader.SetActive(false);
        // No frame runs between the hide request and this check, so Finish alone must bring about
        // the end state.
        fader.Finish();
        Assert.False(owner.activeSelf);
        Assert.Equal(0f, group.alpha);
    }

    /// <summary>
    /// An index outside 0 to 3 switches all objects off instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { false, false, true, false })]
    [InlineData(-1, new[] { false, false, false, false })]
    [InlineData(4, new[] { false, false, false, false })]
    public void SingleActiveKeepsOnlyTheIndexedObject(int index, bool[] active)
    {
        var objects = Enumerable.Range(0, 4).Select(i => new SceneObject("item" + i)).ToArray();
        Make<SingleActive>(("m_Index", Channel<IntEvent, int>(index)), ("m_Objects", objects));
        Assert.Equal(active, objects.Select(o => o.activeSelf));
    }

    [Fact]
    public void SwitchingBanksStoresTheWorkingSetAndLoadsTheNewBank()
    {
        IntEventContainer Bank(params int[] values)
        {
            var bank = ConfigAsset.Create<IntEventContainer>();
            bank.Initialize(values.Select(v => Channel<IntEvent, int>(v)).ToArray());
            return bank;
        }
        var working = Bank(0, 0);
        var a = Bank(1, 2);
        var b = Bank(5, 6);
        var active = ConfigAsset.Create<IntEventContainerEvent>();
        active.value = a;
        Make<ActiveItemsChange>(("m_Items", working), ("m_ActiveItems", active));
        Assert.Equal(new[] { 1, 2 }, working.data.Select(c => c.value));
        // Changes the working set only. Bank a receives the 9 when the active bank changes, before
        // b's values overwrite the working set.
        working[0].value = 9;
        active.value = b;
        Assert.Equal(new[] { 9, 2 }, a.data.Select(c => c.value));
        Assert.Equal(new[] { 5, 6 }, working.data.Select(c => c.value));
    }

    [Fact]
    public void PhysicsIsSwitchedOffAtCreationAndFollowsTheChannel()
    {
        var channel = Channel<BoolEvent, bool>(true);
        // Set to true first, so the false below can only come from creating the toggle, even
        // though its channel starts out true.
        Platform.PhysicsSimulation.autoSimulation = true;
        Make<PhysicsToggle>(("m_AutoSimulatePhysics", channel));
        Assert.False(Platform.PhysicsSimulation.autoSimulation);
        channel.value = true;
        Assert.True(Platform.PhysicsSimulation.autoSimulation);
    }

    [Fact]
    public void TheLifetimeCopyLivesWhileEnabled()
    {
        var template = new SceneObject("template");
        template.SetActive(false);
        var creator = Make<ObjectLifetimeCreator>(("m_TemplateToInstantiate", template));
        var copy = creator.instance!;
        Assert.Same(creator.transform, copy.transform.parent);
        creator.enabled = false;
        m_Host.Step();
        // The reference is not null, but a destroyed engine object converts to false.
        Assert.False(copy);
    }
}
