/*
 * Drives selectors through pointer events and checks the shared channel, the states sent to
 * displays and the select and deselect callbacks. Build makes one selector with a recording
 * display, and TwoOnOneChannel puts two on one channel with A chosen and the counters cleared. A
 * press writes the channel at once, while the select callback waits for a release inside the
 * rectangle. A release outside, or disabling during a press, puts the former choice back. The last
 * test covers DefaultSelection, which writes a fallback into channels that are still empty.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.UI.Elements;
using Game.Tests.Events;
using State = Fennick.UI.Elements.ButtonSelectionData.SelectionState;
using ValueEvent = SOEvents.CustomConfigAssetEvent;

namespace Game.Tests.UI.Widgets;

public class SelectorTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>Records the states a selector gives its displays.</summary>
    private sealed class StateRecorder : SelectionDisplayBase
    {
        public readonly List<State> states = new();

        /// <summary>
        /// Throws when nothing has been recorded, so a selector must have reported a state before a
        /// test reads this.
        /// </summary>
        public State last => states[^1];

        public override void SetSelectionState(State state) => states.Add(state);
    }

    /// <summary>
    /// Keeps a selector together with what it caused. It is a class because the callbacks made in
    /// Build go on incrementing the counters after the method has returned.
    /// </summary>
    private sealed class Choice
    {
        public Selector selector = null!;
        public StateRecorder display = null!;
        public CustomConfigAsset id = null!;
        public int selects;
        public int deselects;
    }

    /// <summary>
    /// Assembles a selector while its object is inactive, so that channel, id and options are set
    /// before it wakes. The rectangle is 100 wide and placed at x, which makes 310 a release inside
    /// a choice at 300 and 500 one outside.
    /// </summary>
    private static Choice Build(ValueEvent? channel, string name, float x, bool deselectAllowed = false, bool invokeOnSameState = false, bool noId = false)
    {
        var choice = new Choice { id = noId ? null! : ConfigAsset.Create<CustomConfigAsset>(name) };
        var obj = UiKit.Inactive(name, rect: true);
        var rect = (RectTransform)obj.transform;
        rect.sizeDelta = new Vector2(100f, 40f);
        rect.position = new Vector3(x, 100f, 0f);
        choice.display = obj.AddComponent<StateRecorder>();
        choice.selector = obj.AddComponent<Selector>()
            .Set("m_SelectorSOEvent", channel).Set("m_SelectorId", choice.id)
            .Set("m_DeselectAllowed", deselectAllowed).Set("m_InvokeOnSameState", invokeOnSameState);
        // Registered before activation so that a selection made while the selector starts up is
        // counted too. The test without an id relies on this when it expects exactly one select.
        choice.selector.RegisterSelect(() => choice.selects++);
        choice.selector.Get<ResponseList>("m_DeselectCallback").AddListener(() => choice.deselects++);
        obj.SetActive(true);
        return choice;
    }

    /// <summary>
    /// The default y of 100 is the height at which Build places the selectors, so tests need to
    /// vary only x. Pointer id 0 is the one that presses; the second-touch test uses 1.
    /// </summary>
    private static PointerEventData Pointer(int id, float x, float y = 100f) => new(null!) { pointerId = id, position = new Vector2(x, y) };

    private (ValueEvent channel, Choice a, Choice b) TwoOnOneChannel(bool deselectAllowed = false, bool invokeOnSameState = false)
    {
        var channel = ConfigAsset.Create<ValueEvent>();
        var a = Build(channel, "A", 100f, deselectAllowed, invokeOnSameState);
        var b = Build(channel, "B", 300f, deselectAllowed, invokeOnSameState);
        // Choosing A through the channel and then stepping lets both displays report a state,
        // which the tests need before they read the last one.
        channel.value = a.id;
        m_Host.Step();
        // Setting the channel may already have raised callbacks, so the counters restart at zero
        // and a test sees only what its own presses cause.
        a.selects = a.deselects = b.selects = b.deselects = 0;
        return (channel, a, b);
    }

    [Fact]
    public void PressingAnotherChoiceShowsItPressedAndReleasingInsideSelectsIt()
    {
        var (channel, a, b) = TwoOnOneChannel();
        Assert.Equal((State.Selected, State.Idle), (a.display.last, b.display.last));

        b.selector.OnPointerDown(Pointer(0, 300f));
        // The channel changes on the press, before any release. A is therefore deselected already,
        // while the select callback of B is still at 0.
        Assert.Same(b.id, channel.value);
        Assert.Equal((State.Idle, State.Pressed), (a.display.last, b.display.last));
        Assert.Equal((1, 0), (a.deselects, b.selects));

        b.selector.OnPointerUp(Pointer(0, 310f));
        Assert.Equal(State.Selected, b.display.last);
        Assert.Equal(1, b.selects);
    }

    [Fact]
    public void ReleasingOutsideTakesTheChoiceBack()
    {
        var (channel, a, b) = TwoOnOneChannel();
        b.selector.OnPointerDown(Pointer(0, 300f));
        // At x = 500 the pointer has left B. The channel returns to the id of A, which counts as a
        // new select for A, and B is never reported as selected.
        b.selector.OnPointerUp(Pointer(0, 500f));
        Assert.Same(a.id, channel.value);
        Assert.Equal((State.Selected, State.Idle), (a.display.last, b.display.last));
        Assert.Equal((1, 0), (a.selects, b.selects));
    }

    [Fact]
    public void WithDeselectionAllowedPressingTheSelectedChoiceClearsTheChannel()
    {
        var (channel, a, _) = TwoOnOneChannel(deselectAllowed: true);
        // The press itself empties the channel. The release that follows must not choose A again,
        // so A ends idle with one deselect and no select.
        a.selector.OnPointerDown(Pointer(0, 100f));
        Assert.Null(channel.value);
        a.selector.OnPointerUp(Pointer(0, 100f));
        Assert.Equal(State.Idle, a.display.last);
        Assert.Equal((0, 1), (a.selects, a.deselects));
    }

    [Fact]
    public void ASecondTouchNeitherPressesNorReleases()
    {
        var (channel, a, b) = TwoOnOneChannel();
        // Pointer 1 is ignored on the way down: the channel keeps A and B is not pressed.
        b.selector.OnPointerDown(Pointer(1, 300f));
        Assert.Same(a.id, channel.value);
        Assert.False(b.selector.isPressed);

        b.selector.OnPointerDown(Pointer(0, 300f));
        // Pointer 1 comes up outside while pointer 0 still holds B. If that release counted, the
        // choice would go back to A and the press would end.
        b.selector.OnPointerUp(Pointer(1, 500f));
        Assert.True(b.selector.isPressed);
        Assert.Same(b.id, channel.value);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void SelectingTheSelectedChoiceAgainRaisesOnlyWhenAskedTo(bool invokeOnSameState, int selects)
    {
        // A is already selected, so a click does not change the channel. The flag alone decides
        // whether the callback runs, and the display ends on Selected either way.
        var (_, a, _) = TwoOnOneChannel(invokeOnSameState: invokeOnSameState);
        a.selector.OnPointerDown(Pointer(0, 100f));
        a.selector.OnPointerUp(Pointer(0, 100f));
        Assert.Equal(selects, a.selects);
        Assert.Equal(State.Selected, a.display.last);
    }

    [Fact]
    public void AChannelSetBeforeCreationIsOnlyStoredAndTheCreationSubscribesToIt()
    {
        var channel = ConfigAsset.Create<ValueEvent>();
        var id = ConfigAsset.Create<CustomConfigAsset>();
        var obj = UiKit.Inactive("late", rect: true);
        var display = obj.AddComponent<StateRecorder>();
        var selector = obj.AddComponent<Selector>().Set("m_SelectorId", id);
        // Assigned while the object is inactive, so the setter must only store the channel.
        // Subscribing here as well as on activation would make the count 2 instead of 1.
        selector.selectorSOEvent = channel;
        Assert.Equal(0, channel.callbackCount);
        obj.SetActive(true);
        Assert.Equal(1, channel.callbackCount);

        // Replaced after creation: the new channel is followed and applied at once.
        var other = ConfigAsset.Create<ValueEvent>();
        // The value is in place before the channel is handed over, so no change event will follow
        // and the selector has to read the current value itself.
        other.value = id;
        selector.selectorSOEvent = other;
        // The old channel must drop to 0 callbacks, or its later changes would still reach the
        // selector.
        Assert.Equal((0, 1), (channel.callbackCount, other.callbackCount));
        Assert.True(selector.IsSelected());
        m_Host.Step();
        Assert.Equal(State.Selected, display.last);
    }

    [Fact]
    public void ASelectorWithoutAnIdIsSelectedWhileTheChannelIsEmpty()
    {
        var channel = ConfigAsset.Create<ValueEvent>();
        // Its id is null and so is the value of a fresh channel; the two match, which makes this
        // the choice that stands for nothing selected.
        var none = Build(channel, "None", 100f, noId: true);
        m_Host.Step();
        Assert.True(none.selector.IsSelected());
        Assert.Equal(State.Selected, none.display.last);
        Assert.Equal(1, none.selects);
    }

    [Fact]
    public void ASelectorWithoutChannelsReadsNoneAndWritesNothing()
    {
        var lonely = Build(null, "Lonely", 100f);
        m_Host.Step();
        Assert.True(lonely.selector.IsSelectedNull());
        // With no channel to write to, a full click must pass without an exception and leave the
        // selection null.
        lonely.selector.OnPointerDown(Pointer(0, 100f));
        lonely.selector.OnPointerUp(Pointer(0, 100f));
        Assert.True(lonely.selector.IsSelectedNull());
    }

    [Fact]
    public void ClickLockAndDisableEndPressesWithoutAChange()
    {
        var (channel, a, b) = TwoOnOneChannel();
        b.selector.interactable = false;
        b.selector.OnPointerDown(Pointer(0, 300f));
        Assert.Same(a.id, channel.value);

        b.selector.interactable = true;
        b.selector.OnPointerDown(Pointer(0, 300f));
        // Disabling in the middle of a press acts like a release outside: the press ends and the
        // channel goes back to A.
        b.selector.enabled = false;
        Assert.False(b.selector.isPressed);
        Assert.Same(a.id, channel.value);
        Assert.Equal((State.Selected, State.Idle), (a.display.last, b.display.last));
    }

    [Fact]
    public void TheDefaultSelectionFillsOnlyEmptyChannels()
    {
        var empty = ConfigAsset.Create<ValueEvent>();
        var full = ConfigAsset.Create<ValueEvent>();
        var configEmpty = ConfigAsset.Create<Fennick.Configs.DataTypes.Events.CustomConfigAssetEvent>();
        var held = ConfigAsset.Create<CustomConfigAsset>();
        // Filled before activation, so the second component finds a value and must leave it alone.
        full.value = held;
        var fallback = ConfigAsset.Create<CustomConfigAsset>();
        var obj = UiKit.Inactive("defaults");
        // One component can serve two channels of different event types, and both get the
        // fallback. The second component leaves the other channel field unset, which must be
        // accepted.
        obj.AddComponent<DefaultSelection>().Set("m_SOEvent", empty).Set("m_Event", configEmpty).Set("m_DefaultValue", fallback);
        obj.AddComponent<DefaultSelection>().Set("m_SOEvent", full).Set("m_DefaultValue", fallback);
        obj.SetActive(true);
        m_Host.Step();
        Assert.Same(fallback, empty.value);
        Assert.Same(fallback, configEmpty.value);
        Assert.Same(held, full.value);
    }
}
