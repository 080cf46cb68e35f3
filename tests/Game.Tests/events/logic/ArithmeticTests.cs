/*
 * Drives the number components, from sums and quotients to cycles and pickers, and checks what
 * they publish. A typical test builds input channels with Channel, passes them to Make as pairs of
 * field name and value, then sets an input, raises a request or steps the host, and reads the
 * result channel. Those field names are plain strings, so renaming a component's field shows up
 * when the tests run, not when they compile. The host and the current culture are changed for each
 * test and put back in Dispose.
 */
using System.Globalization;
using Engine;
using Fennick;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using SOEvents;
using SOEvents.UI;
using static Game.Tests.Events.Logic.LogicRig;

namespace Game.Tests.Events.Logic;

public class ArithmeticTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the culture from before
    /// the switch to the invariant one.
    /// </summary>
    private readonly CultureInfo m_Culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// Expected texts such as "2.50" need a dot; under a German culture the same number would be
    /// written "2,50".
    /// </summary>
    public ArithmeticTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = m_Culture;
        m_Host.Reset();
    }

    [Fact]
    public void AParameterThatIsNoNumberIsSkippedWithAWarning()
    {
        var word = Channel<StringEvent, string>("many");
        var sum = Channel<IntEvent, int>(0);
        var product = Channel<LongEvent, long>(0);
        using var log = Log.Capture();
        // Both components get the same array, and the text comes last: the numbers before it must
        // still count, giving 2 + 3 = 5 and 2 * 3 = 6, with one warning from each component.
        SOEvent[] parameters = { Channel<IntEvent, int>(2), Channel<IntEvent, int>(3), word };
        Make<IntSum>(("m_SumParams", parameters), ("m_Result", sum));
        Make<LongMultiply>(("m_MultiplyParameters", parameters), ("m_Result", product));
        Assert.Equal(5, sum.value);
        Assert.Equal(6L, product.value);
        Assert.Equal(2, log.Lines.Count(l => l.level == LogLevel.Warning && l.message.Contains("holds no number")));
    }

    /// <summary>
    /// The inputs lie halfway between two integers, where rounding modes differ: away from zero
    /// would turn 2.5 into 3, and truncation would turn 3.5 into 3.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    public void IntSumRoundsHalvesToEven(float value, int expected)
    {
        var result = Channel<IntEvent, int>(0);
        Make<IntSum>(("m_SumParams", new SOEvent[] { Channel<FloatEvent, float>(value) }), ("m_Result", result));
        Assert.Equal(expected, result.value);
    }

    [Fact]
    public void ASumBeyondTheIntRangeFailsWithoutWriting()
    {
        var a = Channel<IntEvent, int>(int.MaxValue);
        var b = Channel<IntEvent, int>(0);
        var result = Channel<IntEvent, int>(7);
        // Creating the sum already writes int.MaxValue + 0, which fits and replaces the 7.
        Make<IntSum>(("m_SumParams", new SOEvent[] { a, b }), ("m_Result", result));
        // The sum is recalculated inside the setter of b, so the overflow reaches whoever sets the
        // value, and the result keeps its last good sum.
        Assert.Throws<OverflowException>(() => b.value = 1);
        Assert.Equal(int.MaxValue, result.value);
    }

    /// <summary>
    /// A zero dividend wins over a zero divisor, so 0 and 0 give "0.00" without the phrase. A
    /// single value is shown as it is, and longer lists divide from left to right: 100 / 5 / 4 = 5.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 4 }, "2.50")]
    [InlineData(new[] { 10, 0 }, "by zero")]
    [InlineData(new[] { 0, 0 }, "0.00")]
    [InlineData(new[] { 7 }, "7.00")]
    [InlineData(new[] { 100, 5, 4 }, "5.00")]
    public void DivideGivesTheQuotientOrThePhraseForAZeroDivisor(int[] values, string shown)
    {
        var dictionary = ConfigAsset.Create<Dictionary>("Phrases");
        var table = ConfigAsset.Create<LanguageDictionary>();
        table.m_aPhrases = new[] { "by zero" };
        // The current table sits in a private field, so reflection puts it in place for PhraseId 0
        // to resolve to "by zero". If that field is renamed, GetField returns null and this line
        // throws.
        typeof(Dictionary).GetField("m_CurrentDictionary", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(dictionary, table);
        var result = ConfigAsset.Create<NumberStringEvent>();
        using var log = Log.Capture();
        Make<Divide>(("m_DivideParams", values.Select(v => (SOEvent)Channel<IntEvent, int>(v)).ToArray()), ("m_Result", result),
            ("m_DivisionFromZeroPhrase", new PhraseId(dictionary, 0)));
        Assert.Equal(shown, result.value);
        // Comparing two booleans checks both directions: the zero divisor row must warn, and the
        // other rows, 0 and 0 included, must not.
        Assert.Equal(shown == "by zero", log.Lines.Any(l => l.level == LogLevel.Warning && l.message.StartsWith("Divide::", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(IntMinMax.EMinMax.Max, new[] { 3, 7, 7 }, 1)]
    [InlineData(IntMinMax.EMinMax.Min, new[] { 5, 2, 2 }, 1)]
    [InlineData(IntMinMax.EMinMax.Max, new[] { 4 }, 0)]
    public void MinMaxTakesTheEarliestBestChannel(IntMinMax.EMinMax kind, int[] values, int winner)
    {
        var channels = values.Select(v => Channel<IntEvent, int>(v)).ToArray();
        var result = Channel<IntEvent, int>(-1);
        var request = ConfigAsset.Create<SOEvent>();
        Make<IntMinMax>(("m_Result", result), ("m_RequestResult", request), ("m_MinMax", kind), ("m_Events", channels));
        // No index equals -1, so the last assertion also fails if the result never raises.
        int picked = -1;
        // Runs while the result is raising, so the new value must already be readable then.
        // FindIndex returns the first match: for 3, 7, 7 and a result of 7 that is index 1.
        result.Register(() => picked = channels.ToList().FindIndex(c => c.value == result.value));
        request.Raise();
        Assert.Equal(values[winner], result.value);
        Assert.Equal(winner, picked);
    }

    /// <summary>
    /// The grade is the index of the last threshold not above the value, with the threshold itself
    /// included: 10 gives 1. Values under the first threshold still get grade 0, and an empty list
    /// gives -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 10, 20 }, 5, 0)]
    [InlineData(new[] { 0, 10, 20 }, 10, 1)]
    [InlineData(new[] { 0, 10, 20 }, 25, 2)]
    [InlineData(new[] { 0, 10, 20 }, -5, 0)]
    [InlineData(new int[0], 5, -1)]
    public void GradationFindsTheGrade(int[] thresholds, int value, int grade)
    {
        var input = Channel<IntEvent, int>(0);
        var result = Channel<IntEvent, int>(99);
        Make<ValueGradation>(("m_Event", input), ("m_Result", result), ("m_MinimumGradeValues", thresholds));
        // No row expects 99, so finding it after a full frame shows that nothing is written before
        // the input raises.
        m_Host.Step();
        Assert.Equal(99, result.value);
        input.value = value;
        Assert.Equal(grade, result.value);
    }

    /// <summary>
    /// 4294967297 is 2^32 + 1, so its low 32 bits are 1; -1 has all bits set and stays -1. Out of
    /// range values wrap here instead of throwing as IntSum does.
    /// </summary>
    [Theory]
    [InlineData(4294967297L, 1)]
    [InlineData(-1L, -1)]
    public void LongToIntKeepsTheLowBits(long value, int expected)
    {
        var result = Channel<IntEvent, int>(0);
        // With m_InvokeOnEnable the conversion runs during Make, so the request channel is never
        // raised.
        Make<ConvertLongToInt>(("m_RequestResult", ConfigAsset.Create<SOEvent>()), ("m_Param", Channel<LongEvent, long>(value)),
            ("m_Result", result), ("m_InvokeOnEnable", true));
        Assert.Equal(expected, result.value);
    }

    /// <summary>
    /// A fraction as small as 0.00005 counts as none, and -2.5 gets no decimal either, although 2.5
    /// does.
    /// </summary>
    [Theory]
    [InlineData(2.00005f, "{0:F0}")]
    [InlineData(2.5f, "{0:F1}")]
    [InlineData(-2.5f, "{0:F0}")]
    public void DecimalFormatPicksByTheFraction(float value, string format)
    {
        var owner = new SceneObject("format");
        var decimalFormat = owner.AddComponent<DecimalNumberFormat>();
        decimalFormat.m_Value = Channel<FloatEvent, float>(value);
        Assert.Equal(format, decimalFormat.GetFormat());
    }

    [Fact]
    public void TheRandomPickIsCappedByTheIndexChannel()
    {
        var container = ConfigAsset.Create<CustomConfigAssetContainer>();
        var items = Enumerable.Range(0, 5).Select(i => ConfigAsset.Create<Fennick.Configs.CustomConfigAsset>("item" + i)).ToArray();
        container.Initialize(items);
        var chosen = ConfigAsset.Create<CustomConfigAssetEvent>();
        var request = ConfigAsset.Create<SOEvent>();
        // A fixed seed makes the 1000 draws repeatable; otherwise the range check at the end could
        // fail by chance.
        RandomInt.s_Random = new Random(11);
        Make<RandomCustomSOValueSet>(("m_PossibleValues", container), ("m_Event", chosen), ("m_MaxIndexValue", Channel<IntEvent, int>(2)), ("m_SetValue", request));
        int second = 0;
        for (int i = 0; i < 1000; i++)
        {
            request.Raise();
            Assert.Contains(chosen.value, items.Take(2));
            if (chosen.value == items[1])
                second++;
        }
        // The band centres on 800, not on an even 500. That fits a draw over all five indexes
        // which is then cut to the last permitted one: 1, 2, 3 and 4 all land on the second item.
        Assert.InRange(second, 740, 860);
    }

    [Fact]
    public void ACycleRaisesOnTheFrameAFullDurationHasBeenCounted()
    {
        var restart = ConfigAsset.Create<SOEvent>();
        var frames = new List<int>();
        int frame = 0;
        // The lambda captures the variable itself, so it records the number the loop below has
        // reached at the time of the raise.
        restart.Register(() => frames.Add(frame));
        Make<Cycle>(("m_CycleDuration", 1f), ("m_OnCycleRestart", restart));
        for (frame = 1; frame <= 70; frame++)
            m_Host.Step();
        // The raises are 30 frames apart, the first on frame 31. At that spacing a third would
        // come on frame 91, beyond the 70 frames stepped.
        Assert.Equal(new[] { 31, 61 }, frames);
    }

    [Fact]
    public void TheRepeatIncrementCountsEveryIntervalFromZero()
    {
        var counter = Channel<IntEvent, int>(0);
        Make<IntEventRepeatIncrement>(("m_EventToRaise", counter), ("m_StartValue", 10), ("m_Interval", 5f));
        // The checks fall at 4.9, 5.1 and 10.2 seconds in total, just around the counts due at 5
        // and 10, which leaves room for whole frames.
        m_Host.StepSeconds(4.9f);
        Assert.Equal(10, counter.value);
        m_Host.StepSeconds(0.2f);
        Assert.Equal(11, counter.value);
        m_Host.StepSeconds(5.1f);
        Assert.Equal(12, counter.value);
    }

    [Fact]
    public void ThePickerFollowsIndexAndOption()
    {
        var options = new[] { Channel<StringEvent, string>("a"), Channel<StringEvent, string>("b") };
        var index = Channel<IntEvent, int>(0);
        var final = Channel<StringEvent, string>("");
        Make<StringValuePicker>(("m_FinalValue", final), ("m_Index", index), ("m_Options", options));
        // The first pick is given a frame to appear; the later changes are checked without a step,
        // so they must pass through within the setter.
        m_Host.Step();
        Assert.Equal("a", final.value);
        index.value = 1;
        Assert.Equal("b", final.value);
        // Option 1 is the selected one, so a change of its text must show without any change of
        // the index.
        options[1].value = "c";
        Assert.Equal("c", final.value);
    }
}
