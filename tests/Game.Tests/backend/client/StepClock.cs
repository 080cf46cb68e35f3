using Fennick.Backend;

namespace Game.Tests.Backend.Client;

/// <summary>
/// The worker's clock in milliseconds, moved by hand: each sleep is recorded, advances the clock and then holds the
/// worker until the test lets one more pass run (or opens the gate for good).
/// </summary>
public sealed class StepClock : IWorkerClock
{
    private readonly object m_lock = new();
    private readonly List<int> m_sleeps = new();
    private long m_now = 1_000;
    private int m_passesAllowed;
    private bool m_open;

    public long NowTicks => Interlocked.Read(ref m_now);

    public long TicksPerSecond => 1000;

    public IReadOnlyList<int> Sleeps
    {
        get
        {
            lock (m_lock)
            {
                return m_sleeps.ToArray();
            }
        }
    }

    public void Advance(long milliseconds) => Interlocked.Add(ref m_now, milliseconds);

    public void Sleep(int milliseconds)
    {
        lock (m_lock)
        {
            m_sleeps.Add(milliseconds);
            Monitor.PulseAll(m_lock);
            Advance(milliseconds);
            while (!m_open && m_passesAllowed == 0)
            {
                Monitor.Wait(m_lock);
            }
            if (!m_open)
            {
                m_passesAllowed--;
            }
        }
    }

    /// <summary>Lets the worker leave its sleep once and waits until it sleeps again.</summary>
    public void Pass()
    {
        lock (m_lock)
        {
            var sleeps = m_sleeps.Count;
            m_passesAllowed++;
            Monitor.PulseAll(m_lock);
            WaitFor(() => m_sleeps.Count > sleeps);
        }
    }

    /// <summary>Waits until the worker has slept <paramref name="count"/> times in all.</summary>
    public void WaitForSleeps(int count)
    {
        lock (m_lock)
        {
            WaitFor(() => m_sleeps.Count >= count);
        }
    }

    public void Open()
    {
        lock (m_lock)
        {
            m_open = true;
            Monitor.PulseAll(m_lock);
        }
    }

    private void WaitFor(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero)
            {
                throw new TimeoutException("the backend worker did not come back to its sleep");
            }
            Monitor.Wait(m_lock, left);
        }
    }
}
