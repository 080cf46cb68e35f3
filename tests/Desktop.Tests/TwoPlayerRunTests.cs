/*
 * Starts two real desktop processes on one temporary data directory and, once both have exited,
 * checks which files each left behind and which accounts the shared database lists. A separate
 * theory passes bad player ids straight to the option parser and starts no process.
 */
namespace Desktop.Tests;

/// <summary>Two desktops with --player on one data directory: each keeps its own settings and log, both share one backend.</summary>
public class TwoPlayerRunTests
{
    /// <summary>
    /// The variable is set for the child process, so its data lands under the temporary directory,
    /// where the test looks for a fennick folder.
    /// </summary>
    private static DesktopProcess Start(string data, string player, string shot) =>
        DesktopProcess.Start(CommandLineRunTests.Window("--screenshot", shot, "--player", player), new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data });

    [Fact]
    public void TwoPlayersKeepTheirOwnSettingsAndLogsAndShareOneDatabase()
    {
        var data = Path.Combine(Path.GetTempPath(), $"fennick-players-{Guid.NewGuid():N}");
        Directory.CreateDirectory(data);
        try
        {
            // Both are started before either is waited for, so that they can overlap on the same
            // folder.
            using var first = Start(data, "p1", Path.Combine(data, "p1.png"));
            using var second = Start(data, "p2", Path.Combine(data, "p2.png"));
            foreach (var process in new[] { first, second })
            {
                var (code, _, errors) = process.WaitForEnd(notEnded: "a desktop did not end");
                Assert.True(code == 0, $"exit {code}: {errors}");
            }

            var folder = Path.Combine(data, "fennick");
            foreach (var player in new[] { "p1", "p2" })
            {
                var own = Path.Combine(folder, "players", player);
                Assert.True(File.Exists(Path.Combine(own, Engine.Log.DefaultFileName)), $"no log of {player}");
                Assert.True(File.Exists(Path.Combine(own, Engine.StoredSettings.DefaultFileName)), $"no stored settings of {player}");
            }
            Assert.False(File.Exists(Path.Combine(folder, Engine.StoredSettings.DefaultFileName)));
            Assert.False(File.Exists(Path.Combine(folder, Engine.Log.DefaultFileName)));
            // The search covers subfolders too, so a second database under players/p1 would fail
            // here.
            Assert.Single(Directory.GetFiles(folder, "*.db", SearchOption.AllDirectories));
            using var output = new StringWriter();
            using var errorsOut = new StringWriter();
            Assert.Equal(0, Varnex.Local.Cli.Program.Run(["accounts", "--data", folder], output, errorsOut));
            // The account is the first tab-separated column. Sorting removes any dependence on
            // which process registered first.
            var accounts = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('\t')[0]).Order();
            Assert.Equal(new[] { "p1", "p2" }, accounts);
        }
        finally
        {
            // The command line ran in this process, and pooled connections can keep the database
            // file open, which may block the delete.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Theory]
    [InlineData("../p1")]
    [InlineData("")]
    [InlineData("a/b")]
    public void APlayerIdThatIsNotASafeFolderNameIsRefused(string player)
    {
        // The id becomes a folder name under players: ../p1 would step out of it and a/b would
        // nest.
        Assert.False(DesktopOptions.TryParse(["--player", player], out _, out var error));
        Assert.Contains("--player", error, StringComparison.Ordinal);
    }
}
