using System.Diagnostics;
using System.Globalization;

namespace Benchmarks.Match;

/// <summary>
/// The framed and the raw echo of <see cref="TransportBenchmarks"/> in alternating short rounds in one process, so
/// that both sides of the ratio see the same load; also a steady loop of one side for a profiler.
/// Run: dotnet bin/Release/net10.0/Benchmarks.dll transport-echo [size] [rounds] [poller|completions] [framed-only]
/// </summary>
public static class TransportEchoRun
{
    public static int Run(string[] args)
    {
        int size = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 32;
        int rounds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 20;
        bool poller = args.Length <= 3 || args[3] != "completions";
        bool framedOnly = args.Length > 4 && args[4] == "framed-only";
        using var bench = new TransportBenchmarks { MessageSize = size, PollerReads = poller };
        bench.Setup();
        bench.FramedEcho();
        bench.RawEcho();
        var framed = new List<double>();
        var raw = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            framed.Add(Time(bench.FramedEcho));
            if (!framedOnly)
                raw.Add(Time(bench.RawEcho));
        }
        framed.Sort();
        raw.Sort();
        double f = framed[framed.Count / 2];
        string line = $"{size} B, {(poller ? "poller reads" : "completions read")}: framed {f:F0} ns per message (median of {rounds})";
        if (!framedOnly)
        {
            double r = raw[raw.Count / 2];
            line += $", raw {r:F0} ns; framed reaches {100 * r / f:F1} % of the raw echo";
        }
        Console.WriteLine(line);
        return 0;
    }

    private static double Time(Func<int> echo)
    {
        long start = Stopwatch.GetTimestamp();
        int messages = echo();
        return Stopwatch.GetElapsedTime(start).TotalNanoseconds / messages;
    }
}
