using Fennick.Utils;

namespace Game.Tests.Data;

/// <summary>A backend clock that stands still at the time a test sets.</summary>
internal sealed class FixedClock : IClockSource
{
    public long now;

    public ulong GetCurrentTimeStampInMillis(bool force) => (ulong)now;

    public static FixedClock Install(long now)
    {
        var clock = new FixedClock { now = now };
        Time.SetClockSource(clock);
        return clock;
    }
}
