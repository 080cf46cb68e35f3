using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Fennick.MatchLocal;

namespace Benchmarks.Match;

/// <summary>
/// The local match server run alone (open admission) through a burst of connections opened at once and closed, then
/// as many handshakes one after another: its memory (RSS) and thread count must come back within 10 % of the start.
/// The peers are plain sockets, so every thread counted is the server's.
/// Run: dotnet run -c Release --project bench/Benchmarks -- match-soak [connections]
/// </summary>
public static class MatchServerSoak
{
    public static int Run(string[] args)
    {
        var count = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2_000;
        using var server = new LocalMatchServer(new MatchServerOptions { OpenAdmission = true, MatchSize = 8 });
        var port = server.Start();
        // Warm-up: one round of the same, so the code is loaded and the runtime's and the C library's per-thread
        // memory has taken its size before the start is measured; what the soak shows is growth, not first use.
        Round(port, server, count, "warm-up");
        var (startRss, startThreads) = Settle(long.MaxValue, int.MaxValue);
        Console.WriteLine($"start: RSS {startRss / 1048576.0:F1} MiB, {startThreads} threads");

        Round(port, server, count, "soak");

        var (endRss, endThreads) = Settle((long)(startRss * 1.1), (int)(startThreads * 1.1));
        var rssChange = (endRss - startRss) * 100.0 / startRss;
        var threadChange = (endThreads - startThreads) * 100.0 / startThreads;
        Console.WriteLine($"end: RSS {endRss / 1048576.0:F1} MiB ({rssChange:+0.0;-0.0} %), {endThreads} threads ({threadChange:+0.0;-0.0} %), {server.OpenMatches} matches open");
        return rssChange <= 10 && threadChange <= 10 ? 0 : 1;
    }

    /// <summary>A burst of connections opened at once and closed, then as many handshakes one after another.</summary>
    private static void Round(int port, LocalMatchServer server, int count, string name)
    {
        var burst = new List<Socket>();
        for (var i = 0; i < count; i++)
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Connect(IPAddress.Loopback, port);
                burst.Add(socket);
            }
            catch (SocketException)
            {
                socket.Dispose();
            }
        }
        var (burstRss, burstThreads) = Measure();
        Console.WriteLine($"{name}: {count} connections open at once: RSS {burstRss / 1048576.0:F1} MiB, {burstThreads} threads");
        foreach (var socket in burst)
        {
            socket.Dispose();
        }

        var greeted = 0;
        for (var i = 0; i < count; i++)
        {
            greeted += Handshake(port, $"{name}-{i}") ? 1 : 0;
        }
        var (handshakeRss, handshakeThreads) = Measure();
        Console.WriteLine($"{name}: {count} handshakes one after another ({greeted} greeted): RSS {handshakeRss / 1048576.0:F1} MiB, {handshakeThreads} threads, {server.OpenMatches} matches open");
    }

    /// <summary>RSS once the garbage is collected and its memory given back (what the server still holds), and threads.</summary>
    private static (long Rss, int Threads) Measure()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        using var process = Process.GetCurrentProcess();
        return (process.WorkingSet64, process.Threads.Count);
    }

    /// <summary>Measures until both are within the bounds (the server's threads end as their connections' ends are read), 30 s at most.</summary>
    private static (long Rss, int Threads) Settle(long rssBound, int threadBound)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        var measured = Measure();
        while ((measured.Rss > rssBound || measured.Threads > threadBound) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(200);
            measured = Measure();
        }
        Thread.Sleep(1_000);
        return Measure();
    }

    /// <summary>Connects, names itself, waits for the server's greeting and closes.</summary>
    private static bool Handshake(int port, string player)
    {
        using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { ReceiveTimeout = 5_000 };
        try
        {
            socket.Connect(IPAddress.Loopback, port);
            var message = MatchServerLoad.Handshake(player, "soak");
            var frame = new byte[4 + message.Length];
            BinaryPrimitives.WriteInt32BigEndian(frame, message.Length);
            message.CopyTo(frame, 4);
            socket.Send(frame);
            var header = new byte[4];
            return socket.Receive(header) == 4 && BinaryPrimitives.ReadInt32BigEndian(header) > 0;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
