/*
 * Runs a local match server and its scripted clients in one process and prints how the server held
 * up. Run places and connects the clients, sends each a handshake, and then loops on a single
 * thread: it empties the clients' queues, sends the inputs and pings that are due, and sleeps
 * briefly. Handshake, Input and Ping build the messages as finished byte arrays. Tick and
 * allocation counts are differences from values read before the loop. The result is 0 only if
 * neither the server nor a client saw a dropped connection.
 */
using System.Globalization;
using System.Diagnostics;
using Fennick.FlatBuffers;
using Fennick.MatchLocal;
using Fennick.Transport;
using Google.FlatBuffers;
using Varnex.Local.Matches;

namespace Benchmarks.Match;

/// <summary>
/// Load on the local match server: 50 matches of 8 players (2 scripted clients over loopback and 6 bots each) for a
/// while; reports the tick time p99, bytes allocated per tick per match and connections dropped.
/// Run: dotnet run -c Release --project bench/Benchmarks -- match-load [seconds] [matches]
/// </summary>
public static class MatchServerLoad
{
    /// <summary>
    /// Serves both as the server's MaxPeople and as the number of seats taken per match, so the two
    /// stay equal.
    /// </summary>
    private const int ClientsPerMatch = 2;

    public static int Run(string[] args)
    {
        var seconds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 60;
        var matchCount = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 50;
        // The match duration outlasts the measured time by 30 seconds, which leaves room for the
        // connection wait of up to 20, and the score limit is set out of reach.
        using var server = new LocalMatchServer(new MatchServerOptions
        {
            MatchSize = 8, MaxPeople = ClientsPerMatch, TickHz = 20, DurationSeconds = seconds + 30, ScoreToWin = int.MaxValue, Health = 1_000,
        });
        server.Start();
        var clients = new List<(MessageClient Client, string Player, string Session)>();
        for (var m = 0; m < matchCount; m++)
        {
            // ToList runs the query at once, so both seats of a match are placed before its first
            // client connects. Names are unique across matches, such as load-3-1 for the second
            // client of the fourth match.
            var seats = Enumerable.Range(0, ClientsPerMatch).Select(c =>
            {
                var player = $"load-{m}-{c}";
                return (player, server.Place(new MatchTicket(player, player, 0, 0, "Farmland", "USA", new Dictionary<string, string>()))!);
            }).ToList();
            foreach (var (player, seat) in seats)
            {
                var client = new MessageClient();
                client.Connect(seat.Host, seat.Port);
                clients.Add((client, player, seat.SessionId));
            }
        }
        var connectDeadline = DateTime.UtcNow.AddSeconds(20);
        // Polls every 10 ms until all clients are connected or 20 seconds have passed.
        while (clients.Any(c => !c.Client.Connected) && DateTime.UtcNow < connectDeadline)
        {
            Thread.Sleep(10);
        }
        foreach (var (client, player, session) in clients)
        {
            client.Send(Handshake(player, session));
        }

        var clock = Stopwatch.StartNew();
        // Starting values, read after the handshakes are sent, so that ticks and allocations from
        // the connection phase are subtracted from the report.
        var startTicks = server.Statistics.Ticks;
        var startMatchTicks = server.Statistics.MatchTicks;
        var startAllocated = server.Statistics.AllocatedBytes;
        long received = 0, disconnected = 0;
        var nextInput = 0.0;
        var nextPing = 0.0;
        // The three inputs are encoded once, and the same arrays are sent to every client in each
        // round.
        var shot = Input(ActionType.HitShoot);
        var reload = Input(ActionType.Reload);
        var idle = Input(ActionType.RequestIdle);
        var round = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            // Queues are emptied on every pass, not only when something is due, so messages do not
            // pile up and disconnects are counted.
            foreach (var (client, _, _) in clients)
            {
                while (client.TryGetNextEvent(out var message))
                {
                    if (message.type == MessageEventType.Data)
                    {
                        received++;
                    }
                    else if (message.type == MessageEventType.Disconnected)
                    {
                        disconnected++;
                    }
                }
            }
            var now = clock.Elapsed.TotalSeconds;
            if (now >= nextInput)
            {
                // Each client claims a hit every 100 ms, reloads every 5th round and asks for idle steps every 10th.
                round++;
                // Idle is tested first because multiples of 10 are also multiples of 5. Ten rounds
                // give eight shots, a reload at round 5 and an idle request at round 10.
                var input = round % 10 == 0 ? idle : round % 5 == 0 ? reload : shot;
                foreach (var (client, _, _) in clients)
                {
                    client.Send(input);
                }
                // Counted from the actual send and not from the planned time, so a late pass
                // shifts the later rounds instead of causing a burst.
                nextInput = now + 0.1;
            }
            // The first ping goes out on the first pass, then one about every 3 seconds, carrying
            // the seconds elapsed on the clock.
            if (now >= nextPing)
            {
                var ping = Ping(now);
                foreach (var (client, _, _) in clients)
                {
                    client.Send(ping);
                }
                nextPing = now + 3;
            }
            Thread.Sleep(2);
        }
        var statistics = server.Statistics;
        // At least 1, because it divides the allocated bytes below and a very short run may see no
        // match tick.
        var matchTicks = Math.Max(1, statistics.MatchTicks - startMatchTicks);
        Console.WriteLine($"{matchCount} matches x 8 players ({ClientsPerMatch} clients + {8 - ClientsPerMatch} bots), {seconds} s, 20 Hz");
        Console.WriteLine($"ticks: {statistics.Ticks - startTicks}, match ticks: {matchTicks}");
        Console.WriteLine($"tick time: p50 {statistics.Percentile(0.5):F3} ms, p99 {statistics.Percentile(0.99):F3} ms, max {statistics.Percentile(1):F3} ms");
        Console.WriteLine($"allocated per tick per match: {(statistics.AllocatedBytes - startAllocated) / matchTicks} bytes");
        Console.WriteLine($"messages received by clients: {received}; connections dropped: server {statistics.Dropped}, clients {disconnected}");
        // Decided before the clients are disposed, so that closing them here cannot count as
        // dropped connections.
        var verdict = statistics.Dropped == 0 && disconnected == 0 ? 0 : 1;
        foreach (var (client, _, _) in clients)
        {
            client.Dispose();
        }
        return verdict;
    }

    /// <summary>
    /// FlatBuffers does not allow a string or table to be created while another table is open, so
    /// the strings and the handshake come before StartClientData. The default offset leaves its
    /// field out of the message.
    /// </summary>
    internal static byte[] Handshake(string player, string session)
    {
        var builder = new FlatBufferBuilder(256);
        var profile = builder.CreateString(player);
        var sessionText = builder.CreateString(session);
        var handshake = ClientHandshake.CreateClientHandshake(builder, default, profile, sessionText, 1);
        ClientData.StartClientData(builder);
        ClientData.AddHandshake(builder, handshake);
        builder.Finish(ClientData.EndClientData(builder).Value);
        return builder.SizedByteArray();
    }

    /// <summary>
    /// Builds from the inside out: step, shot data, input, a vector holding that one input, then
    /// the client data. Each offset must exist before the table that refers to it is started.
    /// </summary>
    internal static byte[] Input(ActionType action)
    {
        var builder = new FlatBufferBuilder(128);
        var step = ProgressableStep.CreateProgressableStep(builder, 0, 0);
        ShotData.StartShotData(builder);
        ShotData.AddIdleProgress(builder, step);
        var shotData = ShotData.EndShotData(builder);
        InputData.StartInputData(builder);
        InputData.AddAction(builder, action);
        InputData.AddShotData(builder, shotData);
        var input = InputData.EndInputData(builder);
        var inputs = ClientData.CreateCollectedInputVector(builder, new[] { input });
        ClientData.StartClientData(builder);
        ClientData.AddCollectedInput(builder, inputs);
        builder.Finish(ClientData.EndClientData(builder).Value);
        return builder.SizedByteArray();
    }

    private static byte[] Ping(double now)
    {
        var builder = new FlatBufferBuilder(64);
        // The namespace is needed because inside this class the plain name Ping means the method.
        var ping = Fennick.FlatBuffers.Ping.CreatePing(builder, now);
        ClientData.StartClientData(builder);
        ClientData.AddPing(builder, ping);
        builder.Finish(ClientData.EndClientData(builder).Value);
        return builder.SizedByteArray();
    }
}
