/*
 * Tests StoredSettings, a static key and value store saved to one JSON file: types and defaults,
 * damaged files, odd texts, and saves cut short by a killed process. Each test works in its own
 * temporary folder, and Dispose moves the store back to memory before deleting it. Calling UseFile
 * again on the same path reloads from disk, which stands in for a restart. Where a real second
 * process is needed, ProbeStart launches this test assembly as a program, whose entry point is
 * SettingsProbe.Main.
 */
using System.Globalization;
using System.Diagnostics;
using Engine;

namespace Engine.Tests.Core.Settings;

public class StoredSettingsTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "fennick-settings-" + Guid.NewGuid().ToString("N"));
    private readonly string m_file;

    public StoredSettingsTests()
    {
        // Created up front because some tests write the file themselves, and the watcher in the
        // kill test needs an existing folder.
        Directory.CreateDirectory(m_dir);
        m_file = Path.Combine(m_dir, "settings.json");
        _ = new HeadlessHost();
    }

    public void Dispose()
    {
        // The store is static and would otherwise keep pointing at a file in the folder deleted
        // next.
        StoredSettings.UseMemory();
        Directory.Delete(m_dir, true);
    }

    /// <summary>
    /// Builds the command "dotnet &lt;test assembly&gt; settings-probe &lt;args&gt;". The first
    /// argument after the probe's name must be the settings file, followed by the mode.
    /// </summary>
    private static ProcessStartInfo ProbeStart(params string[] args)
    {
        // Uses the running dotnet executable when the tests run under it, so the probe gets the
        // same installation. Under any other executable it falls back to the dotnet found on the
        // path.
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(SettingsProbe).Assembly.Location);
        psi.ArgumentList.Add("settings-probe");
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        // Points the probe's data directory at the temporary folder, away from the user's own
        // data.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "fennick-probe-data");
        return psi;
    }

    private static string RunProbe(params string[] args)
    {
        using var proc = Process.Start(ProbeStart(args))!;
        // Reads the output to its end before waiting, since a child blocked on a full pipe would
        // not exit.
        var output = proc.StandardOutput.ReadToEnd();
        var errors = proc.StandardError.ReadToEnd();
        Assert.True(proc.WaitForExit(60_000), "the probe did not exit");
        Assert.True(proc.ExitCode == 0, $"probe failed ({proc.ExitCode}): {errors}");
        return output;
    }

    [Fact]
    public void ValuesSavedByOneProcessAreReadByAnotherAndUnsavedOnesAreNot()
    {
        // The probe sets "probe.unsaved" after its Save and then exits, so that key must not be in
        // the file.
        RunProbe(m_file, "write");
        StoredSettings.UseFile(m_file);
        Assert.Equal(7, StoredSettings.GetInt("probe.int"));
        Assert.Equal(2.5f, StoredSettings.GetFloat("probe.float"));
        Assert.Equal("from the probe", StoredSettings.GetString("probe.string"));
        Assert.False(StoredSettings.HasKey("probe.unsaved"));

        StoredSettings.SetInt("gold", 42);
        StoredSettings.SetFloat("volume", 0.1f);
        // Has path separators and quotes on purpose: a key must be treated as plain text and not
        // become part of a file name.
        StoredSettings.SetString("nick/../../etc", "Ana \"the\" best");
        StoredSettings.Save();
        StoredSettings.SetInt("unsaved", 1);

        var seen = RunProbe(m_file, "read", "gold", "volume", "nick/../../etc", "unsaved");
        Assert.Contains("gold=42|", seen);
        // The probe prints each key as int|float|string, with a default for every type the key
        // does not hold. A float therefore shows int.MinValue first and then 0.1, and the text
        // below shows int.MinValue, NaN and then its value.
        Assert.Contains("volume=-2147483648|0.1|", seen);
        Assert.Contains("nick/../../etc=-2147483648|NaN|Ana \"the\" best", seen);
        Assert.Contains("unsaved=<missing>", seen);
        // keys stay inside the one file
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(m_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void FreshLoadKeepsTypesAndDefaultsAndDeletes()
    {
        StoredSettings.UseFile(m_file);
        StoredSettings.SetInt("a", int.MinValue);
        StoredSettings.SetFloat("f", float.MaxValue);
        // An empty string is a stored value: the key must exist after the reload and must not give
        // way to the default.
        StoredSettings.SetString("s", "");
        StoredSettings.SetString("gone", "x");
        StoredSettings.DeleteKey("gone");
        StoredSettings.Save();

        // Drops what is in memory and reads the file again, so the checks below see only what was
        // saved.
        StoredSettings.UseFile(m_file);
        Assert.Equal(int.MinValue, StoredSettings.GetInt("a", 5));
        Assert.Equal(float.MaxValue, StoredSettings.GetFloat("f"));
        Assert.True(StoredSettings.HasKey("s"));
        Assert.Equal("", StoredSettings.GetString("s", "default"));
        Assert.False(StoredSettings.HasKey("gone"));
        // a key read with another type reads as the default
        Assert.Equal(9, StoredSettings.GetInt("s", 9));
        Assert.Equal("d", StoredSettings.GetString("a", "d"));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("not json")]
    [InlineData("wrong shape")]
    public void DamagedFileGivesAnEmptyStoreAndALoggedError(string damage)
    {
        // A valid file is saved first so that the truncated case cuts real content in half.
        StoredSettings.UseFile(m_file);
        StoredSettings.SetInt("gold", 42);
        StoredSettings.Save();
        var text = File.ReadAllText(m_file);
        // Three kinds of damage: JSON that stops midway, bytes that are not JSON, and valid JSON
        // whose root is an array instead of an object.
        File.WriteAllText(m_file, damage switch
        {
            "truncated" => text[..(text.Length / 2)],
            "not json" => "\0\0garbage",
            _ => "[1, 2, 3]",
        });

        using var log = Log.Capture();
        StoredSettings.UseFile(m_file);
        Assert.False(StoredSettings.HasKey("gold"));
        Assert.Contains(log.Errors, l => l.message.StartsWith("StoredSettings.Load:", StringComparison.Ordinal) && l.message.Contains("damaged"));
        // the damaged file is kept aside, and the store still works
        Assert.True(File.Exists(m_file + ".damaged"));
        // Saving to the same path after the damage shows that the store can be used again and is
        // not stuck on the error.
        StoredSettings.SetInt("gold", 1);
        StoredSettings.Save();
        StoredSettings.UseFile(m_file);
        Assert.Equal(1, StoredSettings.GetInt("gold"));
    }

    [Fact]
    public void BadSingleValueIsSkippedAndTheRestKept()
    {
        // Holds three bad values: 99999999999 is above int.MaxValue (2147483647), "text" is a
        // string among the ints, and "n" is a number among the strings. Each is logged by itself,
        // which gives the three errors counted below.
        File.WriteAllText(m_file, "{\"ints\":{\"ok\":3,\"big\":99999999999,\"text\":\"x\"},\"strings\":{\"s\":\"v\",\"n\":5}}");
        using var log = Log.Capture();
        StoredSettings.UseFile(m_file);
        Assert.Equal(3, StoredSettings.GetInt("ok"));
        Assert.Equal("v", StoredSettings.GetString("s"));
        Assert.False(StoredSettings.HasKey("big"));
        Assert.False(StoredSettings.HasKey("n"));
        Assert.Equal(3, log.Errors.Count());
    }

    [Fact]
    public void DefaultFileIsInTheDataDirectory()
    {
        var data = Path.Combine(m_dir, "xdg");
        Application.SetDataPath(Path.Combine(data, Application.DataFolderName));
        StoredSettings.UseDefaultFile();
        StoredSettings.SetInt("x", 1);
        StoredSettings.Save();
        Assert.True(File.Exists(Path.Combine(data, "fennick", "settings.json")));
        // A save goes through a ".tmp" file next to the target, and none may remain after it
        // succeeds.
        Assert.False(File.Exists(Path.Combine(data, "fennick", "settings.json.tmp")));
    }

    /// <summary>
    /// Returns null when the saver has closed its output, which ends the reading loop. A saver that
    /// is silent beyond the limit fails the test instead of hanging it.
    /// </summary>
    private static string? ReadLineWithin(Process proc, TimeSpan limit)
    {
        var read = proc.StandardOutput.ReadLineAsync();
        Assert.True(read.Wait(limit), "the saver reported nothing");
        return read.Result;
    }

    [Fact]
    public void AProcessKilledWhileSavingLeavesTheOldOrTheNewFileNeverADamagedOne()
    {
        // each round lets the saver report a few saves, then kills it as soon as the next save touches the folder,
        // which is while it writes
        const int rounds = 8;
        var lastSeen = 0;
        for (var round = 0; round < rounds; round++)
        {
            int reported;
            using (var proc = Process.Start(ProbeStart(m_file, "save-loop"))!)
            using (var watcher = new FileSystemWatcher(m_dir) { IncludeSubdirectories = false })
            {
                // Goes 1, 2, 3, 1, 2, 3, 1, 2 over the eight rounds, so the kill falls after a
                // differing number of saves.
                var wanted = 1 + round % 3;
                reported = 0;
                try
                {
                    // every wait is bounded, and a failing round still kills the saver
                    while (reported < wanted && ReadLineWithin(proc, TimeSpan.FromSeconds(60)) is { } line)
                    {
                        Assert.StartsWith("saved ", line);
                        reported = int.Parse(line["saved ".Length..], CultureInfo.InvariantCulture);
                    }
                    // Blocks until something changes in the folder. One value in each save has
                    // over four million characters, so the saver is likely to be still writing
                    // when it is killed.
                    var change = watcher.WaitForChanged(WatcherChangeTypes.All, 60_000);
                    proc.Kill();
                    // Checked after the kill, so a failure here does not leave the saver running.
                    Assert.False(change.TimedOut, "the saver never saved again");
                    Assert.True(proc.WaitForExit(60_000), "the saver did not die");
                    // Fewer reports than wanted means the saver's output ended early, so its error
                    // text goes into the message.
                    Assert.True(reported >= wanted, $"the saver stopped early: {proc.StandardError.ReadToEnd()}");
                }
                finally
                {
                    if (!proc.HasExited)
                    {
                        proc.Kill();
                    }
                }
            }

            using var log = Log.Capture();
            // Loads the file in this process only after the saver is dead, so nothing else is
            // writing to it.
            StoredSettings.UseFile(m_file);
            Assert.Empty(log.Errors);
            // the saver restarts from generation 1 each round: the file holds the last save reported or the one after it
            var generation = StoredSettings.GetString("loop.1") is { Length: > 0 } g ? int.Parse(g["generation ".Length..], CultureInfo.InvariantCulture) : -1;
            // If three saves were reported, the file holds save 3 when the kill came before the
            // new file took its place, and save 4 when it came after. The number comes from
            // "loop.1", whose value is short; a missing key gives -1 and fails here, since at
            // least one save was reported.
            Assert.InRange(generation, reported, reported + 1);
            for (var k = 0; k < SettingsProbe.LoopKeys; k++)
            {
                // All keys must come from the same save, as a mix would mean a half-written file
                // was accepted. Comparing inside Assert.True keeps the huge value of key 0 out of
                // the failure message.
                Assert.True(StoredSettings.GetString($"loop.{k}") == SettingsProbe.LoopValue(generation, k), $"round {round}: key {k} is not from save {generation}");
            }
            // The killed save may have left its temporary file behind; the load above must have
            // removed it.
            Assert.False(File.Exists(m_file + ".tmp"));
            lastSeen = generation;
        }
        Assert.True(lastSeen > 0);
    }

    /// <summary>
    /// The first three look like dates, which some JSON readers turn into date values and write
    /// back differently. The last mixes scripts and a surrogate pair. Each is tried both as a value
    /// and as a key.
    /// </summary>
    [Theory]
    [InlineData("2024-01-01T00:00:00Z")]
    [InlineData("/Date(0)/")]
    [InlineData("2024-01-01")]
    [InlineData("Сниппер ✓ \\ud83d\\ude00")]
    public void TextsSurviveARestartUnchanged(string escaped)
    {
        var text = System.Text.RegularExpressions.Regex.Unescape(escaped);
        StoredSettings.UseFile(m_file);
        StoredSettings.SetString("text", text);
        StoredSettings.SetString(text, "as a key");
        StoredSettings.Save();

        using var log = Log.Capture();
        StoredSettings.UseFile(m_file);
        Assert.Empty(log.Errors);
        Assert.Equal(text, StoredSettings.GetString("text", "<gone>"));
        Assert.Equal("as a key", StoredSettings.GetString(text, "<gone>"));
    }

    /// <summary>
    /// Half a surrogate pair cannot be written as valid UTF-8, so storing it would change the text.
    /// The rows have a high half without its partner, a low half first, and a high half at the very
    /// end.
    /// </summary>
    [Theory]
    [InlineData("half \\ud800 of a pair", true)]
    [InlineData("\\udc00 low half first", true)]
    [InlineData("half \\ud800 of a pair", false)]
    [InlineData("ends on a high half \\ud83d", false)]
    public void AKeyOrValueWithHalfASurrogatePairIsRefusedWithALogLine(string escaped, bool asKey)
    {
        // The rows carry escapes that are decoded here, because attribute strings are stored as
        // UTF-8 and could not hold a lone half.
        var text = System.Text.RegularExpressions.Regex.Unescape(escaped);
        StoredSettings.UseFile(m_file);
        // Gives the key a good value first, so a refused write can be seen to leave it as it was.
        StoredSettings.SetString("kept", "before");
        using var log = Log.Capture();
        if (asKey) StoredSettings.SetString(text, "value");
        else StoredSettings.SetString("kept", text);
        StoredSettings.Save();
        StoredSettings.UseFile(m_file);
        Assert.Contains(log.Errors, l => l.message.StartsWith("StoredSettings.Set:", StringComparison.Ordinal) && l.message.Contains("half of a surrogate pair"));
        // nothing was stored in a changed form
        Assert.Equal("before", StoredSettings.GetString("kept"));
        Assert.False(StoredSettings.HasKey(text));
        // U+FFFD is what an encoder commonly puts in place of a lone half, so this checks that the
        // key was not stored in that form.
        Assert.False(StoredSettings.HasKey(text.Replace(text.First(char.IsSurrogate), '\uFFFD')));
    }

    [Fact]
    public void OneBadSectionLosesOnlyItsOwnValues()
    {
        // Only "ints" is wrong, being an array where an object is expected; the sections after it
        // must still be read.
        File.WriteAllText(m_file, "{\"version\":1,\"ints\":[1,2],\"floats\":{\"f\":1.5},\"strings\":{\"s\":\"v\"}}");
        using var log = Log.Capture();
        StoredSettings.UseFile(m_file);
        Assert.Equal(1.5f, StoredSettings.GetFloat("f"));
        Assert.Equal("v", StoredSettings.GetString("s"));
        // One error for the whole section, not one for each value in it.
        var error = Assert.Single(log.Errors);
        Assert.Contains("StoredSettings.Load: the section \"ints\" is not an object", error.message);
        // the next save drops the bad section, so the file is kept as it was
        Assert.True(File.Exists(m_file + ".damaged"));
    }

    [Fact]
    public void ATemporaryFileLeftByACrashIsRemovedAndTheSavedFileRead()
    {
        StoredSettings.UseFile(m_file);
        StoredSettings.SetInt("gold", 42);
        StoredSettings.Save();
        // Imitates a crash in the middle of a save: the real file is complete and the temporary
        // one stops partway through its JSON.
        File.WriteAllText(m_file + ".tmp", "{\"ints\":{\"gold\":");

        using var log = Log.Capture();
        StoredSettings.UseFile(m_file);
        Assert.Equal(42, StoredSettings.GetInt("gold"));
        Assert.False(File.Exists(m_file + ".tmp"));
        // Only a warning, because the last completed save is intact and nothing that was saved is
        // lost.
        Assert.Contains(log.Lines, l => l.level == LogLevel.Warning && l.message.Contains("unfinished save"));
    }
}
