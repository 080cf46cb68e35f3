/*
 * Tests Fennick.Utils.Time: reading the current time, splitting spans of milliseconds into units,
 * and finding the start of a UTC day. The clock source is static state, so tests that need a time
 * first install a FakeClock, and Dispose removes it after each test. The formatting and midnight
 * cases are plain arithmetic on their arguments and need no clock.
 */
using System.Globalization;
using Fennick.Utils;
using static Fennick.Utils.Time;

namespace Game.Tests.Data.Utils;

public sealed class TimeTests : IDisposable
{
    private sealed class FakeClock : IClockSource
    {
        public ulong Now;
        /// <summary>
        /// Keeps the force flag of each call, so a test can check both how often and how the clock
        /// was asked.
        /// </summary>
        public readonly List<bool> Requests = new();

        public ulong GetCurrentTimeStampInMillis(bool force)
        {
            Requests.Add(force);
            return Now;
        }
    }

    public void Dispose() => ClearClockSourceForTests();

    [Fact]
    public void ConstantsAndMultipliers()
    {
        // Both tables run from days to seconds and are indexed by ETimeUnit. Each multiplier is
        // the number of next smaller units in one unit, so 24 * 3600000 gives the 86400000 of a
        // day.
        Assert.Equal(new[] { 86400000L, 3600000L, 60000L, 1000L }, MS_IN_TIME_UNITS);
        Assert.Equal(new[] { 24L, 60L, 60L, 1000L }, TIME_MULTIPLIERS);
        Assert.Equal(MS_IN_HOUR, MS_IN_TIME_UNITS[(int)ETimeUnit.Hours]);
    }

    [Fact]
    public void ReadingTheClockBeforeInstallRaisesNamedError()
    {
        ClearClockSourceForTests();
        var error = Assert.Throws<ClockSourceMissingException>(() => GetCurrentTimeMillis());
        Assert.Contains("Time::GetCurrentTimeMillis", error.Message);
        // The remaining time is measured from the clock, so it fails in the same way without one.
        Assert.Throws<ClockSourceMissingException>(() => GetSecondsTillMillisTimestamp(0));
    }

    [Fact]
    public void ClockIsReadWithoutForcingAndTakenAsSigned()
    {
        var clock = new FakeClock { Now = 1_700_000_000_123UL };
        SetClockSource(clock);
        Assert.Equal(1_700_000_000_123L, GetCurrentTimeMillis());
        Assert.Equal(new[] { false }, clock.Requests);

        clock.Now = ulong.MaxValue;
        // The unsigned value is reinterpreted as signed, so the largest one wraps to -1 instead of
        // raising an overflow.
        Assert.Equal(-1L, GetCurrentTimeMillis());
    }

    /// <summary>
    /// The difference is divided by 1000, so 12500 - 10000 gives 2.5 seconds; a timestamp already
    /// past gives 0.
    /// </summary>
    [Theory]
    [InlineData(10_000L, 12_500L, 2.5f)]
    [InlineData(10_000L, 10_000L, 0f)]
    [InlineData(10_000L, 9_999L, 0f)]
    [InlineData(10_000L, 0L, 0f)]
    public void SecondsTillTimestampNeverNegative(long now, long timestamp, float expected)
    {
        SetClockSource(new FakeClock { Now = (ulong)now });
        Assert.Equal(expected, GetSecondsTillMillisTimestamp(timestamp), 4);
    }

    /// <summary>
    /// The whole units are returned and the span keeps the rest, so calls can be chained from large
    /// units to small. Division cuts toward zero, which makes both parts negative for a negative
    /// span.
    /// </summary>
    [Theory]
    [InlineData(5_400_000L, MS_IN_HOUR, 1L, 1_800_000L)]
    [InlineData(93_784_000L, MS_IN_DAY, 1L, 7_384_000L)]
    [InlineData(999L, MS_IN_SECONDS, 0L, 999L)]
    [InlineData(-5_400_000L, MS_IN_HOUR, -1L, -1_800_000L)]
    public void FormattedTimePeelsOneUnit(long span, long unit, long expected, long remainder)
    {
        long value = span;
        Assert.Equal(expected, GetFormattedTime(ref value, unit));
        Assert.Equal(remainder, value);
    }

    /// <summary>
    /// The first unit holds everything above it, so 93784000 ms is 26:03:04 from hours but 01 02 03
    /// 04 from days. Parts are padded to two digits and may grow longer, leftover milliseconds are
    /// dropped, and a start unit smaller than the end unit prints the start unit alone.
    /// </summary>
    [Theory]
    [InlineData(93_784_000L, ETimeUnit.Hours, ETimeUnit.Seconds, ":", "26:03:04")]
    [InlineData(93_784_000L, ETimeUnit.Days, ETimeUnit.Hours, ":", "01:02")]
    [InlineData(93_784_000L, ETimeUnit.Minutes, ETimeUnit.Minutes, ":", "1563")]
    [InlineData(93_784_999L, ETimeUnit.Days, ETimeUnit.Seconds, " ", "01 02 03 04")]
    [InlineData(3_725_000L, ETimeUnit.Hours, ETimeUnit.Seconds, ":", "01:02:05")]
    [InlineData(93_600_000L, ETimeUnit.Hours, ETimeUnit.Seconds, ":", "26:00:00")]
    [InlineData(0L, ETimeUnit.Minutes, ETimeUnit.Seconds, ":", "00:00")]
    [InlineData(93_784_000L, ETimeUnit.Seconds, ETimeUnit.Hours, ":", "93784")]
    public void SimpleFormattedTime(long span, ETimeUnit start, ETimeUnit end, string separator, string expected)
    {
        Assert.Equal(expected, GetSimpleFormattedTime(span, start, end, separator));
    }

    /// <summary>
    /// Valid units are 0 to 3, and both the start and the end are checked, even for an empty span.
    /// </summary>
    [Fact]
    public void SimpleFormattedTimeRejectsUnknownUnits()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => GetSimpleFormattedTime(0, (ETimeUnit)4, ETimeUnit.Seconds, ":"));
        Assert.Throws<ArgumentOutOfRangeException>(() => GetSimpleFormattedTime(0, ETimeUnit.Hours, (ETimeUnit)(-1), ":"));
    }

    /// <summary>
    /// Times before 1970 must round down as well: 18:00 on the last day of 1969 is -21600000 ms and
    /// belongs to -86400000, where cutting toward zero would give 0.
    /// </summary>
    [Theory]
    [InlineData("2024-03-10T00:00:00.000Z", "2024-03-10T00:00:00.000Z")]
    [InlineData("2024-03-10T00:00:00.001Z", "2024-03-10T00:00:00.000Z")]
    [InlineData("2024-03-10T13:45:12.345Z", "2024-03-10T00:00:00.000Z")]
    [InlineData("2024-03-10T23:59:59.999Z", "2024-03-10T00:00:00.000Z")]
    [InlineData("1969-12-31T18:00:00.000Z", "1969-12-31T00:00:00.000Z")]
    public void MidnightIsStartOfTheUtcDay(string time, string midnight)
    {
        long ms = DateTimeOffset.Parse(time, CultureInfo.InvariantCulture).ToUnixTimeMilliseconds();
        Assert.Equal(DateTimeOffset.Parse(midnight, CultureInfo.InvariantCulture).ToUnixTimeMilliseconds(), GetMidnight(ms));
    }
}
