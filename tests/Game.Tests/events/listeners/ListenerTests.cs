/*
 * Checks the listeners that connect one event channel to a response list: when they register,
 * which value they pass on and what happens on errors. MakeListener returns an inactive, wired
 * listener, Record attaches a list to its response, and activating the owner then enables it. That
 * order matters, because a listener may already respond during enable. Typed listeners share one
 * generic check, reached by reflection from a table of channel factories, listener types and
 * expected values.
 */
using System.Numerics;
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;
using SOEvents.UI;

namespace Game.Tests.Events.Listeners;

public class ListenerTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>Adds a listener on an inactive object so its fields are wired before it is created.</summary>
    private static (SceneObject owner, TListener listener) MakeListener<TListener>(SOEvent channel, bool raiseOnEnable = true)
        where TListener : SceneComponent
    {
        var owner = new SceneObject("listener");
        owner.SetActive(false);
        var listener = owner.AddComponent<TListener>();
        // The channel may be null, which is how the test for a missing channel builds its case.
        listener.Set("m_Event", channel).Set("m_RaiseOnEnable", raiseOnEnable);
        return (owner, listener);
    }

    /// <summary>
    /// Call this before activating the owner, or a response given on enable is missed. T must match
    /// the listener's value type exactly, since the field is read as ResponseList&lt;T&gt;.
    /// </summary>
    private static List<T> Record<T>(SceneComponent listener)
    {
        var seen = new List<T>();
        listener.Get<ResponseList<T>>("m_Response").AddListener(seen.Add);
        return seen;
    }

    /// <summary>
    /// In the first row the values come from enabling (7), the plain Raise (7) and the write (8);
    /// without the enable reaction the first 7 drops out.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 7, 7, 8 })]
    [InlineData(false, new[] { 7, 8 })]
    public void RaiseOnEnableRespondsOnceWithTheCurrentValue(bool raiseOnEnable, int[] expected)
    {
        var channel = ConfigAsset.Create<IntEvent>();
        // Written before any listener exists, so this 7 can reach the list only through the enable
        // reaction or the Raise.
        channel.value = 7;
        var (owner, listener) = MakeListener<IntListener>(channel, raiseOnEnable);
        var seen = Record<int>(listener);

        owner.SetActive(true);
        channel.Raise();
        channel.value = 8;

        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// Each row holds a factory, so a channel is created when its test runs. The type of the third
    /// entry selects T for the check, which is why the short row needs the cast: a plain -3 would
    /// box as int and ask for the wrong response list.
    /// </summary>
    public static TheoryData<Func<SOEvent>, Type, object> TypedListeners => new()
    {
        { () => Channel<BoolEvent, bool>(true), typeof(BoolListener), true },
        { () => Channel<ShortEvent, short>(-3), typeof(ShortListener), (short)-3 },
        { () => Channel<LongEvent, long>(1L << 50), typeof(LongListener), 1L << 50 },
        { () => Channel<FloatEvent, float>(2.5f), typeof(FloatListener), 2.5f },
        { () => Channel<DoubleEvent, double>(0.125), typeof(DoubleListener), 0.125 },
        { () => Channel<StringEvent, string>("hi"), typeof(StringListener), "hi" },
        { () => Channel<Vector2Event, Vector2>(new Vector2(1, 2)), typeof(Vector2Listener), new Vector2(1, 2) },
        { () => Channel<Vector3Event, Vector3>(new Vector3(1, 2, 3)), typeof(Vector3Listener), new Vector3(1, 2, 3) },
        { () => Channel<ColorEvent, Color>(new Color(0, 1, 0, 1)), typeof(ColorListener), new Color(0, 1, 0, 1) },
        { () => Channel<CustomConfigAssetEvent, CustomConfigAsset>(s_Type), typeof(CustomConfigAssetListener), s_Type },
        { () => Channel<MetaObjectEvent, MetaObject>(s_Meta), typeof(MetaObjectListener), s_Meta },
        { () => Channel<SpriteEvent, Sprite>(s_Sprite), typeof(SpriteListener), s_Sprite },
        { () => Channel<IntEventContainerEvent, IntEventContainer>(s_Indexes), typeof(IntEventContainerListener), s_Indexes },
        { () => Channel<VarnexSettingsEvent, Varnex.Context.Settings>(s_Settings), typeof(VarnexSettingsListener), s_Settings },
        { () => Channel<WeaponEvent, Weapon>(s_Weapon), typeof(WeaponListener), s_Weapon },
        { () => Channel<RewardDisplayDataEvent, Fennick.UI.MainMenu.RewardDisplayData>(s_Display), typeof(RewardDisplayDataListener), s_Display },
        { () => Channel<CharacterSelectionStateEvent, CharacterSelectionState>(s_Slot), typeof(CharacterSelectionStateListener), s_Slot },
    };

    /// <summary>
    /// The factories and the expected entries read the same static instances, so the comparison is
    /// by identity for types without their own equality. TypedListeners is evaluated on access,
    /// after these initializers have run; a field initialized above them would capture nulls.
    /// </summary>
    private static readonly Weapon s_Weapon = ConfigAsset.Create<Weapon>("Weapon");
    private static readonly Fennick.UI.MainMenu.RewardDisplayData s_Display = ConfigAsset.Create<Fennick.UI.MainMenu.RewardDisplayData>("Display");
    private static readonly CharacterSelectionState s_Slot = ConfigAsset.Create<CharacterSelectionState>("Slot");

    private static readonly CustomConfigAsset s_Type = ConfigAsset.Create<CustomConfigAsset>("Type");
    private static readonly MetaObject s_Meta = ConfigAsset.Create<MetaObject>("Meta");
    private static readonly Sprite s_Sprite = Sprite.Create(new Texture2D(2, 2));
    private static readonly IntEventContainer s_Indexes = ConfigAsset.Create<IntEventContainer>("Indexes");
    private static readonly Varnex.Context.Settings s_Settings = new(0);

    [Theory]
    [MemberData(nameof(TypedListeners))]
    public void TypedListenersPassTheChannelValueAndNameThemselves(Func<SOEvent> make, Type listenerType, object expected)
    {
        var channel = make();
        // CheckTyped is private and static, so both binding flags are needed to find it. Its type
        // arguments come from the row: the listener type and the run-time type of the expected
        // value.
        var method = typeof(ListenerTests).GetMethod(nameof(CheckTyped), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .MakeGenericMethod(listenerType, expected.GetType());
        // A failure inside CheckTyped surfaces wrapped in a TargetInvocationException, so look at
        // the inner exception for the failed assertion.
        method.Invoke(null, new object[] { channel, expected });
    }

    /// <summary>
    /// With the enable reaction off, exactly one entry is expected, and it comes from the single
    /// Raise.
    /// </summary>
    private static void CheckTyped<TListener, T>(SOEvent channel, T expected) where TListener : SceneComponent
    {
        var (owner, listener) = MakeListener<TListener>(channel, raiseOnEnable: false);
        var seen = Record<T>(listener);
        owner.SetActive(true);
        channel.Raise();
        Assert.Equal(new[] { expected }, seen);
        // TListener is only constrained to SceneComponent, so TAG is looked up at run time; for
        // BoolListener it must read "BoolListener::".
        Assert.Equal(typeof(TListener).Name + "::", ((dynamic)listener).TAG);
    }

    private static TEvent Channel<TEvent, T>(T value) where TEvent : BaseEvent<T>
    {
        var channel = ConfigAsset.Create<TEvent>();
        // No listener is registered yet, so this write only stores the value for the later Raise.
        channel.value = value;
        return channel;
    }

    [Fact]
    public void ADisabledAndReenabledListenerHoldsExactlyOneRegistration()
    {
        var channel = ConfigAsset.Create<IntEvent>();
        var (owner, listener) = MakeListener<IntListener>(channel, raiseOnEnable: false);
        var seen = Record<int>(listener);
        owner.SetActive(true);

        listener.enabled = false;
        // This write must be lost for the listener: it is not recorded now, nor replayed after
        // enabling, because the enable reaction is off.
        channel.value = 1;
        Assert.Empty(seen);
        Assert.Equal(0, channel.callbackCount);

        // On, off and on again would leave a count above 1 if disabling failed to remove what
        // enabling added.
        listener.enabled = true;
        listener.enabled = false;
        listener.enabled = true;
        Assert.Equal(1, channel.callbackCount);
        channel.value = 2;
        Assert.Equal(new[] { 2 }, seen);

        listener.enabled = false;
        // The listener is already disabled and unregistered, so destroying it has to leave the
        // count at zero.
        EngineObject.DestroyImmediate(listener);
        Assert.Equal(0, channel.callbackCount);
    }

    [Fact]
    public void AResponseExceptionPassesThroughTheRaiseAndStopsIt()
    {
        var channel = ConfigAsset.Create<IntEvent>();
        var (owner, first) = MakeListener<IntListener>(channel, raiseOnEnable: false);
        first.Get<ResponseList<int>>("m_Response").AddListener(_ => throw new InvalidOperationException("response boom"));
        var (secondOwner, second) = MakeListener<IntListener>(channel, raiseOnEnable: false);
        var seen = Record<int>(second);
        // Activation order sets registration order here: the throwing listener is called first,
        // and the second would record a value if the raise went on past the exception.
        owner.SetActive(true);
        secondOwner.SetActive(true);

        var e = Assert.Throws<InvalidOperationException>(() => channel.value = 3);

        Assert.Equal("response boom", e.Message);
        // The value is stored before the callbacks run, so it stays 3 although the write threw.
        Assert.Equal(3, channel.value);
        Assert.Empty(seen);
    }

    [Fact]
    public void DestroyingAnEnabledListenerUnregistersIt()
    {
        var channel = ConfigAsset.Create<SOEvent>();
        var (owner, listener) = MakeListener<SOEventListener>(channel);
        owner.SetActive(true);
        Assert.Equal(1, channel.callbackCount);
        // The listener is still enabled at this point, so destruction alone has to remove its
        // registration.
        EngineObject.DestroyImmediate(owner);
        Assert.Equal(0, channel.callbackCount);
    }

    [Fact]
    public void AListenerWithoutAChannelLogsAndDoesNotReact()
    {
        using var capture = Log.Capture();
        var (owner, listener) = MakeListener<IntListener>(null!);
        var seen = Record<int>(listener);
        owner.SetActive(true);
        // Disabling must also cope with a listener that never registered because its channel is
        // null.
        listener.enabled = false;
        Assert.Empty(seen);
        Assert.Contains(capture.Lines, line => line.message.StartsWith("IntListener::OnEnable", StringComparison.Ordinal));
    }

    /// <summary>
    /// Enabling and raising with 3 give nothing, 4 is recorded, the repeated 4 is skipped, and 3 is
    /// recorded again. A value is compared with the latest one only, not with every value seen
    /// before.
    /// </summary>
    [Fact]
    public void IntUniqueValueListenerRespondsOnlyToNewValues()
    {
        var channel = ConfigAsset.Create<IntEvent>();
        channel.value = 3;
        var (owner, listener) = MakeListener<IntUniqueValueListener>(channel);
        var seen = Record<int>(listener);

        owner.SetActive(true);
        channel.Raise();
        channel.value = 4;
        channel.value = 4;
        channel.value = 3;

        Assert.Equal(new[] { 4, 3 }, seen);
    }

    [Theory]
    [InlineData(true, "value:True", "true")]
    [InlineData(false, "value:False", "false")]
    public void ExtendedBoolListenerRunsTheResponseThenTheMatchingList(bool value, string first, string second)
    {
        var channel = ConfigAsset.Create<BoolEvent>();
        var (owner, listener) = MakeListener<ExtendedBoolListener>(channel, raiseOnEnable: false);
        var order = new List<string>();
        listener.Get<ResponseList<bool>>("m_Response").AddListener(v => order.Add($"value:{v}"));
        var onTrue = new ResponseList();
        onTrue.AddListener(() => order.Add("true"));
        var onFalse = new ResponseList();
        onFalse.AddListener(() => order.Add("false"));
        // Both lists are always attached, so a call to the wrong one would show up as an extra or
        // different entry in the order.
        listener.Set("m_OnTrue", onTrue).Set("m_OnFalse", onFalse);
        owner.SetActive(true);

        channel.value = value;
        Assert.Equal(new[] { first, second }, order);
    }

    [Fact]
    public void ExtendedBoolListenerWithoutTheMatchingListRunsOnlyTheResponse()
    {
        var channel = ConfigAsset.Create<BoolEvent>();
        var (owner, listener) = MakeListener<ExtendedBoolListener>(channel, raiseOnEnable: false);
        var seen = Record<bool>(listener);
        // With both lists null the listener has to skip the extra call without throwing, after the
        // ordinary response has run.
        listener.Set("m_OnTrue", null).Set("m_OnFalse", null);
        owner.SetActive(true);
        channel.value = true;
        Assert.Equal(new[] { true }, seen);
    }
}
