/*
 * A launch is routed by its first argument. A known run name hands control to that run, whose
 * return value becomes the process exit code, and anything else, including no argument, goes to
 * BenchmarkDotNet. The whole array is passed on with the name still in it, so async-latency, for
 * one, reads its own values from index 1.
 */
using BenchmarkDotNet.Running;

namespace Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "corruptions")
            return Match.CorruptionRun.Run(args);
        if (args.Length > 0 && args[0] == "server-read")
            return Match.ServerReadRun.Run(args);
        if (args.Length > 0 && args[0] == "client-fuzz")
            return Match.ClientReadFuzz.Run(args);
        // Both names start the same run; the or joins the two string patterns, so the length check
        // still guards args[0].
        if (args.Length > 0 && args[0] is "social-latency" or "social-writer")
            return Backend.SocialLatency.Run(args);
        if (args.Length > 0 && args[0] == "command-ab")
            return Backend.CommandCostRun.Run(args);
        if (args.Length > 0 && args[0] == "async-latency")
            return UI.AsyncDrainLatency.Run(args);
        if (args.Length > 0 && args[0] == "match-soak")
            return Match.MatchServerSoak.Run(args);
        if (args.Length > 0 && args[0] == "startup")
            return Desktop.StartupRun.Run(args);
        if (args.Length > 0 && args[0] == "frame-budget")
            return Desktop.FrameBudgetRun.Run(args);
        if (args.Length > 0 && args[0] == "transport-soak")
            return Match.TransportSoak.Run(args);
        if (args.Length > 0 && args[0] == "transport-echo")
            return Match.TransportEchoRun.Run(args);
        if (args.Length > 0 && args[0] == "match-load")
            return Match.MatchServerLoad.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
