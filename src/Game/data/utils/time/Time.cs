using System.Globalization;
using System.Runtime.CompilerServices;

namespace Fennick.Utils;

/// <summary>Backend-synchronised clock in Unix milliseconds, unit constants and span formatting.</summary>
public static class Time
{
    public enum ETimeUnit
    {
        Days = 0,
        Hours = 1,
        Minutes = 2,
        Seconds = 3,
    }

    public const long MS_IN_DAY = 86400000;
    public const long MS_IN_HOUR = 3600000;
    public const long MS_IN_MINUTES = 60000;
    public const long MS_IN_SECONDS = 1000;

    public static readonly long[] MS_IN_TIME_UNITS = { MS_IN_DAY, MS_IN_HOUR, MS_IN_MINUTES, MS_IN_SECONDS };

    public static readonly long[] TIME_MULTIPLIERS = BuildMultipliers();

    // Each field is written as "{0:00}" would write it: at least two digits.
    private const string s_SimpleFormat = "00";

    private static IClockSource? s_ClockSource;

    private static long[] BuildMultipliers()
    {
        var multipliers = new long[MS_IN_TIME_UNITS.Length];
        for (int k = 0; k < multipliers.Length - 1; k++)
        {
            multipliers[k] = MS_IN_TIME_UNITS[k] / MS_IN_TIME_UNITS[k + 1];
        }
        multipliers[^1] = MS_IN_SECONDS;
        return multipliers;
    }

    /// <summary>Installed once by the backend client when it starts; read from any thread afterwards.</summary>
    public static void SetClockSource(IClockSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Volatile.Write(ref s_ClockSource, source);
    }

    public static bool HasClockSource => Volatile.Read(ref s_ClockSource) != null;

    internal static void ClearClockSourceForTests() => Volatile.Write(ref s_ClockSource, null);

    /// <exception cref="ClockSourceMissingException">No clock source is installed yet.</exception>
    public static long GetCurrentTimeMillis()
    {
        var source = Volatile.Read(ref s_ClockSource) ?? throw new ClockSourceMissingException();
        return unchecked((long)source.GetCurrentTimeStampInMillis(false));
    }

    public static float GetSecondsTillMillisTimestamp(long timestamp)
    {
        long difference = unchecked(timestamp - GetCurrentTimeMillis());
        float seconds = difference * 0.001f;
        return seconds < 0f || float.IsNaN(seconds) ? 0f : seconds;
    }

    /// <summary>Splits one unit off the span: returns the whole units, leaves the remainder in the span.</summary>
    public static long GetFormattedTime(ref long span, long unit)
    {
        long units = span / unit;
        span %= unit;
        return units;
    }

    public static long GetMidnight(long timestamp)
    {
        var utc = DateTimeOffset.FromUnixTimeMilliseconds(timestamp);
        return utc.Subtract(utc.TimeOfDay).ToUnixTimeMilliseconds();
    }

    /// <summary>
    /// The span as two-digit fields from <paramref name="unitStart"/> down to <paramref name="unitEnd"/>;
    /// the larger units fold into the first field (26:03:04 for a day and two hours from hours on).
    /// </summary>
    public static string GetSimpleFormattedTime(long span, ETimeUnit unitStart, ETimeUnit unitEnd, string separator)
    {
        ArgumentNullException.ThrowIfNull(separator);
        int start = CheckUnit(unitStart, nameof(unitStart));
        int end = CheckUnit(unitEnd, nameof(unitEnd));

        long first = 0;
        for (int k = 0; k < start; k++)
        {
            first = (first + span / MS_IN_TIME_UNITS[k]) * TIME_MULTIPLIERS[k];
            span %= MS_IN_TIME_UNITS[k];
        }
        first += span / MS_IN_TIME_UNITS[start];
        span %= MS_IN_TIME_UNITS[start];

        var text = new DefaultInterpolatedStringHandler(0, 0, CultureInfo.CurrentCulture, stackalloc char[64]);
        text.AppendFormatted(first, s_SimpleFormat);
        for (int u = start + 1; u <= end; u++)
        {
            long field = span / MS_IN_TIME_UNITS[u];
            span %= MS_IN_TIME_UNITS[u];
            // The separator is written as literal text: the same result as composing separator + "{0:00}".
            text.AppendLiteral(separator);
            text.AppendFormatted(field, s_SimpleFormat);
        }
        return text.ToStringAndClear();
    }

    private static int CheckUnit(ETimeUnit unit, string name)
    {
        if ((uint)unit >= (uint)MS_IN_TIME_UNITS.Length)
        {
            throw new ArgumentOutOfRangeException(name, unit, "Time::GetSimpleFormattedTime unit must be Days, Hours, Minutes or Seconds");
        }
        return (int)unit;
    }
}
