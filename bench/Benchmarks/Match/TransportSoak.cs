using System.Diagnostics;
using System.Globalization;
using System.Net;
using Fennick.Transport;

namespace Benchmarks.Match;

/// <summary>
/// Holds many framed connections at once in one process (server and clients) and reads the process's thread
/// count while they are open; every connection echoes one message first, so each is really served.
/// Run: dotnet run -c Release --project bench/Benchmarks -- transport-soak [connections] [seconds]
/// </summary>
public static class TransportSoak
{
    public static int Run(string[] args)
    {
        int connections = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1_600;
        int seconds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 10;
        int threadsBefore = Process.GetCurrentProcess().Threads.Count;
        using var server = new MessageServer(new TransportOptions { maxConnections = connections });
        int port = server.Start(IPAddress.Loopback, 0).Port;
        var clients = new List<MessageClient>(connections);
        try
        {
            for (int i = 0; i < connections; i++)
            {
                var client = new MessageClient();
                clients.Add(client);
                client.Connect("127.0.0.1", port);
            }
            var deadline = DateTime.UtcNow.AddSeconds(60);
            int connected = 0, echoed = 0, peak = 0;
            byte[] message = new byte[32];
            var open = new bool[connections];
            var answered = new bool[connections];
            var clock = Stopwatch.StartNew();
            while ((echoed < connections || clock.Elapsed.TotalSeconds < seconds) && DateTime.UtcNow < deadline)
            {
                while (server.TryGetNextEvent(out MessageEvent e))
                {
                    if (e.type == MessageEventType.Data)
                        server.Send(e.connectionId, e.payload);
                }
                for (int i = 0; i < connections; i++)
                {
                    while (clients[i].TryGetNextEvent(out MessageEvent e))
                    {
                        if (e.type == MessageEventType.Connected && !open[i])
                        {
                            open[i] = true;
                            connected++;
                            clients[i].Send(message);
                        }
                        else if (e.type == MessageEventType.Data && !answered[i])
                        {
                            answered[i] = true;
                            echoed++;
                        }
                        else if (e.type == MessageEventType.Disconnected)
                        {
                            Console.WriteLine($"connection {i} ended: {e.reason}");
                        }
                    }
                }
                peak = Math.Max(peak, Process.GetCurrentProcess().Threads.Count);
                server.WaitForEvent(TimeSpan.FromMilliseconds(5));
            }
            int threads = Process.GetCurrentProcess().Threads.Count;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"connections {connections}: connected {connected}, echoed {echoed}, threads before {threadsBefore}, while held {threads}, peak {peak}"));
            return echoed == connections && peak <= 64 ? 0 : 1;
        }
        finally
        {
            foreach (MessageClient client in clients)
                client.Dispose();
        }
    }
}
