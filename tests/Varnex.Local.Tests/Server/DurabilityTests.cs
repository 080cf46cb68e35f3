/*
 * Checks what the storage keeps when the process is killed, when the database file is damaged and
 * when its place cannot be used. The kill test runs the command loop in a child process, reads its
 * acks, kills it and then opens the database itself through Database and AccountStore. The other
 * tests run the library in the test process through Harness. Where a test needs a bad database, it
 * puts it in the directory between the harness's construction and its Start.
 */
using System.Globalization;
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server;
using Varnex.Local.Server.Storage;

namespace Varnex.Local.Tests.Server;

/// <summary>What survives a killed process and a damaged file.</summary>
public class DurabilityTests
{
    [Fact]
    public void AProcessKilledInAStreamOfCommandsLosesNoAnsweredChangeAndLeavesASoundDatabase()
    {
        using var harness = new Harness();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Varnex.Local.Child.dll"));
        start.ArgumentList.Add(harness.Directory);
        start.ArgumentList.Add(harness.Key);
        long acked = -1;
        using (var child = Process.Start(start)!)
        {
            // Standard error is redirected, so it has to be read: a full pipe would block the
            // child in a write, and the loop below would wait for acks that no longer come.
            child.ErrorDataReceived += (_, _) => { };
            child.BeginErrorReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(60);
            // Ends at ack 40, at the deadline or when the child closes its output and ReadLine
            // gives null; the assertion after the kill tells the first from the others. Acks count
            // from 0, so ack 40 means 41 answered commands.
            while (acked < 40 && DateTime.UtcNow < deadline && child.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith("ack ", StringComparison.Ordinal))
                {
                    acked = long.Parse(line[4..], CultureInfo.InvariantCulture);
                }
            }
            // SIGKILL: no chance to finish the command in flight or to close the database.
            child.Kill();
            child.WaitForExit();
        }
        Assert.True(acked >= 40, $"only {acked + 1} commands were answered");

        using var database = Database.Open(Path.Combine(harness.Directory, DataLocation.DatabaseName), e => Assert.Fail(e));
        Assert.Equal("ok", database.Scalar("PRAGMA integrity_check"));
        var store = new AccountStore(database);
        var account = Assert.Single(store.Accounts());
        // The account began at revision 1; command n made revision n + 2.
        var committed = account.Revision - 2;
        // More may be stored than was read here, because the child runs on until the kill, but
        // never less. With ack 40 the stored revision must be at least 42.
        Assert.True(committed >= acked, $"answered {acked}, stored {committed}");
        var chars = store.LoadDocument(null, account.Id)!.Value.Document["mtchStp"]!["chars"]!;
        // Payload depends on the command's number, so the last stored command's characters can be
        // made again here and compared.
        Assert.Equal(JToken.Parse(Varnex.Local.Child.Program.Payload(committed))["chars"]!.ToString(), chars.ToString());
    }

    [Fact]
    public void TheStorageRunsWithFullSyncAndTheWalJournal()
    {
        using var harness = new Harness();
        harness.Start();
        Harness.Pump(0);

        // The library's own connection is asked, because SQLite keeps the synchronous setting per
        // connection and not in the file.
        var database = Varnex.Abi.Exports.Library.Backend.Store.Database;
        // 2 is FULL: an answered command is on the disk before its answer leaves.
        Assert.Equal(2L, database.Scalar("PRAGMA synchronous"));
        Assert.Equal("wal", database.Scalar("PRAGMA journal_mode"));
    }

    [Fact]
    public void ADatabaseThatCannotBeOpenedIsMovedAsideReportedAndReplaced()
    {
        using var harness = new Harness();
        var path = Path.Combine(harness.Directory, DataLocation.DatabaseName);
        File.WriteAllText(path, "this is not a database, but somebody's data all the same");
        harness.Start();

        Harness.Pump(0);

        Assert.Contains(Harness.Lines, l => l.Contains("is damaged") && l.Contains(".broken-"));
        var aside = Assert.Single(Directory.GetFiles(harness.Directory, "backend.db.broken-*"));
        Assert.StartsWith("this is not a database", File.ReadAllText(aside));
        Assert.Equal("document+session", Harness.Events.Last());
        // Pooled connections can hold the file open, which on some systems would stop the harness
        // from deleting its directory.
        SqliteConnection.ClearAllPools();
    }

    [Fact]
    public void ADataDirectoryThatCannotBeUsedMakesCommandsFailAsUnableToConnectAndTheStartGoesOn()
    {
        using var harness = new Harness();
        // The database's place is taken by a folder: neither it nor a moved-aside copy can be opened.
        Directory.CreateDirectory(Path.Combine(harness.Directory, DataLocation.DatabaseName));
        harness.Start();

        Harness.Pump(0);
        // With no storage the command must still come back through the fail callback.
        var id = Harness.Send("getbonuses", null);
        Harness.Pump(float.NaN);
        Harness.Pump(float.PositiveInfinity);

        Assert.Equal(10u, Harness.Failures[id]);
        Assert.Contains("start", Harness.Events);
        Assert.Empty(Harness.Documents);
        Assert.Contains(Harness.Lines, l => l.Contains("cannot be used"));
        Assert.Equal(0, Varnex.Abi.Exports.Faults);
    }
}
