using System.Buffers;
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net.Sockets;

namespace Fennick.Transport;

/// <summary>
/// One framed TCP connection on asynchronous sockets: no thread of its own, so a server holds thousands on
/// the shared pool. Receives run one after another on the socket's completions and only they report the end
/// of the connection, so the disconnected event always comes after the connection's last data. Sent messages
/// are packed behind each other and written from the pool, many in one write. With its queue's readiness
/// poller the socket is read by whoever takes the events (or the watchdog for them) when it is ready, one
/// thread at a time.
/// </summary>
internal sealed class FramedConnection : IDisposable, IThreadPoolWorkItem
{
    private const int HeaderSize = 4;
    private const int FrameCapacity = HeaderSize + TransportOptions.MaxMessageSize;
    // Send buffers kept for the next messages: a connection that sends every tick should not allocate when it does.
    private const int SpareBatches = 4;
    private const int BatchCapacity = FrameCapacity;

    private readonly int m_Id;
    private readonly EventQueue m_Events;
    private readonly TransportOptions m_Options;
    private readonly ReadyPoller? m_Poller;
    // With a poller: 0 while the socket is armed and nobody reads it, 1 while a thread owns its reading (or it is
    // parked, or has ended). Whoever moves it from 0 reads or reports the end.
    private int m_ReadState = 1;
    private Socket? m_Socket;
    private string? m_CloseReason;
    private volatile bool m_Open;
    private int m_Reported;

    // Receiving: only one receive step runs at a time (a completion, or the resume after a full quota).
    private readonly SocketAsyncEventArgs m_ReceiveArgs = new();
    private readonly byte[] m_Received = new byte[2 * FrameCapacity];
    private int m_Start, m_End;
    // A frame longer than what has come so far is gathered straight into its own payload, so each of its bytes is
    // copied once however many receives it spans.
    private byte[]? m_Gathering;
    private int m_GatheringLength, m_Gathered;
    // Whole frames of the receive now being read, queued together under one lock (the first m_ReadyStart are
    // queued already; the rest wait for the quota when parked).
    private const int ReadyCapacity = 32;
    private readonly MessageEvent[] m_Ready = new MessageEvent[ReadyCapacity];
    private int m_ReadyStart, m_ReadyCount;
    // Held back by our own poller's quota: no stall of the peer, so the watchdog leaves it be.
    private volatile bool m_Parked;
    // When the frame now being read began and when its last bytes came (stopwatch ticks, 0 between frames);
    // read by the watchdog.
    private long m_FrameStarted, m_LastProgress;

    // Sending, under the send lock.
    private readonly object m_SendLock = new();
    private readonly SocketAsyncEventArgs m_SendArgs = new();
    private readonly Queue<Batch> m_Waiting = new();
    private readonly Stack<Batch> m_SpareBatches = new();
    private Batch? m_InFlight, m_LastWaiting;
    // A writer runs (on the caller's thread, the pool or a send completion); a write is due (a pool item queued, or
    // the connection listed for its poller to write when it is done with its events).
    private bool m_Writing, m_WriteDue;
    // When the connection was listed for its poller (stopwatch ticks, 0 when not): the watchdog writes a listing
    // that no poll took up.
    private long m_ListedAt;
    private int m_SendQueued, m_SendQueuedBytes;
    private long m_SendStarted;

    private readonly SendWork m_SendWork;

    /// <summary>Data events of this connection in its queue; only the queue touches it, under its lock.</summary>
    internal int queuedEvents;

    private sealed class SendWork(FramedConnection connection) : IThreadPoolWorkItem
    {
        public void Execute() => connection.WriteWaiting();
    }

    private sealed class Batch
    {
        public readonly byte[] buffer = ArrayPool<byte>.Shared.Rent(BatchCapacity);
        public int count;
        public int messages;
        public int payloadBytes;
    }

    public FramedConnection(int id, EventQueue events, TransportOptions options)
    {
        m_Id = id;
        m_Events = events;
        m_Options = options;
        m_Poller = events.poller;
        m_SendWork = new SendWork(this);
        m_ReceiveArgs.Completed += (_, _) => OnReceiveCompleted();
        m_SendArgs.Completed += (_, _) => OnSendCompleted();
    }

    public int id => m_Id;

    /// <summary>Connected and not closed.</summary>
    public bool isOpen => m_Open;

    public bool isClosed => Volatile.Read(ref m_CloseReason) != null;

    /// <summary>Client side: connects, then runs the connection; the outcome arrives as an event.</summary>
    public void StartConnect(string host, int port) => _ = ConnectAsync(host, port);

    /// <summary>Server side: runs an accepted socket; the connected event is queued before this returns.</summary>
    public void StartAccepted(Socket socket)
    {
        socket.NoDelay = true;
        m_Socket = socket;
        m_Open = true;
        m_Events.EnqueueControl(new MessageEvent(MessageEventType.Connected, m_Id));
        Watch();
        StartReading();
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
        bool overflow = false, schedule = false, list = false;
        lock (m_SendLock)
        {
            if (!m_Open || isClosed)
            {
                refusal = $"{nameof(FramedConnection)}::{nameof(Send)} not connected";
                return false;
            }
            if (optional && (m_SendQueued >= m_Options.sendQueueCapacity / 2 || m_SendQueuedBytes >= m_Options.sendQueueBytes / 2))
            {
                refusal = $"{nameof(FramedConnection)}::{nameof(Send)} send queue busy, an optional message dropped";
                return false;
            }
            if (m_SendQueued >= m_Options.sendQueueCapacity || m_SendQueuedBytes + message.Length > m_Options.sendQueueBytes)
            {
                overflow = true;
            }
            else
            {
                // The message is copied once, framed, into the last waiting batch when it fits there.
                Batch? last = m_LastWaiting;
                if (last == null || last.count + HeaderSize + message.Length > last.buffer.Length)
                {
                    last = m_LastWaiting = m_SpareBatches.TryPop(out Batch? spare) ? spare : new Batch();
                    m_Waiting.Enqueue(last);
                }
                BinaryPrimitives.WriteInt32BigEndian(last.buffer.AsSpan(last.count), message.Length);
                message.CopyTo(last.buffer.AsSpan(last.count + HeaderSize));
                last.count += HeaderSize + message.Length;
                last.messages++;
                last.payloadBytes += message.Length;
                m_SendQueued++;
                m_SendQueuedBytes += message.Length;
                if (!m_Writing && !m_WriteDue)
                {
                    m_WriteDue = true;
                    // Sent while its poller takes events in (an answer): the poller writes it with the others once
                    // it has taken them, in one write and without waking another thread.
                    if (m_Events.pollerActive)
                    {
                        list = true;
                        Volatile.Write(ref m_ListedAt, Stopwatch.GetTimestamp());
                    }
                    else
                    {
                        schedule = true;
                    }
                }
            }
        }
        if (overflow)
        {
            Close($"the peer stopped reading: {m_SendQueued} messages ({m_SendQueuedBytes} bytes) wait to be sent");
            refusal = $"{nameof(FramedConnection)}::{nameof(Send)} send queue full, connection closed";
            return false;
        }
        // Otherwise the write runs on the pool: messages sent until it runs go out with it in one write.
        if (list)
            m_Events.ListForWrite(this);
        else if (schedule)
            ThreadPool.UnsafeQueueUserWorkItem(m_SendWork, preferLocal: false);
        refusal = null;
        return true;
    }

    /// <summary>Ends the connection; the first reason given is the one reported.</summary>
    public void Close(string reason)
    {
        if (Interlocked.CompareExchange(ref m_CloseReason, reason, null) != null)
            return;
        m_Open = false;
        ConnectionWatchdog.Remove(this);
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
            // Pending receives and sends complete with an error, which ends their chains.
            socket.Close();
        }
        lock (m_SendLock)
        {
            while (m_Waiting.TryDequeue(out Batch? batch))
                ArrayPool<byte>.Shared.Return(batch.buffer);
            m_LastWaiting = null;
            while (m_SpareBatches.TryPop(out Batch? spare))
                ArrayPool<byte>.Shared.Return(spare.buffer);
            m_SendQueued = m_SendQueuedBytes = 0;
        }
        // A receive held back by a full quota has no completion to come: wake it so it reports the end.
        m_Events.Wake(m_Id);
        // Nor has a socket waiting for its poller (closing it unwatched it).
        if (m_Poller != null && Interlocked.CompareExchange(ref m_ReadState, 1, 0) == 0)
            Report();
    }

    public void Dispose() => Close("disposed");

    /// <summary>Called by the watchdog: ends a connection whose peer stalls inside a frame or stopped taking a send.</summary>
    internal void CheckTimeouts(long now)
    {
        m_Events.ReadForAbsentPoller(now, ConnectionWatchdog.PeriodTicks);
        // Listed for a poller that has not polled since: written from the pool instead.
        long listed = Volatile.Read(ref m_ListedAt);
        if (listed != 0 && Milliseconds(now - listed) >= ConnectionWatchdog.PeriodMilliseconds)
            ThreadPool.UnsafeQueueUserWorkItem(m_SendWork, preferLocal: false);
        long sendStarted = Volatile.Read(ref m_SendStarted);
        if (sendStarted != 0 && Milliseconds(now - sendStarted) > m_Options.sendTimeoutMilliseconds)
        {
            Close($"a send took over {m_Options.sendTimeoutMilliseconds} ms");
            return;
        }
        long frameStarted = Volatile.Read(ref m_FrameStarted);
        if (frameStarted == 0 || m_Parked)
            return;
        // Between frames a quiet peer is fine; inside a frame it must keep sending, and fast enough that a byte
        // now and then cannot hold the connection for hours.
        int had = Volatile.Read(ref m_End) - Volatile.Read(ref m_Start), frameLength = HeaderSize;
        if (Volatile.Read(ref m_Gathering) != null)
        {
            frameLength += Volatile.Read(ref m_GatheringLength);
            had = HeaderSize + Volatile.Read(ref m_Gathered);
        }
        long allowed = m_Options.stallTimeoutMilliseconds + frameLength * 1000L / Math.Max(1, m_Options.minFrameBytesPerSecond);
        if (Milliseconds(now - Volatile.Read(ref m_LastProgress)) > m_Options.stallTimeoutMilliseconds)
            Close($"the peer stalled inside a frame for {m_Options.stallTimeoutMilliseconds} ms");
        else if (Milliseconds(now - frameStarted) > allowed)
            Close($"the peer stalled inside a frame: {had} of {frameLength} bytes in {allowed} ms");
    }

    private void Watch()
    {
        ConnectionWatchdog.Add(this);
        // A close racing the add has already left the watchdog.
        if (isClosed)
            ConnectionWatchdog.Remove(this);
    }

    private static long Milliseconds(long ticks) => ticks * 1000 / Stopwatch.Frequency;

    private async Task ConnectAsync(string host, int port)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        Volatile.Write(ref m_Socket, socket);
        try
        {
            if (isClosed)
                throw new ObjectDisposedException(nameof(Socket));
            await socket.ConnectAsync(host, port).ConfigureAwait(false);
            socket.NoDelay = true;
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
        Watch();
        StartReading();
    }

    private void Report()
    {
        if (Interlocked.Exchange(ref m_Reported, 1) != 0)
            return;
        m_Poller?.Forget(this);
        m_ReceiveArgs.Dispose();
        if (m_Gathering != null)
            ArrayPool<byte>.Shared.Return(m_Gathering);
        m_Gathering = null;
        m_Events.EnqueueControl(new MessageEvent(MessageEventType.Disconnected, m_Id, reason: m_CloseReason));
    }

    /// <summary>Posts receives until one is pending, the quota holds the data back, or the connection ends.</summary>
    private void Receive()
    {
        if (m_Poller != null)
        {
            ReadReady();
            return;
        }
        Socket socket = m_Socket!;
        while (true)
        {
            if (isClosed)
            {
                Report();
                return;
            }
            bool pending;
            try
            {
                m_ReceiveArgs.SetBuffer(m_Received, m_End, m_Received.Length - m_End);
                pending = socket.ReceiveAsync(m_ReceiveArgs);
            }
            catch (Exception e) when (e is ObjectDisposedException or SocketException or InvalidOperationException)
            {
                Close($"receive failed: {e.Message}");
                Report();
                return;
            }
            if (pending || !Received())
                return;
        }
    }

    private void OnReceiveCompleted()
    {
        if (Received())
            Receive();
    }

    private bool Received() => Received(m_ReceiveArgs.SocketError, m_ReceiveArgs.BytesTransferred);

    /// <summary>First reading of a socket the poller watches: armed, and read at once if data is already there.</summary>
    private void StartReading()
    {
        if (m_Poller == null)
        {
            Receive();
            return;
        }
        Socket socket = m_Socket!;
        try
        {
            socket.Blocking = false;
        }
        catch (Exception e) when (e is ObjectDisposedException or SocketException)
        {
            Close($"receive failed: {e.Message}");
            Report();
            return;
        }
        WaitForReady(add: true);
    }

    /// <summary>The poller found the socket ready: read it unless another thread has taken it (a close).</summary>
    internal void OnReady()
    {
        if (Interlocked.CompareExchange(ref m_ReadState, 1, 0) == 0)
            ReadReady();
    }

    // Reads without waiting until the socket has nothing more, the quota holds the data back, or the connection
    // ends; then arms the socket again. A few reads at most, so one busy peer does not hold its poller.
    private void ReadReady()
    {
        Socket socket = m_Socket!;
        for (int reads = 0; ; reads++)
        {
            if (isClosed)
            {
                Report();
                return;
            }
            int room = m_Received.Length - m_End, received;
            SocketError error;
            try
            {
                received = socket.Receive(m_Received.AsSpan(m_End, room), SocketFlags.None, out error);
            }
            catch (Exception e) when (e is ObjectDisposedException or SocketException or InvalidOperationException)
            {
                Close($"receive failed: {e.Message}");
                Report();
                return;
            }
            if (error == SocketError.WouldBlock)
                break;
            if (!Received(error, received))
                return;
            // Less than the room: most likely all there was; arming reports at once what came meanwhile.
            if (received < room || reads == 3)
                break;
        }
        WaitForReady(add: false);
    }

    // Gives the reading up to the poller's next readiness. The state is released before the socket is armed (the
    // readiness may come at once, on another thread) and with a full fence, so a close racing it is seen here or
    // sees the state itself: a close that found the socket being read left the end to us.
    private void WaitForReady(bool add)
    {
        SafeSocketHandle handle = m_Socket!.SafeHandle;
        Interlocked.Exchange(ref m_ReadState, 0);
        bool watched = add ? m_Poller!.Add(this, handle) : m_Poller!.Arm(this, handle);
        if (!watched && !isClosed)
            Close("receive failed: the socket could not be watched");
        if (isClosed && Interlocked.CompareExchange(ref m_ReadState, 1, 0) == 0)
            Report();
    }

    /// <summary>Takes in a completed receive; true when the next one may be posted.</summary>
    private bool Received(SocketError error, int received)
    {
        if (error != SocketError.Success)
        {
            Close($"receive failed: {error}");
            Report();
            return false;
        }
        if (received == 0)
        {
            Close(m_End > m_Start || m_Gathering != null ? "closed by the peer inside a frame" : "closed by the peer");
            Report();
            return false;
        }
        m_End += received;
        Volatile.Write(ref m_LastProgress, Stopwatch.GetTimestamp());
        return TakeFrames();
    }

    /// <summary>Queues every whole frame received; false when receiving stops (the end, or a full quota).</summary>
    private bool TakeFrames()
    {
        while (true)
        {
            if (m_Gathering == null)
            {
                if (m_End - m_Start < HeaderSize)
                    break;
                // The length is checked before anything is taken from the pool.
                int length = BinaryPrimitives.ReadInt32BigEndian(m_Received.AsSpan(m_Start));
                if (length <= 0 || length > TransportOptions.MaxMessageSize)
                {
                    // The frames before it still go ahead of the end (the header is read again after a park).
                    if (!QueueReady())
                        return false;
                    Close($"frame length {length} out of range (1..{TransportOptions.MaxMessageSize})");
                    Report();
                    return false;
                }
                if (m_ReadyCount == ReadyCapacity && !QueueReady())
                    return false;
                m_Gathering = ArrayPool<byte>.Shared.Rent(length);
                m_GatheringLength = length;
                m_Gathered = 0;
                m_Start += HeaderSize;
            }
            int take = Math.Min(m_End - m_Start, m_GatheringLength - m_Gathered);
            Buffer.BlockCopy(m_Received, m_Start, m_Gathering, m_Gathered, take);
            m_Start += take;
            m_Gathered += take;
            if (m_Gathered < m_GatheringLength)
            {
                if (Volatile.Read(ref m_FrameStarted) == 0)
                    Volatile.Write(ref m_FrameStarted, Volatile.Read(ref m_LastProgress));
                break;
            }
            Volatile.Write(ref m_FrameStarted, 0);
            m_Ready[m_ReadyCount++] = new MessageEvent(this, new ArraySegment<byte>(m_Gathering, 0, m_GatheringLength));
            m_Gathering = null;
        }
        // All that can be left here is part of a header (a frame's body went to its payload).
        int left = m_End - m_Start;
        if (left > 0 && m_Start > 0)
            Buffer.BlockCopy(m_Received, m_Start, m_Received, 0, left);
        m_Start = 0;
        m_End = left;
        if (left > 0 && Volatile.Read(ref m_FrameStarted) == 0)
            Volatile.Write(ref m_FrameStarted, Volatile.Read(ref m_LastProgress));
        return QueueReady();
    }

    /// <summary>Queues the ready frames; false when the quota parks the rest (the queue calls back when it takes one of ours).</summary>
    private bool QueueReady()
    {
        if (m_ReadyCount == 0)
            return true;
        m_Parked = true;
        if (!m_Events.TryEnqueue(m_Ready, ref m_ReadyStart, m_ReadyCount, this))
            return false;
        m_Parked = false;
        Array.Clear(m_Ready, 0, m_ReadyCount);
        m_ReadyStart = m_ReadyCount = 0;
        return true;
    }

    /// <summary>The queue made room (or the connection closed): carry on receiving on the pool.</summary>
    internal void ResumeReceive() => ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);

    void IThreadPoolWorkItem.Execute()
    {
        if (isClosed)
        {
            // The parked frames still go ahead of the end.
            m_Events.EnqueueUnchecked(m_Ready.AsSpan(m_ReadyStart, m_ReadyCount - m_ReadyStart));
            Array.Clear(m_Ready, 0, m_ReadyCount);
            m_ReadyStart = m_ReadyCount = 0;
            Report();
            return;
        }
        // Waiting on our own poller is no stall of the peer: time a partial frame from now.
        long now = Stopwatch.GetTimestamp();
        Volatile.Write(ref m_LastProgress, now);
        if (Volatile.Read(ref m_FrameStarted) != 0)
            Volatile.Write(ref m_FrameStarted, now);
        if (QueueReady() && TakeFrames())
            Receive();
    }

    /// <summary>Writes what waits unless a writer runs already (called by the pool, the poller and the watchdog).</summary>
    internal void WriteWaiting()
    {
        lock (m_SendLock)
        {
            m_WriteDue = false;
            Volatile.Write(ref m_ListedAt, 0);
            if (m_Writing || isClosed || m_Waiting.Count == 0)
                return;
            m_Writing = true;
        }
        RunSends();
    }

    /// <summary>Writes waiting batches until one is pending on the socket, none is left, or the connection ends.</summary>
    private void RunSends()
    {
        while (true)
        {
            if (m_InFlight == null && !TakeBatch())
                return;
            bool pending;
            try
            {
                pending = m_Socket!.SendAsync(m_SendArgs);
            }
            catch (Exception e) when (e is ObjectDisposedException or SocketException or InvalidOperationException)
            {
                Close($"send failed: {e.Message}");
                EndSending();
                return;
            }
            if (pending || !Sent())
                return;
        }
    }

    private void OnSendCompleted()
    {
        if (Sent())
            RunSends();
    }

    private bool TakeBatch()
    {
        lock (m_SendLock)
        {
            if (isClosed || !m_Waiting.TryDequeue(out Batch? batch))
            {
                m_Writing = false;
                Volatile.Write(ref m_SendStarted, 0);
                return false;
            }
            if (batch == m_LastWaiting)
                m_LastWaiting = null;
            m_SendQueued -= batch.messages;
            m_SendQueuedBytes -= batch.payloadBytes;
            m_InFlight = batch;
            Volatile.Write(ref m_SendStarted, Stopwatch.GetTimestamp());
        }
        m_SendArgs.SetBuffer(m_InFlight.buffer, 0, m_InFlight.count);
        return true;
    }

    /// <summary>Takes in a completed write; false when sending ends with the connection.</summary>
    private bool Sent()
    {
        if (m_SendArgs.SocketError != SocketError.Success)
        {
            Close($"send failed: {m_SendArgs.SocketError}");
            EndSending();
            return false;
        }
        Batch batch = m_InFlight!;
        int done = m_SendArgs.Offset + m_SendArgs.BytesTransferred;
        if (done < batch.count)
        {
            m_SendArgs.SetBuffer(done, batch.count - done);
            return true;
        }
        lock (m_SendLock)
        {
            m_InFlight = null;
            batch.count = batch.messages = batch.payloadBytes = 0;
            if (!isClosed && m_SpareBatches.Count < SpareBatches)
                m_SpareBatches.Push(batch);
            else
                ArrayPool<byte>.Shared.Return(batch.buffer);
        }
        return true;
    }

    private void EndSending()
    {
        lock (m_SendLock)
        {
            if (m_InFlight != null)
                ArrayPool<byte>.Shared.Return(m_InFlight.buffer);
            m_InFlight = null;
            m_Writing = false;
            Volatile.Write(ref m_SendStarted, 0);
        }
        m_SendArgs.Dispose();
    }
}
