/*
 * Runs the bash script that generates the protocol code and checks its exit codes and the files it
 * leaves. The constructor lays out a temporary folder like the repository, Run starts the copied
 * script in it and returns exit code and output, and Dispose deletes the folder. The tests can
 * therefore damage schema and code freely without touching the working tree.
 */
using System.Diagnostics;

namespace Game.Tests.Match.Schema;

/// <summary>The generation script, run on a copy of the repository's schema folder and tools.</summary>
public sealed class GenSchemaScriptTests : IDisposable
{
    /// <summary>
    /// xUnit makes one instance per case, so the fresh name gives each case an undamaged copy of
    /// its own.
    /// </summary>
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "gen-schema-" + Guid.NewGuid().ToString("N"));
    private readonly string m_Generated;

    public GenSchemaScriptTests()
    {
        string repository = RepositoryRoot();
        string schema = Path.Combine("src", "Match.Protocol", "schema");
        m_Generated = Path.Combine(m_Root, schema, "Generated");
        Directory.CreateDirectory(Path.Combine(m_Root, "tools"));
        // This also creates the schema folder above it, which the copy of match.fbs needs.
        Directory.CreateDirectory(m_Generated);
        File.Copy(Path.Combine(repository, "tools", "gen-schema.sh"), Path.Combine(m_Root, "tools", "gen-schema.sh"));
        File.Copy(Path.Combine(repository, schema, "match.fbs"), Path.Combine(m_Root, schema, "match.fbs"));
        foreach (string file in Directory.GetFiles(Path.Combine(repository, schema, "Generated")))
            File.Copy(file, Path.Combine(m_Generated, Path.GetFileName(file)));
    }

    public void Dispose() => Directory.Delete(m_Root, recursive: true);

    [Fact]
    public void TheCommittedCodeIsCurrent()
    {
        var (code, output) = Run("--check");
        // The script's output is the failure message, so a stale file is reported in the script's
        // own words.
        Assert.True(code == 0, output);
    }

    /// <summary>
    /// Three ways to be out of step: a generated file with other content, a file the schema does
    /// not yield, and a schema ahead of its code. The check must fail, a plain run must succeed,
    /// and the check must then pass.
    /// </summary>
    [Theory]
    [InlineData("edited")]
    [InlineData("extra")]
    [InlineData("schema changed")]
    public void StaleCodeFailsTheCheckAndRegenerationRepairsIt(string damage)
    {
        string pong = Path.Combine(m_Generated, "Pong.cs");
        switch (damage)
        {
            case "edited":
                // Replace changes nothing if the text is not found; the check would then pass and
                // the first assertion fail. The schema edit below relies on its text in the same
                // way.
                File.WriteAllText(pong, File.ReadAllText(pong).Replace("GetDouble", "GetFloat"));
                break;
            case "extra":
                File.WriteAllText(Path.Combine(m_Generated, "Removed.cs"), "// a type the schema no longer has\n");
                break;
            default:
                string schema = Path.Combine(m_Root, "src", "Match.Protocol", "schema", "match.fbs");
                File.WriteAllText(schema, File.ReadAllText(schema).Replace("  ping_timestamp:double;", "  ping_timestamp:double;\n  spare:int;"));
                break;
        }

        var (failed, report) = Run("--check");
        var (written, _) = Run();
        var (passed, output) = Run("--check");

        Assert.True(failed != 0, report);
        Assert.Equal(0, written);
        Assert.True(passed == 0, output);
        // Regeneration has to delete leftovers too, not only rewrite files; this matters in the
        // extra case.
        Assert.False(File.Exists(Path.Combine(m_Generated, "Removed.cs")));
    }

    [Fact]
    public void GeneratedCodeTargetsTheLinkedRuntime()
    {
        string code = File.ReadAllText(Path.Combine(m_Generated, "ServerData.cs"));

        Assert.Contains("using global::Google.FlatBuffers;", code);
        // The version is part of the method name, so code generated for another runtime version
        // would not compile against this one.
        Assert.Contains("FlatBufferConstants.FLATBUFFERS_25_2_10();", code);
        Assert.DoesNotContain("using global::FlatBuffers;", code);
    }

    private (int Code, string Output) Run(params string[] args)
    {
        var start = new ProcessStartInfo("bash") { WorkingDirectory = m_Root, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(m_Root, "tools", "gen-schema.sh"));
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both streams are read while the script runs. If they were read only after WaitForExit, a
        // full pipe could block the script and the wait would not end.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder to the first one holding Fennick.slnx; Parent is
        // null at the drive's root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Fennick.slnx")))
                return dir.FullName;
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }
}
