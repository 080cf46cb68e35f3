/*
 * Measures with two processes of the same executable that share a data directory and a key. Run
 * makes the directory and the room, starts the executable again with "social-writer" as its first
 * argument, and polls the feed until every post has come or the deadline passes. The child lands
 * in Write, which accepts the room and posts Stopwatch timestamps as text. Both sides read the
 * machine-wide Stopwatch clock, so a delay is a plain difference of ticks.
 */
using System.Diagnostics;
using System.Globalization;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server;
using Varnex.Local.Server.Commands;
using Varnex.Local.Server.Social;

namespace Benchmarks.Backend;

/// <summary>
/// Cross-process delivery of chat posts: a writer process posts 1,000 messages into a private room, one every 2 ms,
/// each carrying the moment it was sent; this process reads the room feed about every millisecond, as a pump does,
/// and reports the delay from send to delivery (p50, p99, max). Run: dotnet Benchmarks.dll social-latency [count].
/// </summary>
internal static class SocialLatency
{
    public static int Run(string[] args)
    {
        // The child's arguments come in the order in which Run adds them below: role, directory,
        // key, room, count.
        if (args[0] == "social-writer")
        {
            return Write(args[1], args[2], args[3], int.Parse(args[4], CultureInfo.InvariantCulture));
        }
        var count = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1000;
        var directory = Directory.CreateTempSubdirectory("varnex-latency-").FullName;
        try
        {
            var key = SecretKey.Load(directory);
            using var reader = new LocalBackend(new BackendOptions { DataDirectory = directory }, (_, _) => { });
            reader.Start(key, "reader", "Reader");
            using (var writer = new LocalBackend(new BackendOptions { DataDirectory = directory }, (_, _) => { }))
            {
                writer.Start(key, "writer", "Writer");
            }
            var room = Ok(reader, "posttochat", new JObject { ["pid"] = "writer", ["type"] = 1 }).Value<string>("rid")!;
            var rooms = new JArray(room).ToString(Newtonsoft.Json.Formatting.None);
            // This read goes into a list that is thrown away, so that setting up the room is not
            // mixed with the measured posts.
            reader.Feed.Poll();
            reader.Feed.Read("reader", rooms, new List<FeedEvent>());

            var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardError = true };
            // Under the dotnet host the process path is the host itself, so the assembly has to be
            // its first argument.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            {
                start.ArgumentList.Add(typeof(SocialLatency).Assembly.Location);
            }
            foreach (var argument in new[] { "social-writer", directory, key, room, count.ToString(CultureInfo.InvariantCulture) })
            {
                start.ArgumentList.Add(argument);
            }
            using var process = Process.Start(start)!;
            var delays = new List<double>(count);
            var events = new List<FeedEvent>();
            var deadline = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 120;
            while (delays.Count < count && Stopwatch.GetTimestamp() < deadline)
            {
                events.Clear();
                reader.Feed.Poll();
                reader.Feed.Read("reader", rooms, events);
                // One moment serves all posts of a read, so a delay includes the wait for the next
                // poll.
                var now = Stopwatch.GetTimestamp();
                foreach (var post in events)
                {
                    // The acceptance and the room's own empty post carry no time.
                    if (long.TryParse(JArray.Parse(post.Body)[3]!.Value<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var sent))
                    {
                        // Ticks to milliseconds: 2,500,000 ticks at 1,000,000,000 a second give
                        // 2.5 ms.
                        delays.Add((now - sent) * 1000.0 / Stopwatch.Frequency);
                    }
                }
                Thread.Sleep(1);
            }
            process.WaitForExit();
            delays.Sort();
            // The nearest element of the sorted list: with 1,000 delays p99 is index 989 (0.99 *
            // 999 = 989.01).
            double At(double q) => delays[(int)Math.Min(delays.Count - 1, Math.Round(q * (delays.Count - 1)))];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"delivered {delays.Count} of {count} posts across processes: p50 {At(0.5):F2} ms, p99 {At(0.99):F2} ms, max {delays[^1]:F2} ms"));
            return delays.Count == count ? 0 : 1;
        }
        finally
        {
            // The reader is disposed by now, but pooled connections can still hold the database
            // file open, so they are closed before the directory goes.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(directory, recursive: true);
        }
    }

    private static int Write(string directory, string key, string room, int count)
    {
        using var writer = new LocalBackend(new BackendOptions { DataDirectory = directory }, (_, _) => { });
        writer.Start(key, "writer", "Writer");
        Ok(writer, "posttochat", new JObject { ["rid"] = room, ["type"] = 2 });
        for (var i = 0; i < count; i++)
        {
            // The clock is read before Execute, so the delay covers storing the post too.
            Ok(writer, "posttochat", new JObject { ["rid"] = room, ["msg"] = Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture) });
            Thread.Sleep(2);
        }
        return 0;
    }

    /// <summary>
    /// A refused command throws, so it cannot pass for a slow or lost post.
    /// </summary>
    private static JObject Ok(LocalBackend backend, string name, JObject payload)
    {
        var outcome = backend.Execute(new CommandRequest { Name = name, Payload = payload.ToString() });
        return outcome.Ok ? JObject.Parse(outcome.Answer!) : throw new InvalidOperationException($"{name} refused with {outcome.Code}");
    }
}
