/*
 * Tests the value channels built on BaseEvent: plain assignment raises even when the value is
 * equal, while SetUniqueValue raises on a change. The tests register callbacks that count raises
 * or record what they read, write through the channel, then compare the tally. Callbacks take no
 * argument and read the channel themselves, so what they see depends on when they run. Other cases
 * cover exceptions, nested writes, null and the text and boxed forms of the value.
 */
using System.Numerics;
using Engine;
using SOEvents;

namespace Game.Tests.Events.Channels;

public class BaseEventTests
{
    /// <summary>
    /// A class without its own equality, so the reference channel is tested with plain object
    /// identity.
    /// </summary>
    private sealed class Record
    {
        public override string ToString() => "record";
    }

    private sealed class RecordEvent : BaseEvent<Record>
    {
    }

    /// <summary>Holds, writes again, and writes a different value through each kind's channel.</summary>
    public static TheoryData<Func<object>, object, object, object> Kinds => new()
    {
        { () => ConfigAsset.Create<IntEvent>(), 5, 5, 6 },
        { () => ConfigAsset.Create<ShortEvent>(), (short)-2, (short)-2, (short)3 },
        { () => ConfigAsset.Create<LongEvent>(), 1L << 40, 1L << 40, 7L },
        { () => ConfigAsset.Create<FloatEvent>(), 0.25f, 0.25f, 0.5f },
        { () => ConfigAsset.Create<DoubleEvent>(), 0.1, 0.1, 0.2 },
        { () => ConfigAsset.Create<FloatEvent>(), float.NaN, float.NaN, 0f }, // NaN over NaN is no change
        { () => ConfigAsset.Create<DoubleEvent>(), double.NaN, double.NaN, 0.0 },
        { () => ConfigAsset.Create<BoolEvent>(), true, true, false },
        { () => ConfigAsset.Create<StringEvent>(), "abc", new string("abc".ToCharArray()), "abC" },
        { () => ConfigAsset.Create<Vector2Event>(), new Vector2(1, 2), new Vector2(1, 2), new Vector2(2, 1) },
        { () => ConfigAsset.Create<Vector3Event>(), new Vector3(1, 2, 3), new Vector3(1, 2, 3), new Vector3(1, 2, 0) },
        { () => ConfigAsset.Create<ColorEvent>(), new Color(1, 0, 0, 1), new Color(1, 0, 0, 1), new Color(1, 0, 0, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AssignmentAlwaysRaisesAndUniqueAssignmentOnlyOnChange(Func<object> make, object start, object same, object other)
    {
        // The value type is known only at run time; dynamic lets the binder infer T for Assign and
        // UniqueAssign from the channel's BaseEvent<T> base.
        dynamic channel = make();
        int raises = 0;
        ((SOEvent)channel).Register(() => raises++);

        Assign(channel, start);
        Assign(channel, same);
        Assert.Equal(2, raises);

        // The repeated value can be a separate object with equal content, as in the string row, so
        // a comparison by reference would raise here and break the count of 2.
        UniqueAssign(channel, same);
        Assert.Equal(2, raises);

        UniqueAssign(channel, other);
        Assert.Equal(3, raises);
        Assert.Equal(other, (object)channel.value);
    }

    /// <summary>
    /// For value types the cast unboxes and needs the exact type: a boxed int would fail on the
    /// short channel, which is why that row casts its literals.
    /// </summary>
    private static void Assign<T>(BaseEvent<T> channel, object value) => channel.value = (T)value;

    private static void UniqueAssign<T>(BaseEvent<T> channel, object value) => channel.SetUniqueValue((T)value);

    [Fact]
    public void IntChannelUniqueValueSequence()
    {
        var channel = ConfigAsset.Create<IntEvent>();
        var seen = new List<int>();
        channel.Register(() => seen.Add(channel.value));
        // The two assignments give 5, 5; the unique 5 is skipped; the unique 6 is a change;
        // SetValue does not compare, so it adds the second 6.
        channel.value = 5;
        channel.value = 5;
        channel.SetUniqueValue(5);
        channel.SetUniqueValue(6);
        channel.SetValue(6);
        Assert.Equal(new[] { 5, 5, 6, 6 }, seen);
    }

    [Fact]
    public void ToggleNegatesAndRaises()
    {
        var channel = ConfigAsset.Create<BoolEvent>();
        var seen = new List<bool>();
        channel.Register(() => seen.Add(channel.value));
        // A new channel holds false, so the first toggle reports true.
        channel.Toggle();
        channel.Toggle();
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void TrasferValueRaisesAlsoWhenEqual()
    {
        var source = ConfigAsset.Create<IntEvent>();
        var target = ConfigAsset.Create<IntEvent>();
        source.value = 3;
        target.value = 3;
        int raises = 0;
        target.Register(() => raises++);
        // This copies 3 over 3 and still raises. The later write to the source does not reach the
        // target by itself; the second transfer brings the 4, for two raises in total.
        target.TrasferValue(source);
        source.value = 4;
        target.TrasferValue(source);
        Assert.Equal(2, raises);
        Assert.Equal(4, target.value);
    }

    [Fact]
    public void ACallbackExceptionStopsTheRaiseAndTheValueStays()
    {
        var channel = ConfigAsset.Create<IntEvent>();
        var order = new List<string>();
        channel.Register(() => order.Add("a"));
        channel.Register(() => throw new InvalidOperationException("b"));
        channel.Register(() => order.Add("c"));

        // The value is stored before the callbacks run, so 8 remains although the second callback
        // throws. The exception leaves through the setter and the third callback is not reached.
        var error = Assert.Throws<InvalidOperationException>(() => channel.value = 8);
        Assert.Equal("b", error.Message);
        Assert.Equal(new[] { "a" }, order);
        Assert.Equal(8, channel.value);
    }

    [Fact]
    public void NestedAssignmentRunsAFullInnerRaiseAndLaterCallbacksReadTheNewerValue()
    {
        var channel = ConfigAsset.Create<IntEvent>();
        var seen = new List<string>();
        // Writing 1 records a1, then this callback writes 2. That inner write notifies the whole
        // list, adding a2, b2 and c2, before the outer raise goes on to the other two callbacks.
        // They read the channel, by then at 2, which gives the second b2 and c2. The test for 1
        // ends the recursion.
        channel.Register(() =>
        {
            seen.Add($"a{channel.value}");
            if (channel.value == 1)
                channel.value = 2;
        });
        channel.Register(() => seen.Add($"b{channel.value}"));
        channel.Register(() => seen.Add($"c{channel.value}"));

        channel.value = 1;
        Assert.Equal(new[] { "a1", "a2", "b2", "c2", "b2", "c2" }, seen);
    }

    [Fact]
    public void ReferenceChannelTreatsNoneAsEqualOnlyToNone()
    {
        var channel = ConfigAsset.Create<RecordEvent>();
        var record = new Record();
        int raises = 0;
        channel.Register(() => raises++);
        Assert.Equal("", channel.ToString());

        // Null over null is no change and neither is the record over itself, so these three writes
        // raise once.
        channel.SetUniqueValue(null!);
        channel.SetUniqueValue(record);
        channel.SetUniqueValue(record);
        Assert.Equal(1, raises);
        Assert.Same(record, channel.ToObject());
        Assert.Equal("record", channel.ToString());

        // Going from the record back to null is a change, the repeat is not, so the count grows by
        // one.
        channel.SetUniqueValue(null!);
        channel.SetUniqueValue(null!);
        Assert.Equal(2, raises);
    }

    [Fact]
    public void TextChannelHoldingNone()
    {
        var channel = ConfigAsset.Create<StringEvent>();
        int raises = 0;
        channel.Register(() => raises++);
        Assert.Equal("", channel.ToString());
        channel.SetUniqueValue("");
        Assert.Equal(1, raises);
        Assert.Equal("", channel.value);
    }

    /// <summary>
    /// Rows carry factories, so the channel is built when the test runs. The vector row computes
    /// its expected text because that format depends on the current culture.
    /// </summary>
    public static TheoryData<Func<SOEvent>, string, object?> Texts => new()
    {
        { () => Make<BoolEvent, bool>(true), "True", true },
        { () => Make<BoolEvent, bool>(false), "False", false },
        { () => Make<IntEvent, int>(-42), "-42", -42 },
        { () => Make<LongEvent, long>(1234567890123), "1234567890123", 1234567890123L },
        { () => Make<StringEvent, string>("x y"), "x y", "x y" },
        { () => Make<Vector2Event, Vector2>(new Vector2(1, 2)), new Vector2(1, 2).ToString(), new Vector2(1, 2) },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void ToStringAndToObjectGiveTheCurrentValue(Func<SOEvent> make, string text, object? boxed)
    {
        var channel = make();
        Assert.Equal(text, channel.ToString());
        Assert.Equal(boxed, channel.ToObject());
    }

    /// <summary>
    /// TEvent appears only in the return type and cannot be inferred, so callers spell out both
    /// arguments and the constraint checks that they match.
    /// </summary>
    private static TEvent Make<TEvent, T>(T value) where TEvent : BaseEvent<T>
    {
        var channel = ConfigAsset.Create<TEvent>();
        channel.value = value;
        return channel;
    }
}
