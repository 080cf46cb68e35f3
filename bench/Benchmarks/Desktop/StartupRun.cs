using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Benchmarks.Desktop;

/// <summary>
/// Starts the built desktop game several times, each on a fresh data folder, and reads what its boot timing logged:
/// when the game first showed after the process started, and the longest frame of the boot screen. Prints each run
/// and the medians. Needs a display (xvfb-run) and a Release build of src/Desktop.
/// Run: xvfb-run -a dotnet run -c Release --project bench/Benchmarks -- startup [runs]
/// </summary>
public static partial class StartupRun
{
    [GeneratedRegex(@"BootTiming: the game showed (\d+) ms after the process started, at frame (\d+); the longest boot frame took (\d+) ms")]
    private static partial Regex TimingLine();

    public static int Run(string[] args)
    {
        int runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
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
        var shown = new List<int>();
        var longest = new List<int>();
        for (int run = 0; run < runs; run++)
        {
            string data = Path.Combine(Path.GetTempPath(), "fennick-startup-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            try
            {
                var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (string a in new[] { desktop, "--frames", "30", "--verbose" })
                    start.ArgumentList.Add(a);
                start.Environment["HOME"] = data;
                start.Environment["XDG_DATA_HOME"] = data;
                using var process = Process.Start(start)!;
                process.ErrorDataReceived += (_, _) => { };
                process.BeginErrorReadLine();
                string output = process.StandardOutput.ReadToEnd();
                process.WaitForExit();
                System.Text.RegularExpressions.Match m = TimingLine().Match(output);
                if (!m.Success)
                {
                    Console.Error.WriteLine($"startup: run {run + 1} logged no boot timing (exit {process.ExitCode})");
                    return 1;
                }
                shown.Add(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                longest.Add(int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
                Console.WriteLine($"run {run + 1}: shown at {shown[^1]} ms (frame {m.Groups[2].Value}), longest boot frame {longest[^1]} ms");
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }
        Console.WriteLine($"median of {runs}: shown at {Median(shown)} ms, longest boot frame {Median(longest)} ms");
        return 0;
    }

    private static int Median(List<int> values)
    {
        var sorted = values.Order().ToList();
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
