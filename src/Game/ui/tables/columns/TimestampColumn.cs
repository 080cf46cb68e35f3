using System.Globalization;

namespace Fennick.Table;

/// <summary>Milliseconds since the Unix epoch shown as the device's local clock time "HH:mm".</summary>
public class TimestampColumn : LongColumn
{
    // The device's zone; tests put another one in its place.
    internal static TimeZoneInfo? s_TimeZone;

    protected override void OnValueChanged(long value)
    {
        var local = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(value), s_TimeZone ?? TimeZoneInfo.Local);
        SetText(string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", local.Hour, local.Minute));
    }
}
