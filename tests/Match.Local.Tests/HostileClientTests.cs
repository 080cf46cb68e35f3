/*
 * Measures whether one well-behaved player still gets snapshots on time while other connections
 * misbehave. The player reads through LongestSnapshotGap on the test's thread, while background
 * threads write hand-framed messages to raw sockets, so they are not held to the client library's
 * rules. Each load test cancels its threads and joins them before it checks the totals. The ping
 * test sends its load through the player's own client, and the last test replaces the server's
 * clock to check the handshake timeout without waiting.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Fennick.FlatBuffers;
using Fennick.MatchLocal;
using Fennick.Transport;
using Google.FlatBuffers;
using Varnex.Local.Matches;
using Xunit.Abstractions;
using static Match.Local.Tests.MatchServerTests;

namespace Match.Local.Tests;

/// <summary>
/// One player who behaves beside clients that flood, fuzz, ping without pause or never say who they are: the player's
/// snapshots keep coming (the longest gap between two is measured and bounded) and the server holds only what it must.
/// </summary>
public class HostileClientTests(ITestOutputHelper output)
{
    /// <summary>
    /// The longest wait for a snapshot that the load tests accept. It is checked against wall-clock
    /// time, so a very slow machine can also exceed it.
    /// </summary>
    private const double GapBoundSeconds = 0.5;

    private static MatchTicket Ticket(string player) => new(player, player, 0, 0, "Farmland", "USA", new Dictionary<string, string>());

    /// <summary>
    /// Builds what the server reads from TCP: a four-byte big-endian length, then the message. A
    /// message of 300 bytes starts with 00 00 01 2C and makes a frame of 304 bytes. The length does
    /// not count its own four bytes.
    /// </summary>
    private static byte[] Frame(byte[] message)
    {
        var frame = new byte[4 + message.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, message.Length);
        message.CopyTo(frame, 4);
        return frame;
    }

    private static Socket RawConnection(int port)
    {
        // NoDelay sends small frames at once instead of letting the system gather them, which
        // keeps the pressure on the server steady.
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        socket.Connect(IPAddress.Loopback, port);
        return socket;
    }

    private static Thread Start(Action body)
    {
        // A background thread does not keep the test process alive if an assertion fails before
        // the thread is joined.
        var thread = new Thread(() => body()) { IsBackground = true };
        thread.Start();
        return thread;
    }

    /// <summary>The well-behaved player reads for the given time; the longest wait between two snapshots, seconds.</summary>
    private static double LongestSnapshotGap(MessageClient client, TimeSpan duration, Action? between = null, Action<CommonData>? seen = null)
    {
        var clock = Stopwatch.StartNew();
        // A last of -1 means that no snapshot has come yet. The first wait is then counted from
        // the start of the measurement, so a slow beginning is not missed.
        double last = -1, longest = 0;
        while (clock.Elapsed < duration)
        {
            // The short wait lets the loop check its duration, and call between, even when no
            // message arrives.
            client.WaitForEvent(TimeSpan.FromMilliseconds(10));
            while (client.TryGetNextEvent(out var message))
            {
                Assert.True(message.type != MessageEventType.Disconnected, $"the player was closed: {message.reason}");
                if (message.type != MessageEventType.Data)
                {
                    continue;
                }
                var data = ServerData.GetRootAsServerData(new ByteBuffer(message.payload.ToArray()));
                // The snapshot is a FlatBuffer of its own, carried as bytes inside the server
                // message, so it needs a second root. Messages without one do not count as
                // snapshots.
                if (data.CommonDataLength > 0)
                {
                    seen?.Invoke(CommonData.GetRootAsCommonData(new ByteBuffer(data.GetCommonDataArray())));
                    var now = clock.Elapsed.TotalSeconds;
                    longest = Math.Max(longest, last < 0 ? now : now - last);
                    last = now;
                }
            }
            // Runs on this same thread once the queue is drained, so time spent in the callback
            // also counts towards the gap.
            between?.Invoke();
        }
        // The silence after the last snapshot counts too: with the last one at 2.4 s of a 3 s run,
        // the result is at least 0.6. If none came at all, the whole duration is returned.
        return Math.Max(longest, clock.Elapsed.TotalSeconds - Math.Max(last, 0));
    }

    [Fact]
    public void APlayerWhoFloodsActionsSilencesNobody()
    {
        using var server = new LocalMatchServer(new MatchServerOptions { MatchSize = 4, MaxPeople = 2, DurationSeconds = 600, BotHitChance = 0 });
        server.Start();
        // Both seats in one match: the flooder's actions go into the player's snapshots.
        var seat = server.Place(Ticket("player-1"))!;
        var flooderSeat = server.Place(Ticket("flooder"))!;
        Assert.Equal(1, server.OpenMatches);
        using var client = Connect(seat.Host, seat.Port);
        Assert.True(client.Send(ClientMessage(profile: "player-1", session: seat.SessionId)));
        {
            // Four seats are filled by the two placed people and two bots.
            Assert.Equal(4, Next(client, d => d.Handshake != null)!.Value.Handshake!.Value.AllPlayersLength);
            using var stop = new CancellationTokenSource();
            // The frame is built once and sent again and again, so the flooder spends its time
            // sending and not serialising.
            var flood = Frame(ClientMessage((b, list) => list.AddRange(Enumerable.Range(0, 300).Select(_ => Input(b, ActionType.Scope)))));
            var frames = 0L;
            var flooder = Start(() =>
            {
                using var socket = RawConnection(server.Port);
                // The greeting uses the session of the flooder's own seat, so the actions that
                // follow belong to a seated player of this match.
                socket.Send(Frame(ClientMessage(profile: "flooder", session: flooderSeat.SessionId)));
                // As fast as TCP takes them; the server's replies are never read.
                while (!stop.IsCancellationRequested)
                {
                    socket.Send(flood);
                    frames++;
                }
            });

            var most = 0;
            // The seen callback runs on the test's thread during the measurement, so most needs no
            // lock.
            var gap = LongestSnapshotGap(client, TimeSpan.FromSeconds(3), seen: common =>
            {
                for (var i = 0; i < common.PlayerEventsLength; i++)
                {
                    most = Math.Max(most, common.PlayerEvents(i)!.Value.BaselineActions?.ActionsLength ?? 0);
                }
            });
            // The flooder looks only at this token between sends, so it must be cancelled before
            // the join. The frame count is read after the join, when it no longer changes.
            stop.Cancel();
            flooder.Join();
            output.WriteLine($"flood: {frames} frames of 300 actions; the player's longest snapshot gap {gap * 1000:F0} ms; at most {most} actions of a seat in a snapshot");
            Assert.InRange(gap, 0, GapBoundSeconds);
            // The lower bound of 1 shows that actions did reach the snapshots, so the test cannot
            // pass on empty ones. The upper bound is the default MaxActionsPerTick, far fewer than
            // the flood offers if the cap is holding.
            Assert.InRange(most, 1, new MatchServerOptions().MaxActionsPerTick);
        }
    }

    [Fact]
    public void MutatedFramesFromSixteenConnectionsLeaveTheOtherPlayersSnapshotsOnTime()
    {
        // The fuzzers take no ticket and greet with made-up names and sessions, so this server
        // runs with OpenAdmission.
        var options = new MatchServerOptions { MatchSize = 8, DurationSeconds = 600, BotHitChance = 0, OpenAdmission = true };
        var (server, client, _, _) = Join(options);
        using (server)
        using (client)
        {
            Assert.NotNull(Next(client, d => d.Handshake != null));
            // Well-formed messages of different shapes to start from: a greeting, a ping, 300
            // actions cycling through the values 0 to 19, a mix of all three kinds, and a pair of
            // actions. Small changes to these get further into the parser than random bytes would.
            var valid = new[]
            {
                ClientMessage(profile: "fuzz", session: "fuzz"),
                ClientMessage(ping: 1),
                ClientMessage((b, list) => list.AddRange(Enumerable.Range(0, 300).Select(i => Input(b, (ActionType)(i % 20))))),
                ClientMessage((b, list) => list.Add(Input(b, ActionType.HitShoot)), profile: "fuzz-2", session: "x", ping: 2),
                ClientMessage((b, list) => list.AddRange(new[] { Input(b, ActionType.RequestIdle), Input(b, ActionType.Binoculars) })),
            };
            using var stop = new CancellationTokenSource();
            // Each thread writes only its own slot of the two arrays, and the sums are taken after
            // the joins, so the counters need no lock.
            var sent = new long[16];
            var connections = new long[16];
            var fuzzers = Enumerable.Range(0, 16).Select(f => Start(() =>
            {
                // A fixed seed for each thread gives the same random sequence in every run, though
                // timing still decides how far each thread gets.
                var random = new Random(1_000 + f);
                var discard = new byte[64 * 1024];
                // One buffer, large enough for the longest message, is used again for each frame.
                // Only the first 4 + message.Length bytes are sent, so leftovers of a longer frame
                // stay behind.
                var frame = new byte[4 + valid.Max(v => v.Length)];
                while (!stop.IsCancellationRequested)
                {
                    connections[f]++;
                    using var socket = RawConnection(server.Port);
                    try
                    {
                        // A valid greeting most of the time, then mutated valid frames until the server closes the connection.
                        for (var i = 0; i < 200 && !stop.IsCancellationRequested; i++)
                        {
                            var message = valid[i == 0 ? 0 : random.Next(valid.Length)];
                            BinaryPrimitives.WriteInt32BigEndian(frame, message.Length);
                            message.CopyTo(frame, 4);
                            // Three greetings in four go out unchanged. Everything else gets one
                            // to five bytes overwritten, since the upper bound of Next is
                            // exclusive.
                            var flips = i == 0 && random.Next(4) > 0 ? 0 : random.Next(1, 6);
                            for (var k = 0; k < flips; k++)
                            {
                                // Only bytes after the four-byte prefix are changed, so the length
                                // stays true and the damage falls on the message, not on the
                                // framing.
                                frame[4 + random.Next(message.Length)] = (byte)random.Next(256);
                            }
                            socket.Send(frame, 0, 4 + message.Length, SocketFlags.None);
                            sent[f]++;
                            // The server's answers are read and thrown away; once it closed the connection, the next one.
                            if (socket.Poll(0, SelectMode.SelectRead))
                            {
                                // A socket that polls as readable but has no bytes available has
                                // been closed by the other side, so the loop ends and a new
                                // connection is opened.
                                if (socket.Available == 0)
                                {
                                    break;
                                }
                                // Reading the answers keeps them from filling the connection's
                                // buffers. Their content does not matter, so one partial read is
                                // enough.
                                socket.Receive(discard);
                            }
                        }
                    }
                    catch (SocketException)
                    {
                        // closed by the server: take another connection
                    }
                }
            })).ToArray();

            var gap = LongestSnapshotGap(client, TimeSpan.FromSeconds(4));
            stop.Cancel();
            foreach (var fuzzer in fuzzers)
            {
                // The joins come before the sums and before the wait below, which needs the
                // fuzzers' connections to be gone.
                fuzzer.Join();
            }
            output.WriteLine($"fuzz: {sent.Sum()} mutated frames over {connections.Sum()} connections; the player's longest snapshot gap {gap * 1000:F0} ms");
            output.WriteLine($"ticks {server.Statistics.Ticks}, longest {server.Statistics.Percentile(1):F1} ms; open matches {server.OpenMatches}");
            Assert.InRange(gap, 0, GapBoundSeconds);
            // Once the fuzzers are gone only the player's match is left.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (server.OpenMatches > 1 && DateTime.UtcNow < deadline)
            {
                client.WaitForEvent(TimeSpan.FromMilliseconds(20));
                // The player's messages are drained while waiting, so its queue does not fill up
                // as the server lets the other matches go.
                while (client.TryGetNextEvent(out _))
                {
                }
            }
            Assert.Equal(1, server.OpenMatches);
        }
    }

    [Fact]
    public void AClientThatPingsInBurstsButReadsStaysConnected()
    {
        using var server = new LocalMatchServer(new MatchServerOptions { MatchSize = 2, BotHitChance = 0 });
        server.Start();
        var seat = server.Place(Ticket("player-1"))!;
        // The client's own queue takes a whole burst; the server's answers are what is tested.
        using var client = Connect(seat.Host, seat.Port, new TransportOptions { sendQueueCapacity = 4_096 });
        Assert.True(client.Send(ClientMessage(profile: "player-1", session: seat.SessionId)));
        {
            Assert.NotNull(Next(client, d => d.Handshake != null));
            var bursts = 0;
            var gap = LongestSnapshotGap(client, TimeSpan.FromSeconds(1.5), () =>
            {
                // One burst is sent on each pass of the reading loop for the first five passes: 5
                // × 600 = 3,000 pings. The replies are read between bursts.
                if (bursts++ < 5)
                {
                    for (var i = 0; i < 600; i++)
                    {
                        Assert.True(client.Send(ClientMessage(ping: i)));
                    }
                }
            });
            output.WriteLine($"pings: 3,000 in 5 bursts; longest snapshot gap {gap * 1000:F0} ms");
            Assert.InRange(gap, 0, GapBoundSeconds);
            // The bursts use the numbers 0 to 599, so a pong with 7,777 can only answer this last
            // ping. It shows that the connection still works in both directions.
            client.Send(ClientMessage(ping: 7_777));
            Assert.NotNull(Next(client, d => d.Pong?.PingTimestamp == 7_777));
        }
    }

    [Fact]
    public void AConnectionThatNeverSaysWhoItIsIsClosedAfterTheHandshakeTime()
    {
        // The server reads its time from this clock, so the test decides when the five seconds
        // have passed.
        var clock = new SteppedClock();
        using var server = new LocalMatchServer(new MatchServerOptions { HandshakeSeconds = 5 }, () => clock.Seconds);
        server.Start();
        using var silent = Connect("127.0.0.1", server.Port);

        clock.Advance(4);
        // Four seconds is still within the limit. The filter accepts any message, so null also
        // shows that the server sent nothing to a client that has not introduced itself.
        Assert.Null(clock.Play(silent, _ => true, step: 0, steps: 20));
        Assert.True(silent.Connected);
        // 100 steps of 0.1 s add 10 s to the first 4, well past the limit of 5. The filter accepts
        // nothing, so no message can end the play early.
        Assert.Null(clock.Play(silent, _ => false, step: 0.1, steps: 100));
        Assert.False(silent.Connected);
    }
}
