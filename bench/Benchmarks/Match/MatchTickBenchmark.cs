using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Fennick.FlatBuffers;
using Fennick.MatchLocal;
using Fennick.Transport;
using Varnex.Local.Matches;

namespace Benchmarks.Match;

/// <summary>
/// One tick of the local match server with 50 matches of 8 players (2 clients over loopback and 6 bots each), the
/// clients' inputs of the tick handled first: after warm-up it allocates nothing. The server's own statistics give the
/// bytes per tick per match and the p99 tick at the end.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class MatchTickBenchmark : IDisposable
{
    private const int Matches = 50;
    private const int ClientsPerMatch = 2;

    private long m_microseconds;
    private long m_ticks;
    private long m_received;
    private long m_expected;
    private LocalMatchServer m_server = null!;
    private readonly List<MessageClient> m_clients = new();
    private Thread m_reader = null!;
    private volatile bool m_reading;
    private long m_startAllocated;
    private long m_startMatchTicks;
    private int m_dropped;

    [GlobalSetup]
    public void Setup()
    {
        m_server = new LocalMatchServer(new MatchServerOptions
        {
            MatchSize = 8, MaxPeople = ClientsPerMatch, DurationSeconds = 1e9, ScoreToWin = int.MaxValue, Health = 1_000_000,
            FireIntervalSeconds = 0.1,
        }, () => Interlocked.Read(ref m_microseconds) / 1e6);
        m_server.Start(loop: false);
        var seats = new List<(string Player, MatchPlacement Seat)>();
        for (var m = 0; m < Matches; m++)
        {
            for (var c = 0; c < ClientsPerMatch; c++)
            {
                var player = $"tick-{m}-{c}";
                seats.Add((player, m_server.Place(new MatchTicket(player, player, 0, 0, "Farmland", "USA", new Dictionary<string, string>()))!));
            }
        }
        foreach (var (player, seat) in seats)
        {
            var client = new MessageClient(new TransportOptions { sendQueueCapacity = 4_096 });
            client.Connect(seat.Host, seat.Port);
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!client.Connected && DateTime.UtcNow < deadline)
            {
                client.WaitForEvent(TimeSpan.FromMilliseconds(10));
            }
            client.Send(MatchServerLoad.Handshake(player, seat.SessionId));
            m_clients.Add(client);
        }
        // Each client reads its handshake, then one snapshot a tick.
        m_expected = m_clients.Count;
        m_reading = true;
        m_reader = new Thread(ReadAndAct) { IsBackground = true, Name = "tick benchmark clients" };
        m_reader.Start();
        // Warm-up: every list and builder has grown to what a tick needs.
        for (var i = 0; i < 2_000; i++)
        {
            Step();
        }
        m_startAllocated = m_server.Statistics.AllocatedBytes;
        m_startMatchTicks = m_server.Statistics.MatchTicks;
    }

    /// <summary>Each client reads everything and, every fourth tick, shoots, reloads or asks for idle steps.</summary>
    private void ReadAndAct()
    {
        var inputs = new[] { MatchServerLoad.Input(ActionType.HitShoot), MatchServerLoad.Input(ActionType.Reload), MatchServerLoad.Input(ActionType.RequestIdle) };
        var acted = -1L;
        while (m_reading)
        {
            var round = Interlocked.Read(ref m_ticks) / 4;
            var act = round != acted;
            acted = round;
            for (var i = 0; i < m_clients.Count; i++)
            {
                var client = m_clients[i];
                while (client.TryGetNextEvent(out var message))
                {
                    if (message.type == MessageEventType.Data)
                    {
                        Interlocked.Increment(ref m_received);
                    }
                    else if (message.type == MessageEventType.Disconnected)
                    {
                        Interlocked.Increment(ref m_dropped);
                    }
                }
                if (act)
                {
                    client.Send(inputs[(round + i) % inputs.Length]);
                }
            }
            Thread.Yield();
        }
    }

    /// <summary>
    /// One tick, then a wait until every client has read its snapshot of it, as at 20 Hz: a benchmark that outran its
    /// clients would measure growing send queues, not the tick.
    /// </summary>
    private void Step()
    {
        Interlocked.Add(ref m_microseconds, 50_000);
        Interlocked.Increment(ref m_ticks);
        m_server.Pump();
        m_server.Tick();
        m_expected += m_clients.Count;
        var spin = new SpinWait();
        for (var i = 0; i < 1_000_000 && Interlocked.Read(ref m_received) < m_expected; i++)
        {
            spin.SpinOnce();
        }
    }

    [Benchmark]
    public void Tick() => Step();

    public void Dispose() => m_server?.Dispose();

    [GlobalCleanup]
    public void Cleanup()
    {
        var statistics = m_server.Statistics;
        var matchTicks = Math.Max(1, statistics.MatchTicks - m_startMatchTicks);
        Console.WriteLine($"// {Matches} matches x 8 players ({ClientsPerMatch} clients + {8 - ClientsPerMatch} bots): "
            + $"{(statistics.AllocatedBytes - m_startAllocated) / (double)matchTicks:F2} bytes per tick per match after warm-up, "
            + $"tick p50 {statistics.Percentile(0.5):F3} ms, p99 {statistics.Percentile(0.99):F3} ms, clients dropped {m_dropped}");
        m_reading = false;
        m_reader.Join();
        foreach (var client in m_clients)
        {
            client.Dispose();
        }
        m_server.Dispose();
    }
}
