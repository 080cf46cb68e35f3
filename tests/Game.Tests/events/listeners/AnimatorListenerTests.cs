/*
 * Checks the listeners that pass channel changes on to an Animator parameter or trigger. Each test
 * adds components to an inactive object, sets the fields and then activates it, since registration
 * happens on enable. The host is never stepped, so the manual update counts show that the listener
 * itself makes the animator apply a change at once.
 */
using Engine;
using SOEvents;
using SOEvents.UI;

namespace Game.Tests.Events.Listeners;

public class AnimatorListenerTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    [Fact]
    public void BoolListenerSetsTheParameterAndAppliesItAtOnce()
    {
        var channel = ConfigAsset.Create<BoolEvent>();
        var owner = new SceneObject("animated");
        owner.SetActive(false);
        var animator = owner.AddComponent<Animator>();
        // With the enable reaction off, the update counts below come from the two writes alone.
        owner.AddComponent<AnimatorBoolListener>().Set("m_Event", channel).Set("m_ParamName", "Open").Set("m_RaiseOnEnable", false);
        owner.SetActive(true);

        channel.value = true;
        Assert.True(animator.GetBool("Open"));
        Assert.Equal(1, animator.manualUpdateCount);
        channel.value = false;
        Assert.False(animator.GetBool("Open"));
        Assert.Equal(2, animator.manualUpdateCount);
    }

    [Fact]
    public void TriggerListenerSetsTheTriggerOnEveryRaise()
    {
        var channel = ConfigAsset.Create<SOEvent>();
        var owner = new SceneObject("animated");
        owner.SetActive(false);
        var animator = owner.AddComponent<Animator>();
        owner.AddComponent<AnimatorTriggerListener>().Set("m_Event", channel).Set("m_ParamName", "Shoot");
        owner.SetActive(true);
        // The enable step reacts once by default.
        Assert.True(animator.IsTriggerSet("Shoot"));
        // Clearing the trigger set on enable means the next check can pass only through the
        // explicit raise.
        animator.ResetTrigger("Shoot");

        channel.Raise();
        Assert.True(animator.IsTriggerSet("Shoot"));
        // One update belongs to the enable reaction and one to the raise.
        Assert.Equal(2, animator.manualUpdateCount);
    }

    [Theory]
    [InlineData(typeof(AnimatorBoolListener))]
    [InlineData(typeof(AnimatorTriggerListener))]
    public void WithoutAnAnimatorTheListenerDoesNotRegister(Type listenerType)
    {
        SOEvent channel = listenerType == typeof(AnimatorBoolListener) ? ConfigAsset.Create<BoolEvent>() : ConfigAsset.Create<SOEvent>();
        var owner = new SceneObject("plain");
        owner.SetActive(false);
        // The listener type is known only at run time, so the generic AddComponent is closed by
        // reflection; Type.EmptyTypes selects the overload without parameters.
        var listener = (SceneComponent)typeof(SceneObject).GetMethod(nameof(SceneObject.AddComponent), Type.EmptyTypes)!
            .MakeGenericMethod(listenerType).Invoke(owner, null)!;
        // Channel and parameter name are both present, which leaves the missing Animator as the
        // reason for not registering.
        listener.Set("m_Event", channel).Set("m_ParamName", "X");
        // Capturing must begin before activation, because the message is logged during OnEnable.
        using var capture = Log.Capture();
        owner.SetActive(true);
        Assert.Equal(0, channel.callbackCount);
        channel.Raise();
        Assert.Contains(capture.Lines, line => line.message.StartsWith(listenerType.Name + "::OnEnable", StringComparison.Ordinal));
    }
}
