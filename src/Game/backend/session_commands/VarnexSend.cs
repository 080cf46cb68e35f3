using Fennick.VarnexData;

namespace Fennick.Backend;

/// <summary>Flushes the library's queued commands at once.</summary>
public static class VarnexSend
{
    private static Varnex.Manager<PlayerDocument>? m_Manager;
    private static readonly object s_PassLock = new();
    private static long s_Passes;
    private static bool s_WorkerRunning;

    public static void Setup(Varnex.Manager<PlayerDocument>? manager) => m_Manager = manager;

    /// <summary>False when nothing was sent (or there is no manager yet).</summary>
    public static bool Send() => m_Manager != null && m_Manager.GetSession().Send(0);

    /// <summary>
    /// Flushes and waits until the worker has run a whole pass after the flush, so what was queued has gone out; at
    /// most <paramref name="limit"/>. True when nothing waits or the pass ran; false on time-out or without a worker.
    /// </summary>
    public static bool FlushAndWait(TimeSpan limit)
    {
        if (!Send())
            return m_Manager != null;
        var deadline = DateTime.UtcNow + limit;
        lock (s_PassLock)
        {
            // the pass under way may have taken its queue before the flush: the one after it sends
            var target = s_Passes + 2;
            while (s_WorkerRunning && s_Passes < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(s_PassLock, left))
                    return false;
            }
            return s_Passes >= target;
        }
    }

    /// <summary>
    /// The worker is starting: a flush from now on waits for its passes, also while its first one (the sign-in) runs.
    /// </summary>
    internal static void NoteWorkerStarting()
    {
        lock (s_PassLock)
        {
            s_WorkerRunning = true;
            Monitor.PulseAll(s_PassLock);
        }
    }

    /// <summary>The worker's report after each pump pass (worker thread).</summary>
    internal static void NotePass(bool running)
    {
        lock (s_PassLock)
        {
            s_Passes++;
            s_WorkerRunning = running;
            Monitor.PulseAll(s_PassLock);
        }
    }
}
