/*
 * Tests the scene components that listen to a channel and pass its notifications on to an
 * m_Response list. Make builds an inactive owner with a wired listener; a test then adds its
 * recorder to the response, activates the owner and writes to the channel. Registration follows
 * the enabled state, except for GameEventListener, where a flag decides.
 */
using Engine;
using Fennick.Configs.DataTypes.Events;

namespace Game.Tests.Events.Configs;

public class ConfigListenerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the host is made before the
    /// case and reset by Dispose after it.
    /// </summary>
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    private static (SceneObject owner, TListener listener) Make<TListener>(object channel) where TListener : SceneComponent
    {
        var owner = new SceneObject("listener");
        // The owner is inactive before the component is added, so the listener is not enabled
        // until its channel and response are in place.
        owner.SetActive(false);
        var listener = owner.AddComponent<TListener>();
        listener.Set("m_Event", channel);
        return (owner, listener);
    }

    [Fact]
    public void EnablingNeverResponds()
    {
        var channel = ConfigAsset.Create<IntEvent>();
        channel.value = 5;
        var (owner, listener) = Make<IntListener>(channel);
        var seen = new List<int>();
        listener.Get<ResponseList<int>>("m_Response").AddListener(seen.Add);

        // The channel already holds 5, but enabling must not replay it; the response waits for the
        // next notification.
        owner.SetActive(true);
        Assert.Empty(seen);
        channel.value = 6;
        channel.Raise();
        // The 7 written while disabled is lost, not delivered later. After enabling again, 8
        // arrives once, so the listener is not registered twice.
        listener.enabled = false;
        channel.value = 7;
        listener.enabled = true;
        channel.value = 8;
        Assert.Equal(new[] { 6, 6, 8 }, seen);
    }

    [Fact]
    public void TheToggleAndAmmoListenersForwardTheValue()
    {
        var toggle = ConfigAsset.Create<ToggleEvent>();
        var ammo = ConfigAsset.Create<AmmoEvent>();
        // Reset fills the count to this maximum, so the listener hears 4 and then 3 after the
        // decrement.
        ammo.Set("m_MaxValue", 4);
        var (toggleOwner, toggleListener) = Make<ToggleListener>(toggle);
        var (ammoOwner, ammoListener) = Make<AmmoListener>(ammo);
        var toggles = new List<bool>();
        var counts = new List<int>();
        toggleListener.Get<ResponseList<bool>>("m_Response").AddListener(toggles.Add);
        ammoListener.Get<ResponseList<int>>("m_Response").AddListener(counts.Add);
        toggleOwner.SetActive(true);
        ammoOwner.SetActive(true);

        toggle.Toggle();
        ammo.Reset();
        ammo.Decrement();
        Assert.Equal(new[] { true }, toggles);
        Assert.Equal(new[] { 4, 3 }, counts);
    }

    [Fact]
    public void TheSpriteListenerForwardsTheSprite()
    {
        var channel = ConfigAsset.Create<SpriteEvent>();
        var sprite = Sprite.Create(new Texture2D(2, 2));
        var (owner, listener) = Make<SpriteListener>(channel);
        var seen = new List<Sprite>();
        listener.Get<ResponseList<Sprite>>("m_Response").AddListener(seen.Add);
        owner.SetActive(true);

        channel.value = sprite;
        // Clearing the sprite is forwarded too, so a response must be ready to receive null.
        channel.value = null!;
        Assert.Equal(new[] { sprite, null }, seen);
    }

    [Fact]
    public void AListenerWithoutAChannelDoesNothing()
    {
        // There is nothing to assert: enabling, disabling and destroying with a null channel must
        // finish without an exception, which would fail the test.
        var (owner, listener) = Make<StringEventListener>(null!);
        owner.SetActive(true);
        listener.enabled = false;
        EngineObject.DestroyImmediate(owner);
    }

    /// <summary>
    /// With the flag set, disabling stops the responses and the totals run 1, 1, 2. Without it, the
    /// listener goes on responding while disabled and they run 1, 2, 3. Enabling again adds one
    /// response in both modes, so no second registration happens.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void GameEventListenerRegistrationFollowsItsMode(bool registerInEnable, int responsesWhileDisabled)
    {
        var channel = ConfigAsset.Create<GameEvent>();
        var owner = new SceneObject("listener");
        owner.SetActive(false);
        var listener = owner.AddComponent<GameEventListener>();
        listener.Set("m_Event", channel).Set("m_RegisterInEnable", registerInEnable);
        int responses = 0;
        listener.Get<ResponseList>("m_Response").AddListener(() => responses++);
        owner.SetActive(true);
        Assert.Equal(0, responses);

        channel.Raise();
        Assert.Equal(1, responses);
        listener.enabled = false;
        channel.Raise();
        Assert.Equal(1 + responsesWhileDisabled, responses);
        listener.enabled = true;
        channel.Raise();
        Assert.Equal(2 + responsesWhileDisabled, responses);

        // Destroying the owner ends the registration in both modes, so the last raise leaves the
        // total unchanged.
        EngineObject.DestroyImmediate(owner);
        channel.Raise();
        Assert.Equal(2 + responsesWhileDisabled, responses);
    }
}
