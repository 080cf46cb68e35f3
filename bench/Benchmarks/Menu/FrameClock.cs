using Fennick.Utils;

namespace Benchmarks.Menu;

/// <summary>A backend clock the benchmark moves on by hand, one frame's time per frame.</summary>
internal sealed class FrameClock : IClockSource
{
    public long now = 1_800_000_000_000;

    public ulong GetCurrentTimeStampInMillis(bool force) => (ulong)now;
}
