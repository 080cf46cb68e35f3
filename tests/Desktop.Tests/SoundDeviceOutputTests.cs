/*
 * Runs the desktop as a child process for one hidden frame and checks what it wrote to both output
 * streams. A native library writes past the managed console, so only redirecting a whole process
 * catches its lines.
 */
using System.Diagnostics;

namespace Desktop.Tests;

public class SoundDeviceOutputTests
{
    // without a sound card the sound library would print a dozen lines of its own before the engine's one warning
    [Fact]
    public async Task OpeningTheSoundDevicePrintsNothingButTheEnginesOwnLines()
    {
        var data = Path.Combine(Path.GetTempPath(), $"fennick-sound-{Guid.NewGuid():N}");
        // When the tests themselves run under dotnet that same executable is used again; otherwise
        // dotnet is looked up on the path.
        var psi = new ProcessStartInfo(Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet")
        {
            // Redirected streams and the changed environment below both require UseShellExecute to
            // be off.
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Desktop.dll"));
        foreach (var a in new[] { "--frames", "1", "--hidden", "--width", "160", "--height", "120" })
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["XDG_DATA_HOME"] = data;
        try
        {
            using var proc = Process.Start(psi)!;
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            // Both streams are read while the child runs: a full pipe would block it, and the wait
            // for its exit would last until the timeout.
            var output = proc.StandardOutput.ReadToEndAsync(timeout.Token);
            var errors = proc.StandardError.ReadToEndAsync(timeout.Token);
            await proc.WaitForExitAsync(timeout.Token);
            var text = await output + await errors;
            Assert.True(proc.ExitCode == 0, $"exit {proc.ExitCode}: {text}");
            var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
            Assert.True(lines.Count(l => l.Contains("AudioOutput", StringComparison.Ordinal)) <= 1, string.Join("\n", lines));
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, true);
            }
        }
    }
}
