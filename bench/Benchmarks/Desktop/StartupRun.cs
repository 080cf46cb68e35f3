using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Benchmarks.Desktop;

/// <summary>
/// Starts the built desktop game several times, each on a fresh data folder, and reads what its boot timing logged:
/// when the game first showed after the process started and when it first showed the player's values, the longest
/// frame of the boot screen and the first shown frame. Prints each run and the medians. With <c>--baseline</c> another
/// build of the desktop runs in turn with this one, so both are measured under the same load. Each build's first start
/// (an empty cache folder, so no start-up profile) is shown apart and not counted.
/// Needs a display (xvfb-run) and a Release build of src/Desktop.
/// Run: xvfb-run -a dotnet run -c Release --project bench/Benchmarks -- startup [runs] [--baseline path/to/Desktop.dll]
/// </summary>
public static partial class StartupRun
{
    [GeneratedRegex(@"BootTiming: the game showed (\d+) ms after the process started, at frame (\d+); the longest boot frame took (\d+) ms(?: \(frame \d+\), the first shown frame (\d+) ms)?")]
    private static partial Regex ShownLine();

    [GeneratedRegex(@"BootTiming: the player's values showed (\d+) ms after the process started, at frame (\d+); the longest frame until then took (\d+) ms")]
    private static partial Regex ValuesLine();

    private sealed record Figures(int Shown, int ShownFrame, int LongestBoot, int FirstShownFrame, int Values, int ValuesFrame, int LongestUntilValues);

    public static int Run(string[] args)
    {
        int runs = args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        int at = Array.IndexOf(args, "--baseline");
        string? baseline = at >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("startup: no display; run it under xvfb-run -a");
            return 2;
        }
        string? desktop = FindDesktop();
        if (desktop == null)
        {
            Console.Error.WriteLine("startup: src/Desktop/bin/Release/net10.0/Desktop.dll not found; build it first (dotnet build src/Desktop -c Release)");
            return 2;
        }
        if (baseline != null && !File.Exists(baseline))
        {
            Console.Error.WriteLine($"startup: the baseline {baseline} does not exist");
            return 2;
        }
        var builds = baseline == null ? new[] { ("this build", desktop) } : new[] { ("baseline", baseline), ("this build", desktop) };
        var figures = builds.Select(_ => new List<Figures>()).ToArray();
        // Each build keeps one cache folder across its starts (a returning player's machine); each start gets a fresh
        // data folder (a new player on a new database). The first start fills the cache and is shown apart.
        string[] caches = builds.Select(_ => Path.Combine(Path.GetTempPath(), "fennick-startup-cache-" + Guid.NewGuid().ToString("N"))).ToArray();
        try
        {
            for (int b = 0; b < builds.Length; b++)
            {
                Figures? first = RunOnce(builds[b].Item2, caches[b]);
                if (first == null)
                {
                    Console.Error.WriteLine($"startup: {builds[b].Item1}, the first start logged no boot timing");
                    return 1;
                }
                Console.WriteLine($"{builds[b].Item1}, first start (empty cache): {Describe(first)}");
            }
            return Measure(runs, builds, caches, figures);
        }
        finally
        {
            foreach (string cache in caches.Where(Directory.Exists))
                Directory.Delete(cache, recursive: true);
        }
    }

    private static int Measure(int runs, (string, string)[] builds, string[] caches, List<Figures>[] figures)
    {
        for (int run = 0; run < runs; run++)
        {
            for (int b = 0; b < builds.Length; b++)
            {
                Figures? f = RunOnce(builds[b].Item2, caches[b]);
                if (f == null)
                {
                    Console.Error.WriteLine($"startup: {builds[b].Item1}, run {run + 1} logged no boot timing");
                    return 1;
                }
                figures[b].Add(f);
                Console.WriteLine($"{builds[b].Item1}, run {run + 1}: {Describe(f)}");
            }
        }
        for (int b = 0; b < builds.Length; b++)
        {
            var list = figures[b];
            Console.WriteLine($"{builds[b].Item1}, median of {runs}: the first menu frame with the player's values at {Median(list, f => f.Values)} ms "
                + $"(shown at {Median(list, f => f.Shown)} ms), longest boot frame {Median(list, f => f.LongestBoot)} ms, "
                + $"first shown frame {Median(list, f => f.FirstShownFrame)} ms, longest frame until the values {Median(list, f => f.LongestUntilValues)} ms");
        }
        return 0;
    }

    private static string Describe(Figures f) =>
        $"shown at {f.Shown} ms (frame {f.ShownFrame}), the player's values at {f.Values} ms (frame {f.ValuesFrame}); "
        + $"longest boot frame {f.LongestBoot} ms, first shown frame {f.FirstShownFrame} ms, longest frame until the values {f.LongestUntilValues} ms";

    private static Figures? RunOnce(string desktop, string cache)
    {
        string data = Path.Combine(Path.GetTempPath(), "fennick-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // a screenshot without a frame count ends the run the frame after the player's values first show, however
            // late the backend's document comes
            foreach (string a in new[] { desktop, "--screenshot", Path.Combine(data, "shown.png"), "--verbose" })
                start.ArgumentList.Add(a);
            start.Environment["HOME"] = data;
            start.Environment["XDG_DATA_HOME"] = data;
            start.Environment["XDG_CACHE_HOME"] = cache;
            using var process = Process.Start(start)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            string output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            System.Text.RegularExpressions.Match shown = ShownLine().Match(output);
            if (!shown.Success)
                return null;
            int Group(System.Text.RegularExpressions.Match m, int i) => int.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
            int shownAt = Group(shown, 1), shownFrame = Group(shown, 2), longestBoot = Group(shown, 3);
            int firstShown = shown.Groups[4].Success ? Group(shown, 4) : -1;
            System.Text.RegularExpressions.Match values = ValuesLine().Match(output);
            if (values.Success)
                return new Figures(shownAt, shownFrame, longestBoot, firstShown, Group(values, 1), Group(values, 2), Group(values, 3));
            // An earlier build logs no line of its own for the values: it showed them with the game (its document
            // was applied before the menu loaded). A build that does and logged none never showed them.
            return firstShown < 0 ? new Figures(shownAt, shownFrame, longestBoot, firstShown, shownAt, shownFrame, longestBoot) : null;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static int Median(List<Figures> values, Func<Figures, int> figure)
    {
        var sorted = values.Select(figure).Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static string? FindDesktop()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Fennick.slnx")))
            {
                string path = Path.Combine(dir.FullName, "src", "Desktop", "bin", "Release", "net10.0", "Desktop.dll");
                return File.Exists(path) ? path : null;
            }
        }
        return null;
    }
}
