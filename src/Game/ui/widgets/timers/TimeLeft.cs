namespace Fennick.UI.Elements;

/// <summary>
/// Milliseconds left until an end time on the backend-synchronised clock, never below 0. Before the backend client
/// has installed that clock there is no answer, so the timers wait instead of failing every frame.
/// </summary>
internal static class TimeLeft
{
    public static long? Until(long end) =>
        Utils.Time.HasClockSource ? System.Math.Max(0, end - Utils.Time.GetCurrentTimeMillis()) : null;

    public static long? Changed(long end, long current) => Until(end) is long left && left != current ? left : null;
}
