namespace Fennick.MatchLocal;

/// <summary>What the server's ticks cost, for the load benchmark and a person watching.</summary>
public sealed class TickStatistics
{
    private const int Kept = 10_000;
    private readonly object m_lock = new();
    private readonly Queue<double> m_durations = new(Kept + 1);

    public long Ticks { get; private set; }

    /// <summary>Ticks × matches stepped in them.</summary>
    public long MatchTicks { get; private set; }

    public long AllocatedBytes { get; private set; }

    /// <summary>Connections that ended while their player was still seated in a running match.</summary>
    public int Dropped { get; set; }

    public void Record(TimeSpan duration, long allocated, int matches)
    {
        lock (m_lock)
        {
            Ticks++;
            MatchTicks += matches;
            AllocatedBytes += allocated;
            m_durations.Enqueue(duration.TotalMilliseconds);
            if (m_durations.Count > Kept)
            {
                m_durations.Dequeue();
            }
        }
    }

    /// <summary>The tick duration (ms) below which the given share of the kept ticks fall.</summary>
    public double Percentile(double share)
    {
        lock (m_lock)
        {
            if (m_durations.Count == 0)
            {
                return 0;
            }
            var sorted = m_durations.OrderBy(d => d).ToArray();
            return sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];
        }
    }
}
