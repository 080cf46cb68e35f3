using System.Net;
using System.Net.Sockets;

namespace Fennick.Transport;

/// <summary>
/// The server side of the framed match connection: accepts connections and gives the same events as
/// the client, each tagged with its connection's id, in one polled queue.
/// </summary>
public sealed class MessageServer : IDisposable
{
    private readonly TransportOptions m_Options;
    private readonly EventQueue m_Events;
    private readonly Dictionary<int, FramedConnection> m_Connections = new();
    private readonly object m_Lock = new();
    private TcpListener? m_Listener;
    private int m_NextId;
    private bool m_Stopped;

    public MessageServer(TransportOptions? options = null)
    {
        m_Options = options ?? TransportOptions.Default;
        m_Events = new EventQueue(m_Options.receiveQueueCapacity, m_Options.pollerReads);
    }

    /// <summary>Where the server says what it refused (a connection over the cap); standard error by default.</summary>
    public Action<string> log { get; set; } = Console.Error.WriteLine;

    /// <summary>The bound endpoint (port 0 asks the system for a free port).</summary>
    public IPEndPoint? LocalEndPoint => (IPEndPoint?)m_Listener?.LocalEndpoint;

    public IPEndPoint Start(IPAddress address, int port)
    {
        var listener = new TcpListener(address, port);
        listener.Start();
        m_Listener = listener;
        _ = AcceptLoop(listener);
        return (IPEndPoint)listener.LocalEndpoint;
    }

    public bool Send(int connectionId, ReadOnlySpan<byte> message) => Send(connectionId, message, out _);

    public bool Send(int connectionId, ReadOnlySpan<byte> message, out string? refusal)
    {
        FramedConnection? connection = Find(connectionId);
        if (connection == null)
        {
            refusal = $"{nameof(MessageServer)}::{nameof(Send)} no connection {connectionId}";
            return false;
        }
        return connection.Send(message, out refusal);
    }

    /// <summary>
    /// Queues a message the peer may ask for again (an answer to a ping): dropped, with the connection
    /// kept, while the connection's send queue is half used.
    /// </summary>
    public bool SendIfRoom(int connectionId, ReadOnlySpan<byte> message) =>
        Find(connectionId)?.Send(message, out _, optional: true) == true;

    /// <summary>Events queued and not yet polled.</summary>
    public int pendingEvents => m_Events.count;

    public bool IsConnected(int connectionId) => Find(connectionId)?.isOpen == true;

    /// <summary>Closes one connection; its disconnected event still arrives.</summary>
    public void Disconnect(int connectionId) => Find(connectionId)?.Close("closed by the server");

    /// <summary>The next event of any connection. A data event's payload is valid until the next call.</summary>
    public bool TryGetNextEvent(out MessageEvent message)
    {
        if (!m_Events.TryDequeue(out message))
            return false;
        if (message.type == MessageEventType.Disconnected)
        {
            lock (m_Lock)
                m_Connections.Remove(message.connectionId);
        }
        return true;
    }

    public bool WaitForEvent(TimeSpan timeout) => m_Events.WaitForEvent(timeout);

    /// <summary>Stops accepting and closes every connection.</summary>
    public void Stop()
    {
        m_Listener?.Stop();
        FramedConnection[] open;
        lock (m_Lock)
        {
            // A connection accepted while stopping is refused below, not left open.
            m_Stopped = true;
            open = m_Connections.Values.ToArray();
        }
        foreach (FramedConnection connection in open)
            connection.Close("server stopped");
    }

    public void Dispose()
    {
        Stop();
        m_Events.Dispose();
    }

    private FramedConnection? Find(int connectionId)
    {
        lock (m_Lock)
            return m_Connections.GetValueOrDefault(connectionId);
    }

    private async Task AcceptLoop(TcpListener listener)
    {
        while (true)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptSocketAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            FramedConnection? connection = null;
            lock (m_Lock)
            {
                if (m_Stopped)
                {
                    socket.Close();
                    return;
                }
                if (m_Connections.Count < m_Options.maxConnections)
                {
                    connection = new FramedConnection(++m_NextId, m_Events, m_Options);
                    m_Connections.Add(connection.id, connection);
                }
            }
            if (connection == null)
            {
                // Over the cap: closed at once, so a burst cannot hold the server's memory. The line is written
                // from the pool: this may run on a socket event thread, which a slow log must not hold.
                string line = $"{nameof(MessageServer)}::AcceptLoop a connection from {socket.RemoteEndPoint} refused: {m_Options.maxConnections} connections are open";
                socket.Close();
                Action<string> write = log;
                ThreadPool.UnsafeQueueUserWorkItem(static state => state.write(state.line), (write, line), preferLocal: false);
                continue;
            }
            connection.StartAccepted(socket);
        }
    }
}
