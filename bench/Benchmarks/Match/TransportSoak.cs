using System.Diagnostics;
using System.Globalization;
using System.Net;
using Fennick.Transport;

namespace Benchmarks.Match;

/// <summary>
/// Holds many framed connections at once in one process (server and clients, so the count is an upper bound of
/// the server's own) and reads the process's thread count while they are open. Every connection connects and
/// echoes one message, then every one echoes a message per round for a fixed number of rounds: the outcome does
/// not depend on the clock, only a deadline stops a run that hangs.
/// Run: dotnet run -c Release --project bench/Benchmarks -- transport-soak [connections] [rounds]
/// </summary>
public static class TransportSoak
{
    private const int ThreadBudget = 64;

    public static int Run(string[] args)
    {
        int connections = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1_600;
        int rounds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 20;
        // As the match server sets up its process.
        SocketEngine.Configure();
        int threadsBefore = Threads();
        using var server = new MessageServer(new TransportOptions { maxConnections = connections });
        int port = server.Start(IPAddress.Loopback, 0).Port;
        var clients = new MessageClient[connections];
        var deadline = Stopwatch.StartNew();
        int connected = 0, round = -1, ended = 0, peak = 0;
        byte[] message = new byte[32];
        var open = new bool[connections];
        // The round each connection last had its echo in (-1: the first echo is still due).
        var answered = new int[connections];
        Array.Fill(answered, -2);
        try
        {
            for (int i = 0; i < connections; i++)
            {
                clients[i] = new MessageClient();
                clients[i].Connect("127.0.0.1", port);
            }
            while (round < rounds && ended == 0 && deadline.Elapsed < TimeSpan.FromSeconds(120))
            {
                while (server.TryGetNextEvent(out MessageEvent e))
                {
                    if (e.type == MessageEventType.Data)
                        server.Send(e.connectionId, e.payload);
                }
                int done = 0;
                for (int i = 0; i < connections; i++)
                {
                    while (clients[i].TryGetNextEvent(out MessageEvent e))
                    {
                        if (e.type == MessageEventType.Connected && !open[i])
                        {
                            open[i] = true;
                            connected++;
                            answered[i] = round - 1;
                            clients[i].Send(message);
                        }
                        else if (e.type == MessageEventType.Data)
                        {
                            answered[i] = round;
                        }
                        else if (e.type == MessageEventType.Disconnected)
                        {
                            ended++;
                            Console.WriteLine($"connection {i} ended: {e.reason}");
                        }
                    }
                    if (answered[i] == round)
                        done++;
                }
                peak = Math.Max(peak, Threads());
                if (done == connections)
                {
                    round++;
                    for (int i = 0; i < connections && round < rounds; i++)
                        clients[i].Send(message);
                }
                else
                {
                    server.WaitForEvent(TimeSpan.FromMilliseconds(5));
                }
            }
            int threads = Threads();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"connections {connections}: connected {connected}, rounds echoed {Math.Max(0, round)} of {rounds}, ended {ended}, threads before {threadsBefore}, while held {threads}, peak {peak} (budget {ThreadBudget}); inline completions {Environment.GetEnvironmentVariable(SocketEngine.InlineCompletions)}, event threads {Environment.GetEnvironmentVariable(SocketEngine.EventThreads)}"));
            return round >= rounds && ended == 0 && peak <= ThreadBudget ? 0 : 1;
        }
        finally
        {
            foreach (MessageClient? client in clients)
                client?.Dispose();
        }
    }

    private static int Threads()
    {
        using var process = Process.GetCurrentProcess();
        return process.Threads.Count;
    }
}
