namespace Fennick.UI.Elements;

/// <summary>The one rule of the timestamp timers: milliseconds until an end time on the backend clock, never below 0.</summary>
internal static class TimeLeft
{
    public static long Until(long end) => System.Math.Max(0, end - Utils.Time.GetCurrentTimeMillis());

    /// <summary>The new time left, or null when it equals the current one.</summary>
    public static long? Changed(long end, long current)
    {
        long left = Until(end);
        return left == current ? null : left;
    }
}
