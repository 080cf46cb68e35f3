using System.Buffers;
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net.Sockets;

namespace Fennick.Transport;

/// <summary>
/// One framed TCP connection with its receive and send threads. Only the receive thread reports
/// the end of the connection, so the disconnected event always comes after the connection's last data.
/// </summary>
internal sealed class FramedConnection
{
    private const int HeaderSize = 4;
    private const int FrameCapacity = HeaderSize + TransportOptions.MaxMessageSize;

    private readonly int m_Id;
    private readonly EventQueue m_Events;
    private readonly TransportOptions m_Options;
    private readonly object m_SendLock = new();
    private readonly Queue<(byte[] Buffer, int Count)> m_SendQueue = new();
    private int m_SendQueuedBytes;
    // Buffers of sent messages kept for the next ones (under the send lock): the shared pool hands arrays between
    // threads unevenly, and a connection that sends every tick should not allocate when it does.
    private readonly Stack<byte[]> m_SpareBuffers = new();
    private const int SpareBuffers = 4;
    private bool m_SendStarted;
    private Socket? m_Socket;
    private string? m_CloseReason;
    private volatile bool m_Open;
    private readonly Func<bool> m_IsClosed;

    public FramedConnection(int id, EventQueue events, TransportOptions options)
    {
        m_Id = id;
        m_Events = events;
        m_Options = options;
        m_IsClosed = () => isClosed;
    }

    public int id => m_Id;

    /// <summary>Connected and not closed.</summary>
    public bool isOpen => m_Open;

    public bool isClosed => Volatile.Read(ref m_CloseReason) != null;

    /// <summary>Client side: connects on the receive thread, then runs the connection.</summary>
    public void StartConnect(string host, int port)
    {
        var thread = new Thread(() => ConnectAndReceive(host, port)) { IsBackground = true, Name = $"match receive {m_Id}" };
        thread.Start();
    }

    /// <summary>Server side: runs an accepted socket; the connected event is queued before this returns.</summary>
    public void StartAccepted(Socket socket)
    {
        Configure(socket);
        m_Socket = socket;
        m_Open = true;
        m_Events.EnqueueControl(new MessageEvent(MessageEventType.Connected, m_Id));
        new Thread(ReceiveLoopAndReport) { IsBackground = true, Name = $"match receive {m_Id}" }.Start();
    }

    /// <summary>
    /// Queues one message. False, with the reason, when it is refused or the connection is gone. An
    /// optional message (an answer the peer may ask again) is dropped instead while half the queue is
    /// used, so a peer that asks fast is never taken for one that stopped reading.
    /// </summary>
    public bool Send(ReadOnlySpan<byte> message, out string? refusal, bool optional = false)
    {
        if (message.Length == 0 || message.Length > TransportOptions.MaxMessageSize)
        {
            refusal = $"{nameof(FramedConnection)}::{nameof(Send)} message of {message.Length} bytes refused (1..{TransportOptions.MaxMessageSize})";
            return false;
        }
        bool overflow = false;
        lock (m_SendLock)
        {
            if (!m_Open || isClosed)
            {
                refusal = $"{nameof(FramedConnection)}::{nameof(Send)} not connected";
                return false;
            }
            if (optional && (m_SendQueue.Count >= m_Options.sendQueueCapacity / 2 || m_SendQueuedBytes >= m_Options.sendQueueBytes / 2))
            {
                refusal = $"{nameof(FramedConnection)}::{nameof(Send)} send queue busy, an optional message dropped";
                return false;
            }
            if (m_SendQueue.Count >= m_Options.sendQueueCapacity || m_SendQueuedBytes + message.Length > m_Options.sendQueueBytes)
            {
                overflow = true;
            }
            else
            {
                // Every send buffer takes the largest message, so a kept one always fits the next.
                byte[] buffer = m_SpareBuffers.TryPop(out byte[]? spare) ? spare : ArrayPool<byte>.Shared.Rent(TransportOptions.MaxMessageSize);
                message.CopyTo(buffer);
                m_SendQueue.Enqueue((buffer, message.Length));
                m_SendQueuedBytes += message.Length;
                // The send thread starts with the first message: a connection that is only ever read (or refused
                // at once) costs one thread, not two.
                if (!m_SendStarted)
                {
                    m_SendStarted = true;
                    new Thread(SendLoop) { IsBackground = true, Name = $"match send {m_Id}" }.Start();
                }
                Monitor.Pulse(m_SendLock);
            }
        }
        if (overflow)
        {
            Close($"the peer stopped reading: {m_SendQueue.Count} messages ({m_SendQueuedBytes} bytes) wait to be sent");
            refusal = $"{nameof(FramedConnection)}::{nameof(Send)} send queue full, connection closed";
            return false;
        }
        refusal = null;
        return true;
    }

    /// <summary>Ends the connection; the first reason given is the one reported.</summary>
    public void Close(string reason)
    {
        if (Interlocked.CompareExchange(ref m_CloseReason, reason, null) != null)
            return;
        m_Open = false;
        Socket? socket = Volatile.Read(ref m_Socket);
        if (socket != null)
        {
            try
            {
                socket.Shutdown(SocketShutdown.Both);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
            socket.Close();
        }
        lock (m_SendLock)
        {
            while (m_SendQueue.TryDequeue(out var item))
                ArrayPool<byte>.Shared.Return(item.Buffer);
            while (m_SpareBuffers.TryPop(out byte[]? spare))
                ArrayPool<byte>.Shared.Return(spare);
            m_SendQueuedBytes = 0;
            Monitor.PulseAll(m_SendLock);
        }
    }

    private void Spare(byte[] buffer)
    {
        if (m_SpareBuffers.Count < SpareBuffers)
            m_SpareBuffers.Push(buffer);
        else
            ArrayPool<byte>.Shared.Return(buffer);
    }

    private void Configure(Socket socket)
    {
        socket.NoDelay = true;
        socket.SendTimeout = m_Options.sendTimeoutMilliseconds;
    }

    private void ConnectAndReceive(string host, int port)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        Volatile.Write(ref m_Socket, socket);
        try
        {
            if (isClosed)
                throw new ObjectDisposedException(nameof(Socket));
            socket.Connect(host, port);
            Configure(socket);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or ArgumentException)
        {
            Close(isClosed ? m_CloseReason! : $"connect to {host}:{port} failed: {e.Message}");
            socket.Dispose();
            Report();
            return;
        }
        lock (m_SendLock)
        {
            if (isClosed)
            {
                socket.Dispose();
                Report();
                return;
            }
            m_Open = true;
        }
        m_Events.EnqueueControl(new MessageEvent(MessageEventType.Connected, m_Id));
        ReceiveLoopAndReport();
    }

    private void ReceiveLoopAndReport()
    {
        try
        {
            ReceiveLoop();
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
        {
            Close($"receive failed: {e.Message}");
        }
        Report();
    }

    private void Report() =>
        m_Events.EnqueueControl(new MessageEvent(MessageEventType.Disconnected, m_Id, reason: m_CloseReason));

    private void ReceiveLoop()
    {
        Socket socket = m_Socket!;
        byte[] buffer = new byte[4 * FrameCapacity];
        int start = 0, end = 0;
        // When the frame now being read began; -1 between frames.
        long frameStarted = -1;
        while (!isClosed)
        {
            while (end - start >= HeaderSize)
            {
                // The length is checked before anything is taken from the pool.
                int length = BinaryPrimitives.ReadInt32BigEndian(buffer.AsSpan(start));
                if (length <= 0 || length > TransportOptions.MaxMessageSize)
                {
                    Close($"frame length {length} out of range (1..{TransportOptions.MaxMessageSize})");
                    return;
                }
                if (end - start - HeaderSize < length)
                    break;
                byte[] payload = ArrayPool<byte>.Shared.Rent(length);
                Buffer.BlockCopy(buffer, start + HeaderSize, payload, 0, length);
                start += HeaderSize + length;
                frameStarted = -1;
                m_Events.Enqueue(new MessageEvent(MessageEventType.Data, m_Id, new ArraySegment<byte>(payload, 0, length)), m_IsClosed);
            }
            if (start == end)
            {
                start = end = 0;
            }
            else if (start > 0)
            {
                Buffer.BlockCopy(buffer, start, buffer, 0, end - start);
                end -= start;
                start = 0;
            }

            // Between frames a quiet peer is fine; inside a frame it must keep sending, and fast enough
            // that a byte now and then cannot hold the connection for hours.
            if (end > 0 && socket.Available == 0)
            {
                if (frameStarted < 0)
                    frameStarted = Stopwatch.GetTimestamp();
                int frameLength = HeaderSize + (end >= HeaderSize ? BinaryPrimitives.ReadInt32BigEndian(buffer) : 0);
                long allowed = m_Options.stallTimeoutMilliseconds + frameLength * 1000L / Math.Max(1, m_Options.minFrameBytesPerSecond);
                long left = allowed - (long)Stopwatch.GetElapsedTime(frameStarted).TotalMilliseconds;
                int wait = (int)Math.Min(left, m_Options.stallTimeoutMilliseconds);
                if (wait <= 0 || !socket.Poll(checked(wait * 1000), SelectMode.SelectRead))
                {
                    Close(left <= m_Options.stallTimeoutMilliseconds
                        ? $"the peer stalled inside a frame: {end} of {frameLength} bytes in {allowed} ms"
                        : $"the peer stalled inside a frame for {m_Options.stallTimeoutMilliseconds} ms");
                    return;
                }
            }
            else if (end > 0 && frameStarted < 0)
            {
                frameStarted = Stopwatch.GetTimestamp();
            }
            int received = socket.Receive(buffer, end, buffer.Length - end, SocketFlags.None);
            if (received == 0)
            {
                Close(end > 0 ? "closed by the peer inside a frame" : "closed by the peer");
                return;
            }
            end += received;
        }
    }

    private void SendLoop()
    {
        Socket socket = m_Socket!;
        byte[] frames = new byte[4 * FrameCapacity];
        try
        {
            while (true)
            {
                int used = 0;
                lock (m_SendLock)
                {
                    while (m_SendQueue.Count == 0 && !isClosed)
                        Monitor.Wait(m_SendLock);
                    if (isClosed)
                        return;
                    // Everything waiting that fits goes out in one write.
                    while (m_SendQueue.TryPeek(out var next) && used + HeaderSize + next.Count <= frames.Length)
                    {
                        m_SendQueue.Dequeue();
                        m_SendQueuedBytes -= next.Count;
                        BinaryPrimitives.WriteInt32BigEndian(frames.AsSpan(used), next.Count);
                        Buffer.BlockCopy(next.Buffer, 0, frames, used + HeaderSize, next.Count);
                        used += HeaderSize + next.Count;
                        Spare(next.Buffer);
                    }
                }
                int sent = 0;
                while (sent < used)
                    sent += socket.Send(frames, sent, used - sent, SocketFlags.None);
            }
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut || e.SocketErrorCode == SocketError.WouldBlock)
        {
            Close($"a send took over {m_Options.sendTimeoutMilliseconds} ms");
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
        {
            Close($"send failed: {e.Message}");
        }
    }
}
