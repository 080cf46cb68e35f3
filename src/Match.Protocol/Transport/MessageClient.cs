namespace Fennick.Transport;

/// <summary>
/// The client side of the framed match connection: connect, send one message, disconnect, and a polled
/// queue of connected, data and disconnected events filled as the socket completes.
/// </summary>
public sealed class MessageClient : IDisposable
{
    private readonly TransportOptions m_Options;
    private readonly object m_Lock = new();
    private FramedConnection? m_Connection;
    private EventQueue? m_Events;
    private int m_NextId;

    public MessageClient(TransportOptions? options = null) => m_Options = options ?? TransportOptions.Default;

    /// <summary>True while the socket is open.</summary>
    public bool Connected => Current()?.isOpen == true;

    /// <summary>True from <see cref="Connect"/> until the connection opens or fails.</summary>
    public bool Connecting => Current() is { isOpen: false, isClosed: false };

    /// <summary>
    /// Starts connecting; the outcome arrives as a connected or a disconnected event. A connection still
    /// open or opening is closed first, and its events not yet polled are dropped.
    /// </summary>
    public void Connect(string host, int port)
    {
        FramedConnection connection;
        lock (m_Lock)
        {
            CloseCurrent("replaced by a new connection");
            m_Events = new EventQueue(m_Options.receiveQueueCapacity, m_Options.pollerReads);
            connection = m_Connection = new FramedConnection(++m_NextId, m_Events, m_Options);
        }
        connection.StartConnect(host, port);
    }

    /// <summary>Queues one message. False when it is refused (empty, above the limit) or there is no connection.</summary>
    public bool Send(ReadOnlySpan<byte> message) => Send(message, out _);

    public bool Send(ReadOnlySpan<byte> message, out string? refusal)
    {
        FramedConnection? connection = Current();
        if (connection == null)
        {
            refusal = $"{nameof(MessageClient)}::{nameof(Send)} not connected";
            return false;
        }
        return connection.Send(message, out refusal);
    }

    /// <summary>Closes the connection; its disconnected event still arrives.</summary>
    public void Disconnect() => Current()?.Close("closed by this side");

    /// <summary>The next event, in order. A data event's payload is valid until the next call.</summary>
    public bool TryGetNextEvent(out MessageEvent message)
    {
        EventQueue? events;
        lock (m_Lock)
            events = m_Events;
        if (events != null)
            return events.TryDequeue(out message);
        message = default;
        return false;
    }

    /// <summary>Events queued and not yet polled.</summary>
    public int pendingEvents
    {
        get
        {
            EventQueue? events;
            lock (m_Lock)
                events = m_Events;
            return events?.count ?? 0;
        }
    }

    /// <summary>Blocks until an event waits or the time is up (for servers and tests; a frame loop polls).</summary>
    public bool WaitForEvent(TimeSpan timeout)
    {
        EventQueue? events;
        lock (m_Lock)
            events = m_Events;
        return events?.WaitForEvent(timeout) == true;
    }

    public void Dispose()
    {
        lock (m_Lock)
            CloseCurrent("client disposed");
    }

    private FramedConnection? Current()
    {
        lock (m_Lock)
            return m_Connection;
    }

    private void CloseCurrent(string reason)
    {
        m_Connection?.Close(reason);
        m_Events?.Dispose();
        m_Connection = null;
        m_Events = null;
    }
}
