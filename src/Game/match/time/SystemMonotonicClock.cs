using System.Diagnostics;

namespace Fennick;

/// <summary>The process's stopwatch; created stopped, so it reads 0 until the first restart.</summary>
public sealed class SystemMonotonicClock : IMonotonicClock
{
    private readonly Stopwatch m_Stopwatch = new();

    public double elapsedSeconds => m_Stopwatch.Elapsed.TotalSeconds;

    public void Restart() => m_Stopwatch.Restart();
}
