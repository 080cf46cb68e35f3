using System.Buffers;

namespace Fennick.Transport;

/// <summary>
/// The lock-protected queue between a connection's threads and its poller. It hands out one pooled
/// payload at a time and takes it back at the next poll.
/// </summary>
internal sealed class EventQueue
{
    private readonly object m_Lock = new();
    private readonly Queue<MessageEvent> m_Events = new();
    private readonly int m_Capacity;
    private byte[]? m_Lent;

    public EventQueue(int capacity) => m_Capacity = capacity;

    /// <summary>Waits while the queue is full (so reading pauses) unless <paramref name="stop"/> says the connection ended.</summary>
    public void Enqueue(in MessageEvent message, Func<bool> stop)
    {
        lock (m_Lock)
        {
            while (m_Events.Count >= m_Capacity && !stop())
                Monitor.Wait(m_Lock, 50);
            m_Events.Enqueue(message);
            Monitor.PulseAll(m_Lock);
        }
    }

    /// <summary>Connection and disconnection events are never held back.</summary>
    public void EnqueueControl(in MessageEvent message)
    {
        lock (m_Lock)
        {
            m_Events.Enqueue(message);
            Monitor.PulseAll(m_Lock);
        }
    }

    public bool TryDequeue(out MessageEvent message)
    {
        lock (m_Lock)
        {
            ReturnLent();
            if (!m_Events.TryDequeue(out message))
                return false;
            if (message.type == MessageEventType.Data)
                m_Lent = message.payload.Array;
            Monitor.PulseAll(m_Lock);
            return true;
        }
    }

    /// <summary>Blocks until an event is queued or the time is up; true when one is waiting.</summary>
    public bool WaitForEvent(TimeSpan timeout)
    {
        lock (m_Lock)
        {
            if (m_Events.Count > 0)
                return true;
            Monitor.Wait(m_Lock, timeout);
            return m_Events.Count > 0;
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
                if (message.type == MessageEventType.Data && message.payload.Array is { } buffer)
                    ArrayPool<byte>.Shared.Return(buffer);
            }
            Monitor.PulseAll(m_Lock);
        }
    }

    private void ReturnLent()
    {
        if (m_Lent == null)
            return;
        ArrayPool<byte>.Shared.Return(m_Lent);
        m_Lent = null;
    }
}
