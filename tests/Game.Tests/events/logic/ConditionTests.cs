/*
 * Checks the components that turn channel values into a yes or no: and/or conditions, comparisons,
 * change and null detectors, and listeners. They differ mainly in when they write, so many tests
 * count raises with Raises as well as reading the result. Some compute while Make enables them,
 * some only on a raise of an input, and CompareEvent on request. Where a write is expected at
 * once, the result channel often starts on the opposite value, so that a component that stays
 * silent fails the test.
 */
using Engine;
using ToggleEvent = Fennick.Configs.DataTypes.Events.ToggleEvent;
using SOEvents;
using SOEvents.UI;
using static Game.Tests.Events.Logic.LogicRig;

namespace Game.Tests.Events.Logic;

public class ConditionTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// Without conditions, "all hold" is true and "any holds" is false.
    /// </summary>
    [Theory]
    [InlineData(typeof(SOEvents.AndCondition), true)]
    [InlineData(typeof(SOEvents.OrCondition), false)]
    public void AnEmptyConditionPublishesItsNeutralResult(Type kind, bool expected)
    {
        var result = Channel<BoolEvent, bool>(!expected);
        var owner = new SceneObject("condition");
        // The type is known only at run time, so the component is added by hand. The object stays
        // inactive until m_Result is set, because enabling it is what publishes the result.
        owner.SetActive(false);
        ((SceneComponent)owner.AddComponent(kind)).Set("m_Result", result);
        owner.SetActive(true);
        Assert.Equal(expected, result.value);
    }

    [Fact]
    public void AConditionRaisesOnlyWhenItsResultChanges()
    {
        var a = Channel<BoolEvent, bool>(false);
        var b = Channel<BoolEvent, bool>(true);
        var result = Channel<BoolEvent, bool>(false);
        var raises = new Raises(result);
        Make<SOEvents.AndCondition>(("m_Result", result), ("m_Conditions", new[]
        {
            new SOEvents.ConditionData { m_Event = a, m_RequiredValue = true },
            new SOEvents.ConditionData { m_Event = b, m_RequiredValue = true },
        }));
        // False and true give false, which the result already holds, so creation raises nothing.
        Assert.Equal(0, raises.count);
        a.value = true;
        // Repeats the value on purpose: the input raises again, but the result stays true and must
        // not.
        a.value = true;
        Assert.True(result.value);
        Assert.Equal(1, raises.count);
        b.value = false;
        Assert.False(result.value);
        Assert.Equal(2, raises.count);
    }

    [Fact]
    public void TheToggleFamilyConditionFollowsItsToggles()
    {
        var a = ConfigAsset.Create<ToggleEvent>();
        var result = ConfigAsset.Create<ToggleEvent>();
        int notes = 0;
        // Registered before the component exists, so a note sent during creation would also be
        // counted; the one note expected is the change to true.
        result.RegisterListener(_ => notes++);
        // Both namespaces have an OrCondition and a ConditionData; the full names pick the pair
        // that works on ToggleEvent channels.
        Make<Fennick.OrCondition>(("m_OnCorrectCondition", result), ("m_Conditions", new[] { new Fennick.ConditionData { m_Event = a, m_RequiredValue = true } }));
        Assert.False(result.value);
        a.value = true;
        a.value = true;
        Assert.True(result.value);
        Assert.Equal(1, notes);
    }

    [Fact]
    public void CompareEventWritesOnlyOnRequestAndAlways()
    {
        var value = Channel<IntEvent, int>(5);
        var expected = Channel<IntEvent, int>(3);
        var request = ConfigAsset.Create<SOEvent>();
        var result = Channel<BoolEvent, bool>(false);
        var raises = new Raises(result);
        var entries = new List<CompareEvent.Base> { new CompareEvent.IntCompare { m_Event = value, m_ExpectedValue = expected, m_ExpectedResult = CompareEvent.EResult.Higher } };
        Make<CompareEvent>(("m_Result", result), ("m_RequestResult", request), ("m_Conditions", entries), ("m_RecalculateOnAwake", false));
        Assert.Equal(0, raises.count);

        // 1 against 3 would change nothing visible, so it is the raise count that shows whether an
        // input change alone causes a write.
        value.value = 1;
        Assert.Equal(0, raises.count);
        request.Raise();
        // Both requests give false, which is also the value before, yet each one raises;
        // AndCondition above stays silent in that case.
        request.Raise();
        Assert.False(result.value);
        Assert.Equal(2, raises.count);
        value.value = 9;
        request.Raise();
        Assert.True(result.value);
    }

    [Fact]
    public void CompareEventWithoutRequestOrAwakeNeverWrites()
    {
        var result = Channel<BoolEvent, bool>(false);
        var raises = new Raises(result);
        // With no request channel and no calculation on awake there is nothing to trigger a write,
        // and passing frames must not do so either.
        Make<CompareEvent>(("m_Result", result), ("m_RecalculateOnAwake", false));
        m_Host.StepFrames(3);
        Assert.Equal(0, raises.count);
    }

    /// <summary>
    /// Two missing texts hold whatever result is expected, here even Higher, while a text against a
    /// missing one does not hold as Equal. Two present texts are compared by order.
    /// </summary>
    [Theory]
    // value, reference, expected result, holds
    [InlineData(null, null, CompareEvent.EResult.Higher, true)]
    [InlineData("a", null, CompareEvent.EResult.Equal, false)]
    [InlineData("b", "a", CompareEvent.EResult.Higher, true)]
    [InlineData("a", "a", CompareEvent.EResult.Equal, true)]
    [InlineData("a", "b", CompareEvent.EResult.Lower, true)]
    public void TextEntriesCompareWithNoneRules(string? value, string? reference, CompareEvent.EResult expected, bool holds)
    {
        // An entry can be evaluated on its own through Compare, without a CompareEvent around it.
        var entry = new CompareEvent.StringCompare
        {
            m_Event = Channel<StringEvent, string>(value!),
            m_ExpectedValue = Channel<StringEvent, string>(reference!),
            m_ExpectedResult = expected,
        };
        Assert.Equal(holds, entry.Compare());
    }

    /// <summary>
    /// This is the order of float.CompareTo, where NaN is below every number and equal to itself.
    /// The operators &lt; and == would give false for the first two rows.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f, CompareEvent.EResult.Lower, true)]
    [InlineData(float.NaN, float.NaN, CompareEvent.EResult.Equal, true)]
    [InlineData(2f, 1f, CompareEvent.EResult.Higher, true)]
    public void FloatEntriesSortNotANumberFirst(float value, float reference, CompareEvent.EResult expected, bool holds)
    {
        var entry = new CompareEvent.FloatCompare
        {
            m_Event = Channel<FloatEvent, float>(value),
            m_ExpectedValue = Channel<FloatEvent, float>(reference),
            m_ExpectedResult = expected,
        };
        Assert.Equal(holds, entry.Compare());
    }

    /// <summary>
    /// The tolerance is 0.00001: 1.000005 is about half of that away from 1 and counts as equal,
    /// while 1.00002 is twice as far and does not.
    /// </summary>
    [Theory]
    [InlineData(CompareToValue.ECompare.Equal, 1.000005f, 1f, true)]
    [InlineData(CompareToValue.ECompare.Equal, 1.00002f, 1f, false)]
    [InlineData(CompareToValue.ECompare.NotEqual, 1.00002f, 1f, true)]
    [InlineData(CompareToValue.ECompare.Higher, 2f, 1f, true)]
    [InlineData(CompareToValue.ECompare.HigherOrEqual, 1f, 1f, true)]
    [InlineData(CompareToValue.ECompare.Lower, 1f, 1f, false)]
    [InlineData(CompareToValue.ECompare.LowerOrEqual, 1f, 1f, true)]
    public void CompareToValueUsesItsTolerance(CompareToValue.ECompare kind, float value, float constant, bool expected)
    {
        var result = Channel<BoolEvent, bool>(!expected);
        Make<CompareToValue>(("m_CompareType", kind), ("m_Event", Channel<FloatEvent, float>(value)), ("m_Result", result), ("m_Value", constant));
        Assert.Equal(expected, result.value);
    }

    [Fact]
    public void ADifferenceOfExactlyTheToleranceIsNeitherEqualNorNotEqual()
    {
        foreach (var kind in new[] { CompareToValue.ECompare.Equal, CompareToValue.ECompare.NotEqual })
        {
            var result = Channel<BoolEvent, bool>(false);
            // Comparing with 0 makes the difference exactly 0.00001, with no rounding from a
            // subtraction. Both kinds compare strictly, so neither turns the result true.
            Make<CompareToValue>(("m_CompareType", kind), ("m_Event", Channel<FloatEvent, float>(0.00001f)), ("m_Result", result), ("m_Value", 0f));
            Assert.False(result.value);
        }
    }

    [Fact]
    public void CompareToValueIgnoresATextThatIsNoNumberSilently()
    {
        var text = Channel<StringEvent, string>("7");
        var result = Channel<BoolEvent, bool>(false);
        using var log = Log.Capture();
        Make<CompareToValue>(("m_CompareType", CompareToValue.ECompare.Higher), ("m_Event", text), ("m_Result", result), ("m_Value", 5f));
        Assert.True(result.value);
        // The result keeps the true it got from 7 > 5. Reading the word as 0 would have turned it
        // false.
        text.value = "seven";
        Assert.True(result.value);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Each text is compared with the next, so a single text has nothing to differ from and counts
    /// as equal, and one differing pair, as in a, a, b, is enough for false.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a" }, true)]
    [InlineData(new[] { "a", "a", "b" }, false)]
    [InlineData(new[] { "x", "x", "x" }, true)]
    public void StringCompareComparesNeighboursOnRaisesOnly(string[] texts, bool equal)
    {
        var channels = texts.Select(t => Channel<StringEvent, string>(t)).ToArray();
        var result = Channel<BoolEvent, bool>(!equal);
        Make<StringCompare>(("m_Strings", channels), ("m_IsEqual", result));
        Assert.Equal(!equal, result.value);
        // Sets the text the channel already has: the raise alone triggers the comparison, which
        // creation did not do.
        channels[0].value = texts[0];
        Assert.Equal(equal, result.value);
    }

    [Fact]
    public void NullCompareEnabledAgainComputesOncePerRaise()
    {
        var channel = ConfigAsset.Create<CustomConfigAssetEvent>();
        var result = Channel<BoolEvent, bool>(true);
        var raises = new Raises(result);
        var compare = Make<NullCompare>(("m_Event", channel), ("m_Result", result), ("m_Settings", NullCompare.ESettings.RaiseOnEnable));
        Assert.False(result.value);
        // Switching off and on again would leave two subscriptions if disabling did not remove the
        // first, and SetNull would then raise the result twice.
        compare.sceneObject.SetActive(false);
        compare.sceneObject.SetActive(true);
        // Taken after enabling, because RaiseOnEnable makes that step write the result as well.
        int before = raises.count;
        channel.SetNull();
        Assert.Equal(before + 1, raises.count);
    }

    [Fact]
    public void IntHasChangedFlagsNewValues()
    {
        var channel = Channel<IntEvent, int>(0);
        var changed = Channel<BoolEvent, bool>(false);
        Make<IntHasChanged>(("m_Event", channel), ("m_HasChanged", changed));
        var seen = new List<bool>();
        // The flag is read after each raise because the next one overwrites it. The second 5
        // equals the value before it, so the flag goes back to false.
        foreach (var v in new[] { 5, 5, 7 })
        {
            channel.value = v;
            seen.Add(changed.value);
        }
        Assert.Equal(new[] { true, false, true }, seen);
    }

    [Fact]
    public void TheArrayListenerRunsWhileAllInputsHold()
    {
        var a = Channel<BoolEvent, bool>(true);
        var b = Channel<BoolEvent, bool>(false);
        var fired = ConfigAsset.Create<SOEvent>();
        var raises = new Raises(fired);
        var response = new ResponseList();
        response.AddListener(fired.Raise);
        Make<BoolEventArrayListener>(("m_Response", response), ("m_BoolEvents", new[] { a, b }));
        m_Host.Step();
        Assert.Equal(0, raises.count);
        // The first response comes when b completes the set, the second when a repeats its true:
        // the listener answers each raise while all inputs hold, not just the moment they begin
        // to.
        b.value = true;
        a.value = true;
        Assert.Equal(2, raises.count);
    }

    [Fact]
    public void IsObjectEnabledFollowsItsObject()
    {
        var result = Channel<BoolEvent, bool>(false);
        // Inverted, so an active object gives false. The component goes inactive together with its
        // object and must still write true on the way out.
        var component = Make<IsObjectEnabled>(("m_Result", result), ("m_Invert", true));
        Assert.False(result.value);
        component.sceneObject.SetActive(false);
        Assert.True(result.value);
    }
}
