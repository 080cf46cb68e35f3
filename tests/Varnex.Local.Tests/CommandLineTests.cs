/*
 * Runs the command line in process through Program.Run and checks its exit codes, messages and
 * effects on disk. Each test works on a temporary folder of its own, which is named but not
 * created, so a test can tell whether a verb made it. Run captures both output streams, and
 * Dispose removes whatever folder was left.
 */
using Varnex.Local.Cli;

namespace Varnex.Local.Tests;

/// <summary>The embedded backend's command line: a bad argument names itself and exits 2; a read-only verb makes no database.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// Only a path: the random part keeps parallel tests apart, and nothing exists there until a
    /// test or verb creates it.
    /// </summary>
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), $"fennick-cli-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
    }

    /// <summary>
    /// Passes the arguments unchanged, so tests that need a data folder add --data themselves.
    /// </summary>
    private (int Code, string Output, string Errors) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var code = Program.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Each case pairs arguments with the piece of the message that must name the culprit, whether
    /// a misspelt verb, an unknown option, a missing value or a missing option.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "Required command was not provided")]
    [InlineData(new[] { "acounts" }, "'acounts'")]
    [InlineData(new[] { "accounts", "--verbose" }, "'--verbose'")]
    [InlineData(new[] { "accounts", "--data" }, "'--data'")]
    [InlineData(new[] { "dump" }, "'--account'")]
    [InlineData(new[] { "reset", "--account" }, "'--account'")]
    [InlineData(new[] { "set-skew", "soon" }, "'soon'")]
    [InlineData(new[] { "set-skew" }, "'set-skew'")]
    public void EveryBadArgumentNamesItselfAndExitsTwo(string[] args, string named)
    {
        var (code, _, errors) = Run(args);
        Assert.Equal(Switches.BadUsage, code);
        Assert.Contains(named, errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("accounts")]
    [InlineData("dump", "--account", "1")]
    [InlineData("reset", "--account", "1")]
    public void AVerbOnAFolderWithoutADatabaseSaysSoAndCreatesNothing(params string[] verb)
    {
        var (code, _, errors) = Run([.. verb, "--data", m_Folder]);
        Assert.Equal(Switches.BadUsage, code);
        Assert.Contains($"--data {m_Folder}: no backend database there", errors, StringComparison.Ordinal);
        // Opening a database could create the folder as a side effect, so its absence proves that
        // the verb checked first.
        Assert.False(Directory.Exists(m_Folder));
    }

    /// <summary>A file, a folder nobody may write and a database of a newer build: a message naming the folder, exit 2, nothing changed.</summary>
    [Theory]
    [InlineData("a file", "set-skew", "5")]
    [InlineData("a file", "accounts")]
    [InlineData("/proc/1", "set-skew", "5")]
    [InlineData("a newer database", "accounts")]
    [InlineData("a newer database", "set-skew", "5")]
    public void ADataFolderThatCannotBeUsedIsAMessageAndExitTwo(string folder, params string[] verb)
    {
        var data = folder switch
        {
            "a file" => m_Folder,
            "a newer database" => m_Folder,
            _ => folder,
        };
        if (folder == "a file")
        {
            // Puts a plain file where the folder should be.
            File.WriteAllText(m_Folder, "somebody's file");
        }
        else if (folder == "a newer database")
        {
            // A first run creates a proper database, which is then marked with schema version 99
            // to pass for one of a newer build.
            Assert.Equal(0, Run("set-skew", "1", "--data", m_Folder).Code);
            // Disposed at the end of this block, so the database is closed again before the verb
            // under test opens it.
            using var database = Varnex.Local.Server.Storage.Database.Open(Path.Combine(m_Folder, Varnex.Local.Server.DataLocation.DatabaseName), e => Assert.Fail(e));
            database.Execute("INSERT INTO schema_version (version) VALUES (99)");
        }

        var (code, _, errors) = Run([.. verb, "--data", data]);

        Assert.Equal(Switches.BadUsage, code);
        Assert.StartsWith($"--data {data}: ", errors, StringComparison.Ordinal);
        // Stack trace lines begin this way, so the error must be a message and not a dumped
        // exception.
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
        if (folder == "a file")
        {
            Assert.Equal("somebody's file", File.ReadAllText(m_Folder));
            // Dispose deletes only directories, so the file has to be removed here.
            File.Delete(m_Folder);
        }
    }

    [Fact]
    public void SetSkewMakesTheDatabaseThatAccountsThenReads()
    {
        Assert.Equal(0, Run("set-skew", "-500", "--data", m_Folder).Code);
        var (code, output, errors) = Run("accounts", "--data", m_Folder);
        // The database exists but holds no accounts, so the listing is empty and still succeeds.
        Assert.Equal((0, "", ""), (code, output, errors));
        // A missing account in a usable database exits 1, whereas a missing database exits 2.
        Assert.Equal(1, Run("dump", "--account", "7", "--data", m_Folder).Code);
    }
}
