using System.Buffers;
using System.Diagnostics;

namespace Fennick.Transport;

/// <summary>
/// The lock-protected queue between connections and their poller. It hands out one pooled
/// payload at a time and takes it back at the next poll. Each connection has its own quota of data
/// events, so one that floods waits alone and the others still get in. With a readiness poller the thread
/// that polls reads the ready sockets itself when the queue runs dry, and while it waits; should it stay away,
/// the watchdog reads for it, so data never waits on the socket for long.
/// </summary>
internal sealed class EventQueue : IDisposable
{
    private readonly object m_Lock = new();
    private readonly Queue<MessageEvent> m_Events = new();
    private readonly Dictionary<int, FramedConnection> m_Parked = new();
    private readonly int m_Quota;
    private byte[]? m_Lent;
    // Pollers blocked in WaitForEvent: with none, queuing an event wakes nobody.
    private int m_Waiting;

    // Connections with messages sent while the poller was taking events: it writes them when it has taken what
    // waits (or every few events, so a flood of events holds no answer back), on its own thread.
    private const int WriteEvery = 32;
    private readonly object m_WriteLock = new();
    private readonly object m_WriteRun = new();
    private List<FramedConnection> m_ToWrite = new(), m_Writing = new();
    private volatile int m_ToWriteCount;
    private volatile bool m_PollerActive;
    // The queue's length, kept beside it for the spin that reads it without the lock.
    private volatile int m_Count;
    private const int SpinsBeforeWait = 30;
    private int m_SinceWrite;

    private readonly ReadyPoller? m_Poller;
    // Threads blocked in the poller's wait: an event queued by another thread writes its wake-up.
    private int m_PollWaiting;
    // Threads in a socket poll, and when the last one ended (stopwatch ticks).
    private int m_Polling;
    private long m_LastSocketPoll;
    private int m_IdleRead;

    public EventQueue(int quota, bool pollerReads = false)
    {
        m_Quota = quota;
        m_Poller = pollerReads ? ReadyPoller.TryCreate() : null;
        m_LastSocketPoll = Stopwatch.GetTimestamp();
    }

    /// <summary>The readiness poller its connections register with, or null when they read on completions.</summary>
    public ReadyPoller? poller => m_Poller;

    /// <summary>
    /// Queues the data events from <paramref name="start"/> on while the connection's quota lasts; when it is
    /// used, the rest wait (<paramref name="start"/> marks them) and the connection is told, through
    /// <see cref="FramedConnection.ResumeReceive"/>, once the poller takes one of its events (its reading
    /// pauses meanwhile, so its sender slows down).
    /// </summary>
    public bool TryEnqueue(MessageEvent[] messages, ref int start, int count, FramedConnection connection)
    {
        lock (m_Lock)
        {
            bool wasEmpty = m_Events.Count == 0;
            int room = Math.Min(count - start, m_Quota - connection.queuedEvents);
            for (int i = 0; i < room; i++)
                m_Events.Enqueue(messages[start + i]);
            if (room > 0)
            {
                start += room;
                connection.queuedEvents += room;
                Added(wasEmpty);
            }
            if (start < count)
            {
                m_Parked[connection.id] = connection;
                return false;
            }
            return true;
        }
    }

    /// <summary>Queues data events past the quota: the last ones of a connection that ended while parked.</summary>
    public void EnqueueUnchecked(ReadOnlySpan<MessageEvent> messages)
    {
        if (messages.IsEmpty)
            return;
        lock (m_Lock)
        {
            bool wasEmpty = m_Events.Count == 0;
            foreach (MessageEvent message in messages)
            {
                message.source!.queuedEvents++;
                m_Events.Enqueue(message);
            }
            Added(wasEmpty);
        }
    }

    /// <summary>Resumes a parked connection at once (it closed).</summary>
    public void Wake(int connectionId)
    {
        lock (m_Lock)
        {
            if (m_Parked.Remove(connectionId, out FramedConnection? connection))
                connection.ResumeReceive();
        }
    }

    private void Added(bool wasEmpty)
    {
        m_Count = m_Events.Count;
        if (wasEmpty)
            Signal();
    }

    // Under the lock, after queuing.
    private void Signal()
    {
        if (m_Poller == null)
        {
            if (m_Waiting > 0)
                Monitor.PulseAll(m_Lock);
        }
        // Read after the count was written: a poller about to wait reads the count after it says so.
        else if (Interlocked.CompareExchange(ref m_PollWaiting, 0, 0) > 0)
        {
            m_Poller.Wake();
        }
    }

    /// <summary>Connection and disconnection events are never held back.</summary>
    public void EnqueueControl(in MessageEvent message)
    {
        lock (m_Lock)
        {
            m_Events.Enqueue(message);
            m_Count = m_Events.Count;
            Signal();
        }
    }

    /// <summary>The poller has taken an event and not yet found the queue empty (or waited).</summary>
    public bool pollerActive => m_PollerActive;

    public void ListForWrite(FramedConnection connection)
    {
        lock (m_WriteLock)
        {
            m_ToWrite.Add(connection);
            m_ToWriteCount = m_ToWrite.Count;
        }
    }

    /// <summary>Writes, on the calling thread, what connections sent while the poller was taking events.</summary>
    private void WriteListed()
    {
        m_SinceWrite = 0;
        if (m_ToWriteCount == 0)
            return;
        // One poller at a time: a second one leaves the list to the first, or to the watchdog.
        if (!Monitor.TryEnter(m_WriteRun))
            return;
        try
        {
            lock (m_WriteLock)
            {
                (m_ToWrite, m_Writing) = (m_Writing, m_ToWrite);
                m_ToWriteCount = 0;
            }
            foreach (FramedConnection connection in m_Writing)
                connection.WriteWaiting();
            m_Writing.Clear();
        }
        finally
        {
            Monitor.Exit(m_WriteRun);
        }
    }

    public bool TryDequeue(out MessageEvent message)
    {
        if (!TryTake(out message) && !TakeFromSockets(out message))
        {
            m_PollerActive = false;
            WriteListed();
            return false;
        }
        m_PollerActive = true;
        if (++m_SinceWrite >= WriteEvery)
            WriteListed();
        return true;
    }

    // The queue ran dry: the answers go out first (the peers work on them meanwhile), then the sockets are read.
    private bool TakeFromSockets(out MessageEvent message)
    {
        message = default;
        if (m_Poller == null)
            return false;
        WriteListed();
        // Taken again even when no socket was read: a wake-up may have come with an event of another thread.
        PollSockets(0);
        return TryTake(out message);
    }

    private bool TryTake(out MessageEvent message)
    {
        lock (m_Lock)
        {
            ReturnLent();
            if (!m_Events.TryDequeue(out message))
                return false;
            m_Count = m_Events.Count;
            if (message.type == MessageEventType.Data)
            {
                m_Lent = message.payload.Array;
                // Only a connection that used its quota waits to add one.
                FramedConnection source = message.source!;
                if (--source.queuedEvents == m_Quota - 1 && m_Parked.Count > 0 && m_Parked.Remove(message.connectionId, out FramedConnection? parked))
                    parked.ResumeReceive();
            }
            return true;
        }
    }

    /// <summary>Blocks until an event is queued or the time is up; true when one is waiting.</summary>
    public bool WaitForEvent(TimeSpan timeout)
    {
        m_PollerActive = false;
        WriteListed();
        // Events wait: the poller takes them next, so what it sends meanwhile is left to it like an answer.
        if (Wait(timeout))
        {
            m_PollerActive = true;
            return true;
        }
        return false;
    }

    private bool Wait(TimeSpan timeout)
    {
        if (m_Poller != null)
            return WaitOnSockets(timeout);
        // An answer is often on its way: a short spin catches it without putting the poller to sleep and waking it.
        var spin = new SpinWait();
        while (spin.Count < SpinsBeforeWait && m_Count == 0)
            spin.SpinOnce(sleep1Threshold: -1);
        lock (m_Lock)
        {
            if (m_Events.Count > 0)
                return true;
            m_Waiting++;
            try
            {
                Monitor.Wait(m_Lock, timeout);
            }
            finally
            {
                m_Waiting--;
            }
            return m_Events.Count > 0;
        }
    }

    // The poller's own wait: the sockets, and the wake-up written for events queued by other threads. A read that
    // queues nothing (part of a frame) waits on for the rest of the time.
    private bool WaitOnSockets(TimeSpan timeout)
    {
        // A socket already ready ends the wait at once.
        if (m_Count > 0)
            return true;
        double total = timeout.TotalMilliseconds;
        long deadline = total < 0 ? long.MaxValue : Stopwatch.GetTimestamp() + (long)(total * Stopwatch.Frequency / 1000);
        Span<byte> events = stackalloc byte[ReadyPoller.MaxEvents * ReadyPoller.EventSize];
        while (true)
        {
            int milliseconds = -1;
            if (deadline != long.MaxValue)
            {
                long left = deadline - Stopwatch.GetTimestamp();
                milliseconds = left <= 0 ? 0 : (int)Math.Min(int.MaxValue, (left * 1000 + Stopwatch.Frequency - 1) / Stopwatch.Frequency);
            }
            int ready;
            Interlocked.Increment(ref m_Polling);
            Interlocked.Increment(ref m_PollWaiting);
            try
            {
                // Said before the count is read, so an event queued meanwhile either is seen here or wakes the wait.
                if (m_Count > 0)
                    return true;
                ready = m_Poller!.Wait(events, milliseconds);
            }
            finally
            {
                Interlocked.Decrement(ref m_PollWaiting);
                EndPoll();
            }
            // Read with nobody counted as waiting: what it queues needs no wake-up.
            Interlocked.Increment(ref m_Polling);
            try
            {
                m_Poller.Dispatch(events, ready);
            }
            finally
            {
                EndPoll();
            }
            if (m_Count > 0)
                return true;
            if (milliseconds == 0)
                return false;
        }
    }

    /// <summary>Reads the sockets that are ready now (or within the time); how many connections were read.</summary>
    private int PollSockets(int milliseconds)
    {
        Span<byte> events = stackalloc byte[ReadyPoller.MaxEvents * ReadyPoller.EventSize];
        Interlocked.Increment(ref m_Polling);
        try
        {
            return m_Poller!.Dispatch(events, m_Poller.Wait(events, milliseconds));
        }
        finally
        {
            EndPoll();
        }
    }

    private void EndPoll()
    {
        Volatile.Write(ref m_LastSocketPoll, Stopwatch.GetTimestamp());
        Interlocked.Decrement(ref m_Polling);
    }

    /// <summary>
    /// Called by the watchdog: reads the ready sockets when nobody has for a period (the poller is busy or away),
    /// so a peer's data does not wait on the socket, where its progress goes unseen, and the quota still holds.
    /// </summary>
    public void ReadForAbsentPoller(long now, long periodTicks)
    {
        if (m_Poller == null || Volatile.Read(ref m_Polling) > 0 || now - Volatile.Read(ref m_LastSocketPoll) < periodTicks)
            return;
        if (Interlocked.CompareExchange(ref m_IdleRead, 1, 0) != 0)
            return;
        try
        {
            // Several rounds when many sockets are ready, within one period's worth.
            for (int round = 0; round < 16 && PollSockets(0) == ReadyPoller.MaxEvents; round++)
            {
            }
        }
        finally
        {
            Volatile.Write(ref m_IdleRead, 0);
        }
    }

    public int count
    {
        get
        {
            lock (m_Lock)
                return m_Events.Count;
        }
    }

    /// <summary>Drops every queued event and gives their buffers back.</summary>
    public void Clear()
    {
        lock (m_Lock)
        {
            ReturnLent();
            while (m_Events.TryDequeue(out MessageEvent message))
            {
                if (message.type != MessageEventType.Data)
                    continue;
                message.source!.queuedEvents--;
                if (message.payload.Array is { } buffer)
                    ArrayPool<byte>.Shared.Return(buffer);
            }
            m_Count = 0;
            // Parked connections were closed before the queue was dropped; they still end on their own.
            foreach (FramedConnection parked in m_Parked.Values)
                parked.ResumeReceive();
            m_Parked.Clear();
            if (m_Poller == null)
                Monitor.PulseAll(m_Lock);
            else
                m_Poller.Wake();
        }
    }

    /// <summary>Drops the queue and closes the poller (a wait still in it is woken first; the handle closes after it).</summary>
    public void Dispose()
    {
        Clear();
        m_Poller?.Dispose();
    }

    private void ReturnLent()
    {
        if (m_Lent == null)
            return;
        ArrayPool<byte>.Shared.Return(m_Lent);
        m_Lent = null;
    }
}
