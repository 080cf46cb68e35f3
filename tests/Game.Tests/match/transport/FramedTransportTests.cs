/*
 * Runs MessageServer and MessageClient, together or against a plain socket, and checks which
 * events come out for whole, split, oversized, stalled and flooding traffic. The tests live in an
 * abstract class; two small subclasses at the end run them once for each value of PollerReads,
 * which Mode puts into the options. Pair and ClientOfARawPeer open a connection and consume its
 * Connected events, so a test's first Next returns something the test caused. Next and Expect,
 * from TransportWait, fetch an event and check its type. Whatever is passed to Own is closed by
 * Dispose after the test.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Fennick.Transport;
using static Game.Tests.Match.Transport.TransportWait;

namespace Game.Tests.Match.Transport;

/// <summary>
/// The framed connection over real sockets on 127.0.0.1 with system-chosen ports, read by the polling thread
/// and by the runtime's socket completions.
/// </summary>
public abstract class FramedTransportTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the list holds what one case opened;
    /// Dispose closes it in the order it was added.
    /// </summary>
    private readonly List<IDisposable> m_Owned = new();

    protected abstract bool PollerReads { get; }

    /// <summary>
    /// Works on a copy made by the with expression, so the caller's options stay as they were and
    /// whatever pollerReads they held is overridden.
    /// </summary>
    private TransportOptions Mode(TransportOptions? options = null) => (options ?? TransportOptions.Default) with { pollerReads = PollerReads };

    public void Dispose()
    {
        foreach (IDisposable owned in m_Owned)
            owned.Dispose();
    }

    private T Own<T>(T value) where T : IDisposable
    {
        m_Owned.Add(value);
        return value;
    }

    private (MessageServer Server, MessageClient Client, int ServerSide) Pair(TransportOptions? options = null)
    {
        var server = Own(new MessageServer(Mode(options)));
        // Port 0 lets the system pick a free port, which Start returns, so parallel tests do not
        // collide. The id handed back below is the server's, needed for sending to this client.
        IPEndPoint endpoint = server.Start(IPAddress.Loopback, 0);
        var client = Own(new MessageClient(Mode(options)));
        client.Connect("127.0.0.1", endpoint.Port);
        Expect(MessageEventType.Connected, Next(client));
        int id = Expect(MessageEventType.Connected, Next(server)).connectionId;
        Assert.True(client.Connected);
        return (server, client, id);
    }

    // A client connected to a plain socket that the test writes frames to (or never reads).
    private (MessageClient Client, Socket Peer) ClientOfARawPeer(TransportOptions? options = null)
    {
        var listener = Own(new TcpListener(IPAddress.Loopback, 0));
        listener.Start();
        var client = Own(new MessageClient(Mode(options)));
        client.Connect("127.0.0.1", ((IPEndPoint)listener.LocalEndpoint).Port);
        Socket accepted = Own(listener.AcceptSocket());
        // Without this the system may hold small writes back and join them, and the tests that
        // choose where a receive ends would lose that control.
        accepted.NoDelay = true;
        Expect(MessageEventType.Connected, Next(client));
        return (client, accepted);
    }

    /// <summary>
    /// The pattern makes a lost, added or moved byte show up: Message(3, 1) is 1, 32, 63. Salts
    /// that differ modulo 256 give different contents at the same length.
    /// </summary>
    private static byte[] Message(int length, int salt)
    {
        byte[] bytes = new byte[length];
        for (int i = 0; i < length; i++)
            bytes[i] = (byte)(i * 31 + salt);
        return bytes;
    }

    [Fact]
    public void MessagesOfEveryAllowedSizeArriveWholeAndInOrderBothWays()
    {
        var (server, client, id) = Pair();
        // The largest message is followed by a 1-byte one, where a length or bytes left over from
        // the previous frame would show. The fixed seed repeats the same random sizes in each run;
        // Next excludes its upper bound, hence the + 1 below.
        int[] sizes = [1, 2, 3, 4, 5, 255, 4096, 16_383, 16_384, 1, 16_384, 7];
        var random = new Random(7);
        sizes = [.. sizes, .. Enumerable.Range(0, 200).Select(_ => random.Next(1, TransportOptions.MaxMessageSize + 1))];

        for (int i = 0; i < sizes.Length; i++)
            Assert.True(client.Send(Message(sizes[i], i)));
        for (int i = 0; i < sizes.Length; i++)
        {
            MessageEvent received = Expect(MessageEventType.Data, Next(server));
            Assert.Equal(id, received.connectionId);
            Assert.Equal(Message(sizes[i], i), received.payload.ToArray());
            Assert.True(server.Send(id, received.payload));
        }
        for (int i = 0; i < sizes.Length; i++)
            Assert.Equal(Message(sizes[i], i), Expect(MessageEventType.Data, Next(client)).payload.ToArray());
    }

    [Fact]
    public void FramesSplitAnywhereAcrossReceivesArriveWhole()
    {
        var (client, accepted) = ClientOfARawPeer();

        // With the 4-byte header, which counts the body only, the frames end at 5, 14, 318, 324,
        // 335, 16,723 and 16,730.
        int[] sizes = [1, 5, 300, 2, 7, 16_384, 3];
        var stream = new List<byte>();
        foreach (int size in sizes)
        {
            byte[] header = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(header, size);
            stream.AddRange(header);
            stream.AddRange(Message(size, size));
        }
        // Each part ends inside a header or a body; waiting for the frames a part completes makes sure it was
        // received before the next is sent, so what it leaves behind must be carried into the next receive.
        (int End, int Frames)[] parts = [(7, 1), (12, 0), (16, 1), (17, 0), (120, 0), (326, 2), (333, 0), (337, 1), (8_000, 0), (16_725, 1), (16_730, 1)];
        // Part (326, 2) shows the scheme: it completes the frames ending at 318 and 324 and leaves
        // two bytes of the next header behind.
        int sent = 0, frame = 0;
        foreach ((int end, int frames) in parts)
        {
            accepted.Send(stream.GetRange(sent, end - sent).ToArray());
            sent = end;
            for (int i = 0; i < frames; i++, frame++)
                Assert.Equal(Message(sizes[frame], sizes[frame]), Expect(MessageEventType.Data, Next(client)).payload.ToArray());
        }
        Assert.Equal(stream.Count, sent);
        Assert.Equal(sizes.Length, frame);

        // And a byte at a time.
        foreach (byte b in stream)
            accepted.Send([b]);
        foreach (int size in sizes)
            Assert.Equal(Message(size, size), Expect(MessageEventType.Data, Next(client)).payload.ToArray());
        Assert.True(client.Connected);
    }

    /// <summary>
    /// The rows lie on both sides of the valid range of 1 to 16,384: zero, negatives and the first
    /// length above it, then the largest a signed header can state.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(16_385)]
    [InlineData(int.MaxValue)]
    public void AFrameLengthOutOfRangeEndsTheConnectionWithNothingAllocated(int length)
    {
        // The count is process-wide, so other threads' work (the test runner's among them, up to a few MB)
        // adds to it: the least of a few rounds, against a bound far above that noise and far below what
        // taking the claimed length would cost (2 GB for int.MaxValue; the smaller claims are refused by
        // the same check, which the reason shows).
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
            least = System.Math.Min(least, AllocatedWhileRefusing(length));
        Assert.InRange(least, 0, 32 * 1024 * 1024);
    }

    private long AllocatedWhileRefusing(int length)
    {
        var (client, accepted) = ClientOfARawPeer();

        long before = GC.GetTotalAllocatedBytes(precise: true);
        // Four bytes of length and four zero bytes that would begin the body, so the refusal
        // happens with more data already sent.
        byte[] header = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(header, length);
        accepted.Send(header);
        MessageEvent end = Expect(MessageEventType.Disconnected, Next(client));
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        Assert.Contains("out of range", end.reason);
        Assert.False(client.Connected);
        // The refusal is the last event: no partial message and no second Disconnected is queued
        // after it.
        Assert.False(client.TryGetNextEvent(out _));
        return allocated;
    }

    [Fact]
    public void ARefusedConnectEndsInTheDisconnectedEvent()
    {
        // Starting and stopping a listener yields a port that was free a moment ago and has nobody
        // listening, so the connect is refused. Connect itself does not throw; the failure arrives
        // as an event.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var client = Own(new MessageClient(Mode()));
        client.Connect("127.0.0.1", port);
        Assert.Contains("connect", Expect(MessageEventType.Disconnected, Next(client)).reason);
        Assert.False(client.Connected);
        Assert.False(client.Connecting);
    }

    [Fact]
    public void APeerThatClosesMidFrameGivesOneDisconnectedEvent()
    {
        var (client, accepted) = ClientOfARawPeer();

        // The header promises 100 bytes and only 10 follow before the close, so the end falls
        // within the body.
        byte[] partial = new byte[4 + 10];
        BinaryPrimitives.WriteInt32BigEndian(partial, 100);
        accepted.Send(partial);
        accepted.Close();

        Assert.Contains("inside a frame", Expect(MessageEventType.Disconnected, Next(client)).reason);
        // Waits a short while instead of looking once, because a duplicate event could be queued a
        // little later.
        Assert.False(client.WaitForEvent(TimeSpan.FromMilliseconds(100)));
    }

    [Fact]
    public void APeerThatStallsInsideAFrameIsTimedOut()
    {
        // The peer stays open and silent after the header, so only the time-out can end the
        // connection; 200 ms keeps the test short.
        var (client, accepted) = ClientOfARawPeer(new TransportOptions { stallTimeoutMilliseconds = 200 });

        byte[] header = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(header, 50);
        accepted.Send(header);

        Assert.Contains("stalled", Expect(MessageEventType.Disconnected, Next(client)).reason);
    }

    [Fact]
    public void ASendAboveTheLimitIsRefusedAndTheConnectionStays()
    {
        var (server, client, id) = Pair();
        Assert.False(client.Send(new byte[TransportOptions.MaxMessageSize + 1], out string? refusal));
        Assert.Contains("refused", refusal);
        Assert.False(client.Send(ReadOnlySpan<byte>.Empty));
        Assert.False(server.Send(id, new byte[TransportOptions.MaxMessageSize + 1]));

        // If any part of the refused messages had gone out, this one would not be the next the
        // server reads.
        Assert.True(client.Send(Message(3, 1)));
        Assert.Equal(Message(3, 1), Expect(MessageEventType.Data, Next(server)).payload.ToArray());
        Assert.True(client.Connected);
    }

    [Fact]
    public void ASecondConnectClosesTheFirstConnection()
    {
        var (server, client, first) = Pair();
        Assert.True(client.Send(Message(5, 2)));
        client.Connect("127.0.0.1", server.LocalEndPoint!.Port);

        // The next client event is the new Connected: replacing a connection raises no
        // Disconnected for the old one on the client's side.
        Expect(MessageEventType.Connected, Next(client));
        var seen = new List<(MessageEventType, int)>();
        // The order of the old connection's events and the new Connected is not fixed on the
        // server, so the loop gathers events until both the old end and the new start are in.
        while (!seen.Contains((MessageEventType.Disconnected, first)) || seen.All(e => e.Item1 != MessageEventType.Connected))
        {
            MessageEvent message = Next(server);
            seen.Add((message.type, message.connectionId));
        }
        Assert.Contains((MessageEventType.Disconnected, first), seen);
        int second = seen.Single(e => e.Item1 == MessageEventType.Connected).Item2;
        Assert.NotEqual(first, second);
        Assert.True(client.Connected);
        Assert.False(client.TryGetNextEvent(out _)); // nothing of the first connection is left
    }

    [Fact]
    public void ConnectingAgainAndAgainLeavesNoDescriptorOpen()
    {
        // Each connection has its socket, and each client queue its poller's descriptors: none may outlive them.
        static int Open() => Directory.GetFiles("/proc/self/fd").Length;
        // Counts this process's open descriptors through /proc, so the test needs Linux.
        int before = Open();
        using (var server = new MessageServer(Mode()))
        {
            int port = server.Start(IPAddress.Loopback, 0).Port;
            using var client = new MessageClient(Mode());
            for (int i = 0; i < 100; i++)
            {
                client.Connect("127.0.0.1", port);
                Expect(MessageEventType.Connected, Next(client));
                Assert.True(client.Send(Message(8, i)));
                // Skips Connected and Disconnected events until the message comes, so the server
                // has taken in this connection before the next one replaces it.
                while (Next(server) is { type: not MessageEventType.Data })
                {
                }
            }
        }
        // Other threads may open or close descriptors meanwhile: no real lower bound is set, and 5
        // allows for a few extra. One leaked per connection would give 100.
        Assert.InRange(Open() - before, int.MinValue, 5);
    }

    [Fact]
    public void APeerThatStopsReadingEndsTheConnectionInsteadOfGrowingTheQueue()
    {
        // The limit of 100,000 messages only bounds a run in which nothing is refused. The
        // system's socket buffers take some messages too, so the refusal need not come right after
        // the eighth.
        var (refusal, reason) = FloodAPeerThatNeverReads(new TransportOptions { sendQueueCapacity = 8 }, 100_000);

        Assert.Contains("send queue full", refusal);
        Assert.Contains("stopped reading", reason);
    }

    // Sends the largest messages to a peer that accepted but never reads, until the client refuses one.
    private (string? Refusal, string? Reason) FloodAPeerThatNeverReads(TransportOptions options, int most)
    {
        var (client, accepted) = ClientOfARawPeer(options); // never read

        byte[] message = new byte[TransportOptions.MaxMessageSize];
        int sent = 0;
        string? refusal = null;
        while (sent < most && client.Send(message, out refusal))
            sent++;

        // A refusal for a full queue also closes the connection, so the Disconnected event with
        // its reason follows the refused send.
        return (refusal, Expect(MessageEventType.Disconnected, Next(client)).reason);
    }

    [Fact]
    public void DisconnectingLocallyReportsTheDisconnectedEventOnBothSides()
    {
        var (server, client, id) = Pair();
        client.Disconnect();
        Expect(MessageEventType.Disconnected, Next(client));
        Assert.Equal(id, Expect(MessageEventType.Disconnected, Next(server)).connectionId);
        Assert.False(client.Send(Message(1, 0)));
    }

    /// <summary>Waits (with a deadline) until the count reaches the value, then watches a moment that it goes no higher.</summary>
    private static int Settled(Func<int> count, int expected)
    {
        var until = DateTime.UtcNow + Deadline;
        while (count() < expected && DateTime.UtcNow < until)
            Thread.Yield();
        var watch = DateTime.UtcNow.AddMilliseconds(300);
        int most = count();
        while (DateTime.UtcNow < watch)
            most = System.Math.Max(most, count());
        // The highest reading is returned, so an overshoot is kept even if the count falls again,
        // and a count that was never reached shows as a lower number.
        return most;
    }

    [Fact]
    public void AFullReceiveQueueHoldsBackThePeerAndLosesNothing()
    {
        var (server, client, id) = Pair(new TransportOptions { receiveQueueCapacity = 8 });
        for (int i = 0; i < 100; i++)
            Assert.True(server.Send(id, Message(100, i)));

        // Eight messages are queued and the other 92 wait in the socket buffers or the server's
        // send queue; polling makes room and they follow.
        Assert.Equal(8, Settled(() => client.pendingEvents, 8));
        for (int i = 0; i < 100; i++)
            Assert.Equal(Message(100, i), Expect(MessageEventType.Data, Next(client)).payload.ToArray());
    }

    [Theory]
    // A quota that holds the frames back part-way through the one receive, and one that takes them all.
    [InlineData(8, 8)]
    [InlineData(4_096, 101)]
    public void FramesAheadOfABadLengthInTheSameReceiveAllArriveBeforeTheEnd(int quota, int queued)
    {
        var (client, accepted) = ClientOfARawPeer(new TransportOptions { receiveQueueCapacity = quota });
        var stream = new List<byte>();
        for (int i = 0; i < 100; i++)
        {
            byte[] header = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(header, 10 + i);
            stream.AddRange(header);
            stream.AddRange(Message(10 + i, i));
        }
        stream.AddRange(new byte[] { 0x7f, 0xff, 0xff, 0xff });
        accepted.Send(stream.ToArray());

        // With a quota of 8 the reader pauses there and has not yet reported the bad length; with
        // 4,096 it queues 100 messages and the Disconnected event, 101 in all.
        Assert.Equal(queued, Settled(() => client.pendingEvents, queued));
        for (int i = 0; i < 100; i++)
            Assert.Equal(Message(10 + i, i), Expect(MessageEventType.Data, Next(client)).payload.ToArray());
        Assert.Contains("out of range", Expect(MessageEventType.Disconnected, Next(client)).reason);
        Assert.False(client.TryGetNextEvent(out _));
    }

    [Fact]
    public void AClientThatFloodsTheServerWaitsOnItsOwnQuotaAndTheOthersStillGetIn()
    {
        var (server, flooder, floodId) = Pair(new TransportOptions { receiveQueueCapacity = 8 });
        for (int i = 0; i < 100; i++)
            Assert.True(flooder.Send(Message(100, i)));
        Assert.Equal(8, Settled(() => server.pendingEvents, 8));

        // The quota counts per connection: the flooder's 8 do not use up the newcomer's, so its
        // Connected event and message bring the total to 10.
        var other = Own(new MessageClient(Mode()));
        other.Connect("127.0.0.1", server.LocalEndPoint!.Port);
        Expect(MessageEventType.Connected, Next(other));
        Assert.True(other.Send(Message(5, 9)));
        // Nobody polls: the newcomer's connected event and its message are queued beside the flood all the same.
        Assert.Equal(10, Settled(() => server.pendingEvents, 10));

        var others = new List<byte[]>();
        // Ten events are enough: the newcomer's two were queued before this loop, and whatever the
        // flooder adds as room appears lands behind them.
        for (int i = 0; i < 10; i++)
        {
            MessageEvent e = Next(server);
            if (e.type == MessageEventType.Data && e.connectionId != floodId)
                others.Add(e.payload.ToArray());
        }
        Assert.Equal(Message(5, 9), Assert.Single(others));
    }

    [Fact]
    public void APeerThatTricklesAFrameIsDroppedThoughItNeverStallsLong()
    {
        var (client, accepted) = ClientOfARawPeer(new TransportOptions { stallTimeoutMilliseconds = 200, minFrameBytesPerSecond = 2_000 });

        // A 1,000-byte frame, a byte every 50 ms (well inside the stall time-out): at 2,000 B/s it is due within 0.7 s.
        byte[] header = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(header, 1_000);
        accepted.Send(header);
        // At this pace the frame would need about 50 seconds, so a drop within 5 must come from
        // the minimum rate.
        var until = DateTime.UtcNow.AddSeconds(5);
        bool dropped = false;
        while (!dropped && DateTime.UtcNow < until)
        {
            accepted.Send(new byte[1]);
            // The wait both paces the bytes and notices the end; the event stays queued for Next
            // below.
            dropped = client.WaitForEvent(TimeSpan.FromMilliseconds(50));
        }

        Assert.True(dropped, "still connected after 5 s of trickling");

        MessageEvent end = Expect(MessageEventType.Disconnected, Next(client));
        Assert.Contains("stalled inside a frame", end.reason);
    }

    [Fact]
    public void QueuedBytesAreBoundedAsWellAsQueuedMessages()
    {
        // 64 KB holds four messages of 16,384 bytes, so the byte limit is met long before the
        // limit of 100,000 messages.
        var (refusal, reason) = FloodAPeerThatNeverReads(new TransportOptions { sendQueueCapacity = 100_000, sendQueueBytes = 64 * 1024 }, 2_000);

        Assert.Contains("send queue full", refusal);
        Assert.Contains("bytes) wait to be sent", reason);
    }

    [Fact]
    public void ConnectionsOverTheServersCapAreClosedAndSaidSo()
    {
        var lines = new List<string>();
        // the refusal is logged off the socket's event thread, so it may come after the client has seen its end
        using var refusalLogged = new ManualResetEventSlim();
        var server = Own(new MessageServer(Mode(new TransportOptions { maxConnections = 2 })));
        // The log callback can run on another thread than the test, hence the lock around the list
        // here and in Lines.
        server.log = line =>
        {
            lock (lines) lines.Add(line);
            if (line.Contains("refused: 2 connections are open"))
                refusalLogged.Set();
        };
        int port = server.Start(IPAddress.Loopback, 0).Port;
        var clients = Enumerable.Range(0, 3).Select(_ => Own(new MessageClient(Mode()))).ToList();
        // Both ends confirm each of the first two, so the server already holds its full two
        // connections when the third arrives.
        foreach (MessageClient c in clients.Take(2))
        {
            c.Connect("127.0.0.1", port);
            Expect(MessageEventType.Connected, Next(c));
            Expect(MessageEventType.Connected, Next(server));
        }

        clients[2].Connect("127.0.0.1", port);
        // The system may complete the third connection before the server closes it, so the client
        // may see Connected first; either way Disconnected comes last.
        var seen = new List<MessageEventType> { Next(clients[2]).type };
        if (seen[0] == MessageEventType.Connected)
            seen.Add(Next(clients[2]).type);

        Assert.Equal(MessageEventType.Disconnected, seen[^1]);
        Assert.True(refusalLogged.Wait(TransportWait.Deadline), "the refusal was never logged: " + string.Join(" | ", Lines()));
        Assert.True(clients[0].Connected && clients[1].Connected);

        string[] Lines()
        {
            lock (lines)
                return lines.ToArray();
        }
    }

    [Fact]
    public void AnOptionalSendIsDroppedWhileTheQueueIsBusyAndThePeerKeepsItsConnection()
    {
        var server = Own(new MessageServer(Mode(new TransportOptions { sendQueueCapacity = 8 })));
        int port = server.Start(IPAddress.Loopback, 0).Port;
        using var peer = new Socket(SocketType.Stream, ProtocolType.Tcp); // never reads
        peer.Connect(IPAddress.Loopback, port);
        int id = Expect(MessageEventType.Connected, Next(server)).connectionId;

        byte[] message = new byte[TransportOptions.MaxMessageSize];
        int optional = 0;
        // A false from SendIfRoom only means that the message was dropped; the connection must
        // live on, unlike with Send below, where a full queue ends it.
        while (optional < 100_000 && server.SendIfRoom(id, message))
            optional++;
        Assert.True(server.IsConnected(id), "an optional message closed the connection");

        string? refusal = null;
        for (int i = 0; i < 100_000 && server.Send(id, message, out refusal); i++)
        {
        }
        Assert.Contains("send queue full", refusal);
        Assert.Contains("stopped reading", Expect(MessageEventType.Disconnected, Next(server)).reason);
    }
}

/// <summary>
/// xUnit finds the inherited tests through the concrete classes, so a test added to the base runs
/// in both read modes.
/// </summary>
public sealed class FramedTransportOnThePollerTests : FramedTransportTests
{
    protected override bool PollerReads => true;
}

public sealed class FramedTransportOnCompletionsTests : FramedTransportTests
{
    protected override bool PollerReads => false;
}
