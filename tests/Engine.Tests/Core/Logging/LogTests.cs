/*
 * Tests the static Log class: which lines it writes, what a capture records, how the file sink
 * rolls over, and how registered secrets are masked. Log keeps its levels, muted channels, sinks
 * and secrets for the whole process, so a test that changes them must put them back. Dispose
 * resets the file sink, both levels and channel 7 after each test, while the console switch and
 * the secrets are restored in the finally blocks of the tests that touch them. File tests turn the
 * sink off before they read the file.
 */
using Engine;

namespace Engine.Tests.Core.Logging;

public class LogTests : IDisposable
{
    /// <summary>
    /// The test runner builds a new instance for each test, so each gets its own folder name.
    /// Nothing here creates the folder; it appears when a file sink is enabled, which is why
    /// Dispose checks that it exists.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "fennick-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The sink goes first because it may still hold a file in the folder that is deleted
        // below.
        Log.DisableFileSink();
        Log.minimumLevel = LogLevel.Debug;
        Log.consoleLevel = LogLevel.Debug;
        Log.SetChannelEnabled(7, true);
        if (Directory.Exists(m_dir))
        {
            Directory.Delete(m_dir, true);
        }
    }

    private sealed class Named : SceneComponent
    {
    }

    [Fact]
    public void ALineIsWrittenWhenASinkOrACaptureTakesIt()
    {
        Log.SetChannelEnabled(7, false);
        Log.minimumLevel = LogLevel.Info;
        Assert.False(Log.IsWritten(LogLevel.Info, 7)); // muted channel
        Assert.False(Log.IsWritten(LogLevel.Debug, 0)); // below the level
        Assert.True(Log.IsWritten(LogLevel.Info, 0));
        // An open capture overrides both filters: Debug is below Info and channel 7 is muted, yet
        // the line counts as written. Once the capture is disposed the same query is false again.
        using (Log.Capture())
        {
            Assert.True(Log.IsWritten(LogLevel.Debug, 7)); // captures take everything
        }
        Assert.False(Log.IsWritten(LogLevel.Debug, 7));
    }

    [Fact]
    public void CaptureSeesLevelsChannelsAndContext()
    {
        _ = new HeadlessHost();
        var ctx = new SceneObject("Hero").AddComponent<Named>();
        using var cap = Log.Capture();
        Log.Debug("d");
        Log.Info("i", ctx);
        Log.Warning("w");
        Log.Error("e");
        Log.Write(LogLevel.Info, 7, "on seven");
        Log.Exception(new InvalidOperationException("ex"), ctx);

        // Six calls give six lines in call order. The last is Error because Log.Exception records
        // at that level.
        Assert.Equal(new[] { LogLevel.Debug, LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Info, LogLevel.Error }, cap.Lines.Select(l => l.level));
        Assert.Equal("Hero (Named)", cap.Lines[1].context);
        Assert.Equal(7, cap.Lines[4].channel);
        Assert.StartsWith("InvalidOperationException: ex", cap.Lines[5].message);
    }

    [Fact]
    public void FileSinkRollsToDotOneAndHonoursFilters()
    {
        var path = Path.Combine(m_dir, "fennick.log");
        // Keeps the 200 lines of the loop out of the console. Dispose does not restore this
        // switch, so the finally block must.
        Log.consoleEnabled = false;
        try
        {
            Log.EnableFileSink(path, 4096);
            Log.SetChannelEnabled(7, false);
            Log.Write(LogLevel.Info, 7, "muted channel line");
            Log.minimumLevel = LogLevel.Info;
            Log.Debug("below the level");
            for (var i = 0; i < 200; i++)
            {
                Log.Info($"line {i:D3} " + new string('x', 40));
            }
        }
        finally
        {
            Log.consoleEnabled = true;
        }
        Log.DisableFileSink();
        Assert.True(new FileInfo(path).Length <= 4096);
        Assert.True(new FileInfo(path + ".1").Length <= 4096);
        var all = File.ReadAllText(path + ".1") + File.ReadAllText(path);
        Assert.Contains("line 199", all);
        Assert.DoesNotContain("muted channel line", all);
        Assert.DoesNotContain("below the level", all);
        Assert.False(File.Exists(path + ".2"));
    }

    [Fact]
    public void TheConsoleShowsWarningsAndUpWhileTheFileKeepsEveryLevel()
    {
        var path = Path.Combine(m_dir, "fennick.log");
        // Marks the lines of this test, so that anything else printed while the console is
        // redirected is filtered out below.
        var token = Guid.NewGuid().ToString("N");
        var (output, errors) = (new StringWriter(), new StringWriter());
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            // One mebibyte is far more than three lines need, so the file does not roll and holds
            // everything.
            Log.EnableFileSink(path, 1 << 20);
            Log.consoleLevel = LogLevel.Warning;
            Log.Debug($"debug {token}");
            Log.Info($"info {token}");
            Log.Warning($"warning {token}");
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
            Log.DisableFileSink();
        }
        // Both streams are joined because the test does not care which one receives the warning.
        var shown = (output + "\n" + errors).Split('\n').Where(l => l.Contains(token, StringComparison.Ordinal)).ToArray();
        Assert.Equal([$"warning {token}"], shown.Select(static l => l[(l.IndexOf("warning", StringComparison.Ordinal))..].Trim()));
        var kept = File.ReadAllText(path);
        Assert.All(new[] { "debug", "info", "warning" }, level => Assert.Contains($"{level} {token}", kept, StringComparison.Ordinal));
    }

    [Fact]
    public void RegisteredSecretsNeverReachAnySink()
    {
        var path = Path.Combine(m_dir, "fennick.log");
        const string token = "tok-3f9a77c1d2";
        Log.AddSecret(token);
        Log.consoleEnabled = false;
        try
        {
            Log.EnableFileSink(path, 1 << 20);
            using var cap = Log.Capture();
            Log.Info($"login with {token} ok");
            Log.Exception(new InvalidOperationException($"bad {token}"));
            Assert.All(cap.Lines, l => Assert.DoesNotContain(token, l.message));
            Assert.Contains("login with *** ok", cap.Lines[0].message);
        }
        finally
        {
            Log.consoleEnabled = true;
            // Secrets are held by the static Log, so one left behind would mask text in later
            // tests.
            Log.RemoveSecret(token);
        }
        Log.DisableFileSink();
        // Read only after the sink is off. The capture was checked above; this checks the same two
        // lines as they reached the disk.
        Assert.DoesNotContain(token, File.ReadAllText(path));
    }

    /// <summary>
    /// Each row gives the secrets in the order they are registered, a line, and the line expected
    /// after masking. In the overlap row "abcdef" covers characters 0 to 5 of "abcdefghi" and
    /// "defghi" covers 3 to 8, so the joined range becomes a single mask. The encoded rows cover a
    /// space as both %20 and +, and hex digits in both cases.
    /// </summary>
    [Theory]
    // a secret under four characters
    [InlineData(new[] { "pin" }, "pin=pin;", "***=***;")]
    // a shorter secret registered first must not leave the tail of a longer one
    [InlineData(new[] { "abcd", "abcdef123" }, "key abcdef123 end", "key *** end")]
    // overlapping secrets: neither part stays visible
    [InlineData(new[] { "abcdef", "defghi" }, "[abcdefghi]", "[***]")]
    // JSON-escaped and URL-encoded forms of the secret
    [InlineData(new[] { "p\"a w/&d" }, "{\"pw\":\"p\\\"a w/&d\"}", "{\"pw\":\"***\"}")]
    [InlineData(new[] { "p\"a w/&d" }, "GET /login?pw=p%22a%20w%2F%26d HTTP", "GET /login?pw=*** HTTP")]
    [InlineData(new[] { "p\"a w/&d" }, "form pw=p%22a+w%2f%26d&x=1", "form pw=***&x=1")]
    public void EverySecretIsMaskedWhateverItsLengthOrOrderOrForm(string[] secrets, string line, string expected)
    {
        try
        {
            foreach (var s in secrets)
            {
                Log.AddSecret(s);
            }
            using var cap = Log.Capture();
            Log.Info(line);
            Assert.Equal(expected, cap.Lines.Single().message);
        }
        finally
        {
            foreach (var s in secrets)
            {
                Log.RemoveSecret(s);
            }
        }
    }
}
