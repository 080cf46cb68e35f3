/*
 * Checks two kinds of widget: displays that turn milliseconds from a channel into text, and timers
 * that write the milliseconds left until an end timestamp into such a channel. The display tests
 * only assign the channel's value and read the text, with no frame stepped. The timer tests step
 * the host, because the timers work per frame from the clock behind Fennick.Utils.Time, which a
 * test installs or clears.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.UI.Elements;
using Game.Tests.Data;
using Game.Tests.Events;
using ConfigLong = Fennick.Configs.DataTypes.Events.LongEvent;
using SOLong = SOEvents.LongEvent;

namespace Game.Tests.UI.Widgets;

public class TimestampTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// The owner stays inactive until its text and channel are in place, so the display finds both
    /// when SetActive(true) starts it.
    /// </summary>
    private static (TimestampTimerDisplay display, Text text, ConfigLong channel) TimeLeftDisplay()
    {
        var channel = ConfigAsset.Create<ConfigLong>();
        var owner = UiKit.Inactive("left", rect: true);
        var text = owner.AddComponent<Text>();
        var display = owner.AddComponent<TimestampTimerDisplay>().Set("m_DisplayTime", channel);
        owner.SetActive(true);
        return (display, text, channel);
    }

    /// <summary>
    /// 93,784,000 ms is 1 day, 2 h, 3 min and 4 s, of which the first two units are kept. Below a
    /// minute the pair stays minutes and seconds, and part seconds are dropped: 59,999 ms gives
    /// 0M:59S.
    /// </summary>
    [Theory]
    [InlineData(93_784_000L, "1D:2H")]
    [InlineData(7_384_000L, "2H:3M")]
    [InlineData(184_000L, "3M:4S")]
    [InlineData(59_999L, "0M:59S")]
    [InlineData(86_400_000L, "1D:0H")]
    public void TheTwoLargestUnitsAreShown(long ms, string expected)
    {
        var (_, text, channel) = TimeLeftDisplay();
        // Activation alone writes nothing here; the first text comes with the first change of the
        // channel.
        Assert.Equal(string.Empty, text.text);
        channel.value = ms;
        Assert.Equal(expected, text.text);
    }

    [Fact]
    public void AChangeOfUnitShowsTheNewTextAtOnceEvenWithTheSameNumbers()
    {
        var (_, text, channel) = TimeLeftDisplay();
        channel.value = 3_600_000;
        Assert.Equal("1H:0M", text.text);

        // Both values give the numbers 1 and 0 (one hour, one minute), so a display that compared
        // numbers without their unit would keep showing 1H:0M.
        channel.value = 60_000;
        Assert.Equal("1M:0S", text.text);
        channel.value = 500;
        Assert.Equal("0M:0S", text.text);

        // the same text twice is written once
        var before = text.text;
        channel.value = 400;
        // Same compares references, so an equal string built and assigned again would fail.
        Assert.Same(before, text.text);
    }

    /// <summary>
    /// Hours are not folded into days: 93,784,000 ms is 24 + 2 hours, hence 26:03:04.
    /// </summary>
    [Theory]
    [InlineData(93_784_000L, "{0}", "26:03:04")]
    [InlineData(184_000L, "left {0}", "left 00:03:04")]
    public void TheSpanDisplayWritesAtCreationAndOnEveryChange(long ms, string format, string expected)
    {
        var channel = ConfigAsset.Create<SOLong>();
        // Set before the display exists, so the first text must come from reading the channel at
        // activation, not from a change.
        channel.value = 1_000;
        var owner = UiKit.Inactive("span", rect: true);
        var text = owner.AddComponent<Text>();
        owner.AddComponent<TimestampTimerDisplaySO>().Set("m_DisplayTime", channel).Set("m_Format", format);
        owner.SetActive(true);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, format, "00:00:01"), text.text);

        channel.value = ms;
        Assert.Equal(expected, text.text);
    }

    [Fact]
    public void TimestampTimersWaitForTheBackendClockInsteadOfFailingEveryFrame()
    {
        Fennick.Utils.Time.ClearClockSourceForTests();
        try
        {
            var left = ConfigAsset.Create<ConfigLong>();
            // 7 marks an untouched channel: no timer could compute it from an end of 12,000 and a
            // clock at 10,000.
            left.value = 7;
            var endLeft = ConfigAsset.Create<ConfigLong>();
            var end = ConfigAsset.Create<ConfigLong>();
            end.value = 12_000;
            endLeft.value = 7;
            var soLeft = ConfigAsset.Create<SOLong>();
            var soEnd = ConfigAsset.Create<SOLong>();
            soEnd.value = 12_000;
            soLeft.value = 7;
            var owner = new SceneObject("timers");
            owner.AddComponent<TimestampTimer>().Set("m_TimeLeft", left).endTimestamp = 12_000UL;
            owner.AddComponent<TimestampEndTimer>().Set("m_TimeLeft", endLeft).Set("m_End", end);
            owner.AddComponent<TimestampEventTimer>().Set("m_TimeLeft", soLeft).Set("m_End", soEnd);

            using var log = Log.Capture();
            m_Host.StepFrames(3);
            Assert.Empty(log.Errors);
            Assert.Equal((7L, 7L, 7L), (left.value, endLeft.value, soLeft.value));

            // The same timers must pick up the clock once it appears: 12,000 - 10,000 leaves 2,000
            // for each.
            FixedClock.Install(10_000);
            m_Host.Step();
            Assert.Equal((2_000L, 2_000L, 2_000L), (left.value, endLeft.value, soLeft.value));
        }
        finally
        {
            // The clock source is static, so it is cleared even when an assertion fails, or later
            // tests would inherit it.
            Fennick.Utils.Time.ClearClockSourceForTests();
        }
    }

    [Fact]
    public void TimestampTimersPublishTheTimeLeftNeverBelowZero()
    {
        var clock = FixedClock.Install(10_000);
        var left = ConfigAsset.Create<ConfigLong>();
        var every = new List<long>();
        left.RegisterListener(every.Add);
        var owner = new SceneObject("timers");
        owner.AddComponent<TimestampTimer>().Set("m_TimeLeft", left).endTimestamp = 12_000UL;

        var endLeft = ConfigAsset.Create<ConfigLong>();
        var end = ConfigAsset.Create<ConfigLong>();
        // This end is already past at 10,000. The channel starts at 5, set before the listener is
        // added, so the drop to 0 is the one change recorded.
        end.value = 9_000;
        var changes = new List<long>();
        endLeft.value = 5;
        endLeft.RegisterListener(changes.Add);
        owner.AddComponent<TimestampEndTimer>().Set("m_TimeLeft", endLeft).Set("m_End", end);

        var soLeft = ConfigAsset.Create<SOLong>();
        var soEnd = ConfigAsset.Create<SOLong>();
        soEnd.value = 10_500;
        int soRaises = 0;
        soLeft.Register(() => soRaises++);
        owner.AddComponent<TimestampEventTimer>().Set("m_TimeLeft", soLeft).Set("m_End", soEnd);
        // A timer with neither channel set must go through the same frames without throwing.
        owner.AddComponent<TimestampEventTimer>();

        m_Host.Step();
        m_Host.Step();
        clock.now = 11_000;
        m_Host.Step();
        clock.now = 13_000;
        m_Host.Step();

        // The plain timer raises on each of the four steps, even for a repeated 2,000, and 12,000
        // - 13,000 is held at 0. The other two raise only on a change; the last one goes to 500
        // and then to 0, so twice.
        Assert.Equal(new[] { 2_000L, 2_000L, 1_000L, 0L }, every);
        Assert.Equal(new[] { 0L }, changes);
        Assert.Equal((0L, 2), (soLeft.value, soRaises));
    }
}
