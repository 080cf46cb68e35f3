using System.Diagnostics;

namespace Fennick.Backend;

/// <summary>The backend worker's time: a monotonic clock and a sleep, replaced in tests.</summary>
public interface IWorkerClock
{
    long NowTicks { get; }

    long TicksPerSecond { get; }

    void Sleep(int milliseconds);
}

public sealed class SystemWorkerClock : IWorkerClock
{
    public static readonly SystemWorkerClock Instance = new();

    public long NowTicks => Stopwatch.GetTimestamp();

    public long TicksPerSecond => Stopwatch.Frequency;

    public void Sleep(int milliseconds) => Thread.Sleep(milliseconds);
}
