/*
 * Exercises a number display that counts towards a target over time, plus the helper that puts
 * text into a format string. A test builds the display through Counter, sets a starting value
 * without animation, sets a target, then advances the headless host frame by frame and inspects
 * the value, the text and the running state. The host is the shared clock: the tests move time on
 * by stepping it, and Dispose resets it after a test.
 */
using Engine;
using Engine.UI;
using Fennick.UI.Elements;
using Game.Tests.Events;
using SOEvents.UI;
using Direction = Fennick.UI.Elements.ValueAnimator<long>.EAnimationDirection;

namespace Game.Tests.UI.Animation;

public class CountingDisplayTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// Format component with a fixed string. Register and Unregister drop the callback, so changing
    /// format later notifies nobody; set it before the text is produced.
    /// </summary>
    internal sealed class PointsFormat : BaseFormat
    {
        public string format = "{0} pts";

        public override string GetFormat() => format;

        public override void Register(Action callback)
        {
        }

        public override void Unregister(Action callback)
        {
        }
    }

    private sealed class Shown
    {
        public LongValueAnimator animator = null!;
        public Text text = null!;
        public readonly List<string> writes = new();
    }

    /// <summary>
    /// The object stays inactive until the curve, direction, duration and text field are set, so
    /// the animator's activation code runs with its configuration in place.
    /// </summary>
    private Shown Counter(Direction animate = Direction.Everything, float duration = 1f, bool withFormat = false)
    {
        var shown = new Shown();
        var obj = UiKit.Inactive("score", rect: true);
        shown.text = obj.AddComponent<Text>();
        if (withFormat)
            obj.AddComponent<PointsFormat>();
        shown.animator = obj.AddComponent<LongValueAnimator>()
            .Set("m_AnimationCurve", UiKit.Linear()).Set("m_Animate", animate).Set("m_Duration", duration).Set("m_TextField", shown.text);
        obj.SetActive(true);
        return shown;
    }

    /// <summary>
    /// Returns the value after each step, last one at the end. The frame count is rounded up and
    /// one is added so the run covers the requested time: with a delta of 0.25, 1.1 seconds gives
    /// ceil(4.4) + 1 = 6 steps.
    /// </summary>
    private List<long> Count(Shown shown, float seconds)
    {
        var values = new List<long>();
        var frames = (int)System.Math.Ceiling(seconds / m_Host.fixedDelta) + 1;
        for (int i = 0; i < frames; i++)
        {
            m_Host.Step();
            values.Add(shown.animator.currentValue);
        }
        return values;
    }

    [Fact]
    public void ACountFromOneHundredToAThousandStaysBetweenAndEndsExactly()
    {
        var shown = Counter();
        shown.animator.SetValueWithoutAnimate(100);
        Assert.False(shown.animator.enabled);
        shown.animator.SetValue(1000);
        Assert.True(shown.animator.animationRunning);

        var values = Count(shown, 1.1f);
        Assert.All(values, v => Assert.InRange(v, 100, 1000));
        // Equality with its own sorted copy proves that the sequence never steps backwards.
        Assert.Equal(values.OrderBy(v => v), values);
        Assert.Equal(1000, values[^1]);
        Assert.Equal("1000", shown.text.text);
        Assert.False(shown.animator.animationRunning);
        // The component switches itself off once the count is over, the same state
        // SetValueWithoutAnimate leaves it in.
        Assert.False(shown.animator.enabled);
    }

    /// <summary>
    /// 16,777,216 is 2^24, beyond which a float skips integers, and 9,007,199,254,740,993 is 2^53 +
    /// 1, which even a double cannot hold. The final value therefore has to be the stored long
    /// target, not an interpolated result.
    /// </summary>
    [Theory]
    [InlineData(0L, 123_456_789L)]
    [InlineData(123_456_789L, 0L)]
    [InlineData(16_777_216L, 123_456_789L)]
    [InlineData(-5L, 9_007_199_254_740_993L)]
    public void ACountEndsOnTheExactTargetBeyondAFloatsPrecision(long from, long to)
    {
        var shown = Counter();
        shown.animator.SetValueWithoutAnimate(from);
        shown.animator.SetValue(to);
        var values = Count(shown, 1.1f);
        Assert.Equal(to, values[^1]);
        Assert.Equal(to.ToString(System.Globalization.CultureInfo.InvariantCulture), shown.text.text);
        // Intermediate values are truncated toward zero and never pass the end.
        Assert.All(values, v => Assert.InRange(v, System.Math.Min(from, to), System.Math.Max(from, to)));
    }

    /// <summary>
    /// From a start of 100, a target of 500 is an increase and 50 a decrease. A direction that is
    /// not selected still has to show the target, just at once.
    /// </summary>
    [Theory]
    [InlineData(Direction.OnIncrease, 500L, true)]
    [InlineData(Direction.OnIncrease, 50L, false)]
    [InlineData(Direction.OnDecrease, 50L, true)]
    [InlineData(Direction.Nothing, 500L, false)]
    [InlineData(Direction.Nothing, 50L, false)]
    public void OnlyTheChosenDirectionsCount(Direction animate, long target, bool counts)
    {
        var shown = Counter(animate);
        shown.animator.SetValueWithoutAnimate(100);
        shown.animator.SetValue(target);
        Assert.Equal(counts, shown.animator.animationRunning);
        if (!counts)
            Assert.Equal(target.ToString(System.Globalization.CultureInfo.InvariantCulture), shown.text.text);
    }

    [Fact]
    public void TheValueAlreadyShownChangesNothingAndWritesNoText()
    {
        var shown = Counter();
        shown.animator.SetValueWithoutAnimate(42);
        // A marker text that the animator would overwrite if it wrote anything, even the same
        // number.
        shown.text.text = "untouched";
        shown.animator.SetValue(42);
        Assert.Equal("untouched", shown.text.text);
        Assert.False(shown.animator.animationRunning);
    }

    [Fact]
    public void ASecondValueMidCountRestartsFromTheShownValueWithTheFullDuration()
    {
        var shown = Counter();
        shown.animator.SetValueWithoutAnimate(0);
        shown.animator.SetValue(300);
        m_Host.StepFrames(15);
        var midway = shown.animator.currentValue;
        // Fifteen frames of a linear one-second count to 300 fall between a third and two thirds
        // of the way.
        Assert.InRange(midway, 100, 200);

        shown.animator.SetValue(1000);
        m_Host.StepFrames(15);
        Assert.True(shown.animator.animationRunning);
        // Still running after fifteen more frames and already past midway: the new count starts
        // from the shown value, not from 0 or 300, and has its own full second.
        Assert.InRange(shown.animator.currentValue, midway + 1, 999);
        m_Host.StepFrames(20);
        Assert.Equal(1000, shown.animator.currentValue);
    }

    /// <summary>
    /// Five frames leave the count far from done. Deactivating the object stops further updates, so
    /// the end value must be written at that moment, through the format component as well.
    /// </summary>
    [Fact]
    public void HidingTheScreenDuringACountLeavesTheEndValueShown()
    {
        var shown = Counter(withFormat: true);
        shown.animator.SetValueWithoutAnimate(0);
        shown.animator.SetValue(5000);
        m_Host.StepFrames(5);
        shown.animator.sceneObject.SetActive(false);
        Assert.Equal("5000 pts", shown.text.text);
        Assert.False(shown.animator.animationRunning);
    }

    /// <summary>
    /// Without a component the text passes through unchanged. "{1}" asks for an argument that is
    /// not supplied and "{0" is never closed; both give an empty string and a log line instead of
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData(null, "7", "7")]
    [InlineData("{0} pts", "7", "7 pts")]
    [InlineData("{1}", "7", "")]
    [InlineData("{0", "7", "")]
    public void FormatStringUsesTheFormatComponentOrLogsABadFormat(string? format, string text, string expected)
    {
        PointsFormat? component = null;
        if (format != null)
        {
            component = UiKit.RectObject("format").AddComponent<PointsFormat>();
            component.format = format;
        }
        using var capture = Log.Capture();
        Assert.Equal(expected, Fennick.Game.Utils.Common.FormatString(component, text));
        // An empty expectation doubles as the flag for a bad format, so good formats are also
        // checked for not logging the message.
        Assert.Equal(expected.Length == 0, capture.Lines.Any(l => l.message == "Utils::FormatString::IncorrectFormat"));
    }
}
