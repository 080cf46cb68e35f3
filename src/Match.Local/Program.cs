namespace Fennick.MatchLocal;

/// <summary>Runs one match server alone on 127.0.0.1, admitting any player into its match.</summary>
public static class Program
{
    private const string Usage = """
        usage: dotnet run --project src/Match.Local -- [--port N] [--bots N] [--mode M] [--duration S] [--tick HZ]
          --port N       listen on port N of 127.0.0.1 (default: one the system chooses, printed at start)
          --bots N       bots in the match besides the first person (default: the content's team size, else 7)
          --mode M       the mode number (0 casual, 1 rating, 2 challenge, 3 practice), shown in the start line
          --duration S   match length in seconds (default: the content's rules, else 180)
          --tick HZ      snapshots per second (default 20)
          --help         this text
        """;

    public static int Main(string[] args)
    {
        var given = new HashSet<string>();
        var values = new Dictionary<string, int> { ["--port"] = 0, ["--bots"] = 7, ["--mode"] = 0, ["--duration"] = 180, ["--tick"] = 20 };
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] is "--help" or "-h")
            {
                Console.WriteLine(Usage);
                return 0;
            }
            if (!values.ContainsKey(args[i]) || i + 1 >= args.Length || !int.TryParse(args[i + 1], out var value) || value < 0)
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
            values[args[i]] = value;
            given.Add(args[i]);
            i++;
        }
        var root = Content.MatchContent.FindRoot();
        var content = Content.MatchRulesContent.Apply(
            Content.MatchContent.Apply(new MatchServerOptions(), root, Console.Error.WriteLine), root, Console.Error.WriteLine);
        // What the command line names outright wins over the content's rules.
        var matchTypes = content.MatchTypes.ToDictionary(
            t => t.Key,
            t => t.Value with
            {
                TeamSize = given.Contains("--bots") ? 0 : t.Value.TeamSize,
                DurationSeconds = given.Contains("--duration") ? values["--duration"] : t.Value.DurationSeconds,
            });
        var rules = content with
        {
            MatchTypes = matchTypes,
            Port = values["--port"],
            MatchSize = values["--bots"] + 1,
            DurationSeconds = values["--duration"],
            TickHz = Math.Max(1, values["--tick"]),
            OpenAdmission = true,
        };
        using var server = new LocalMatchServer(rules);
        var port = server.Start();
        Console.WriteLine($"match server on 127.0.0.1:{port}, mode {values["--mode"]}, {values["--bots"]} bots; Ctrl+C ends it");
        var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        stop.Wait();
        return 0;
    }
}
