/*
 * Starts one LocalMatchServer from command-line switches and keeps it running until Ctrl+C. Main
 * configures the socket engine, then passes the console and a waiting method to Run, which
 * declares the switches and the action that follows parsing. That action loads the content, lays
 * the switches over it, starts the server, prints the bound port and blocks in the hold callback.
 * The server is disposed when the action leaves, so the caller of Run decides through hold how
 * long it lives.
 */
using System.CommandLine;
using System.Net.Sockets;
using Varnex.Local.Cli;

namespace Fennick.MatchLocal;

/// <summary>Runs one match server alone on 127.0.0.1, admitting any player into its match.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Transport.SocketEngine.Configure();
        return Run(args, Console.Out, Console.Error, WaitForCtrlC);
    }

    /// <summary>Parses, starts the server and holds it until <paramref name="hold"/> returns.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors, Action hold)
    {
        var port = Switches.Port("--port", "listen on this port of 127.0.0.1 (default: one the system chooses, printed at start)");
        // The upper bound leaves room for the person added to MatchSize below: int.MaxValue - 1
        // bots plus one is still a valid int.
        var bots = Switches.Number("--bots", "bots in the match besides the first person (default: the content's team size, else 7)", 0, int.MaxValue - 1, 7);
        var mode = Switches.Number("--mode", "the mode number (0 casual, 1 rating, 2 challenge, 3 practice), shown in the start line", 0, 3, 0, "M");
        var duration = Switches.Number("--duration", "match length in seconds (default: the content's rules, else 180)", 1, int.MaxValue, 180, "S");
        var tick = Switches.Number("--tick", "snapshots per second", 1, 1000, 20, "HZ");
        var root = new RootCommand("One local match server on 127.0.0.1 (run as: dotnet run --project src/Match.Local -- [options]).")
        {
            port, bots, mode, duration, tick,
        };
        root.SetAction(parsed =>
        {
            var folder = Content.MatchContent.FindRoot();
            var content = Content.MatchRulesContent.Apply(
                Content.MatchContent.Apply(new MatchServerOptions(), folder, errors.WriteLine), folder, errors.WriteLine);
            // What the command line names outright wins over the content's rules.
            var botsGiven = parsed.GetResult(bots) is { Implicit: false };
            var durationGiven = parsed.GetResult(duration) is { Implicit: false };
            // A switch left at its default is implicit and keeps each match type's own value: with
            // --duration 60 every type lasts 60 seconds, without it a type set to 300 keeps 300.
            // Giving --bots zeroes every TeamSize, while the count itself goes into MatchSize.
            var matchTypes = content.MatchTypes.ToDictionary(
                t => t.Key,
                t => t.Value with
                {
                    TeamSize = botsGiven ? 0 : t.Value.TeamSize,
                    DurationSeconds = durationGiven ? parsed.GetValue(duration) : t.Value.DurationSeconds,
                });
            var rules = content with
            {
                MatchTypes = matchTypes,
                Port = parsed.GetValue(port),
                MatchSize = parsed.GetValue(bots) + 1,
                DurationSeconds = parsed.GetValue(duration),
                TickHz = parsed.GetValue(tick),
                OpenAdmission = true,
            };
            using var server = new LocalMatchServer(rules);
            int listening;
            try
            {
                listening = server.Start();
            }
            catch (SocketException e)
            {
                errors.WriteLine(e.SocketErrorCode == SocketError.AddressAlreadyInUse
                    ? $"--port {rules.Port}: the port is in use"
                    : $"--port {rules.Port}: cannot listen there ({e.Message})");
                return Switches.BadUsage;
            }
            output.WriteLine($"match server on 127.0.0.1:{listening}, mode {parsed.GetValue(mode)}, {parsed.GetValue(bots)} bots; Ctrl+C ends it");
            hold();
            return 0;
        });
        return Switches.Run(root, args, output, errors);
    }

    private static void WaitForCtrlC()
    {
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the runtime would end the process at once; cancelled, the wait returns,
            // hold ends and the server is disposed on the way out.
            e.Cancel = true;
            stop.Set();
        };
        stop.Wait();
    }
}
