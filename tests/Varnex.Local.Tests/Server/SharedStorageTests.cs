/*
 * Puts the database file under strain: two processes at once, a lock held elsewhere, damaged
 * contents and a schema version from the future. The two-process test starts its children with
 * StartChild, lets them go together through their standard input, and compares the writes they
 * acknowledged with what is stored. The remaining tests prepare the file directly through Database
 * or a raw SqliteConnection, then open it again or start the library on it. MovedAside shows
 * whether the file was judged damaged, which must happen in the damage test and in no other.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server;
using Varnex.Local.Server.Storage;

namespace Varnex.Local.Tests.Server;

/// <summary>One data directory shared by processes, and the storage failures that are not damage.</summary>
public class SharedStorageTests
{
    private static string DatabasePath(Harness harness) => Path.Combine(harness.Directory, DataLocation.DatabaseName);

    /// <summary>
    /// The pattern also catches -wal and -shm files moved along with a database, so a test that
    /// counts copies has to filter them out.
    /// </summary>
    private static string[] MovedAside(Harness harness) => Directory.GetFiles(harness.Directory, "backend.db.broken-*");

    /// <summary>
    /// Two processes open a fresh directory at the same moment (both make and migrate the database) and then write
    /// through the C entry points, each as its own account: every answered write of both is stored.
    /// FENNICK_SHARED_RUN_COMMANDS sets how many commands each sends (the review's long run: tens of thousands).
    /// </summary>
    [Fact]
    public async Task TwoProcessesOnOneDataDirectoryBothWorkAndLoseNoAnsweredWrite()
    {
        using var harness = new Harness();
        // NumberStyles.None takes digits alone: an unset variable, "-5" or "1,000" does not parse
        // and gives 150.
        var commands = int.TryParse(Environment.GetEnvironmentVariable("FENNICK_SHARED_RUN_COMMANDS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 150;
        // ToArray starts both processes here, once. Left lazy, the query would start new children
        // at each enumeration.
        var children = new[] { "first", "second" }.Select(account => StartChild(harness, commands, account)).ToArray();
        try
        {
            foreach (var child in children)
            {
                // Both children must have reported before either is let go, so that a slow process
                // start does not pull them apart.
                Assert.Equal("waiting", await child.StandardOutput.ReadLineAsync());
            }
            foreach (var child in children)
            {
                child.StandardInput.WriteLine("go");
                child.StandardInput.Flush();
            }
            using var deadline = new CancellationTokenSource(TimeSpan.FromMinutes(5));
            // Both outputs are read at the same time; reading one to its end first could leave the
            // other child stuck on a full pipe.
            var outputs = await Task.WhenAll(children.Select(c => c.StandardOutput.ReadToEndAsync(deadline.Token)));
            foreach (var (child, output) in children.Zip(outputs))
            {
                await child.WaitForExitAsync(deadline.Token);
                Assert.True(child.ExitCode == 0, output);
                // Cuts off the four characters of "ack " and parses the rest; a carriage return
                // left by the split counts as trailing white space and is accepted.
                var acks = output.Split('\n').Where(l => l.StartsWith("ack ", StringComparison.Ordinal)).Select(l => long.Parse(l[4..], CultureInfo.InvariantCulture)).ToArray();
                // The numbers must be 0 to commands - 1 in this order, so a missing, repeated or
                // swapped acknowledgement fails.
                Assert.Equal(Enumerable.Range(0, commands).Select(i => (long)i), acks);
                Assert.DoesNotContain("alert", output);
            }
        }
        finally
        {
            // After a failed assertion or the deadline a child may still be running; it is ended
            // so that it does not go on using the directory while the harness is disposed.
            foreach (var child in children)
            {
                if (!child.HasExited)
                {
                    child.Kill();
                }
                child.Dispose();
            }
        }

        Assert.Empty(MovedAside(harness));
        // The callback turns a problem reported while opening into a test failure.
        using var database = Database.Open(DatabasePath(harness), e => Assert.Fail(e));
        Assert.Equal("ok", database.Scalar("PRAGMA integrity_check"));
        Assert.Equal(Migrations.Latest, database.Version);
        // One row for each migration: a higher count would mean that both processes had recorded
        // the same one.
        Assert.Equal(Migrations.Latest, Convert.ToInt32(database.Scalar("SELECT COUNT(*) FROM schema_version"), CultureInfo.InvariantCulture));
        var store = new AccountStore(database);
        foreach (var account in new[] { "first", "second" })
        {
            // Created at revision 1; each command changes the slots (n and n + 1 differ in the lowest digit).
            Assert.Equal(1 + commands, store.Revision(null, account));
            // The last payload has index commands - 1: with 150 commands the revision is 151 and
            // the characters are those of Payload(149).
            var chars = store.LoadDocument(null, account)!.Value.Document["mtchStp"]!["chars"]!;
            Assert.Equal(JToken.Parse(Varnex.Local.Child.Program.Payload(commands - 1))["chars"]!.ToString(), chars.ToString());
        }
    }

    private static Process StartChild(Harness harness, int commands, string account)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Varnex.Local.Child.dll"));
        // The child reads these by position: directory, key, number of commands, account, and the
        // word that makes it wait for "go".
        foreach (var arg in new[] { harness.Directory, harness.Key, commands.ToString(CultureInfo.InvariantCulture), account, "wait" })
        {
            start.ArgumentList.Add(arg);
        }
        var child = Process.Start(start)!;
        // Errors are read in the background and dropped. Without a reader, a child that writes
        // many of them would block on a full pipe.
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        return child;
    }

    [Fact]
    public void ADatabaseLockedByAnotherProcessIsWaitedForAndLeftAloneWhenTheLockOutlastsTheWait()
    {
        using var harness = new Harness();
        var path = DatabasePath(harness);
        using (var made = Database.Open(path, e => Assert.Fail(e)))
        {
            new AccountStore(made).PutSetting("kept", "yes");
        }
        // Without pooling, disposing really closes the connection and so lets go of the lock.
        using (var holder = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            holder.Open();
            using (var exclusive = holder.CreateCommand())
            {
                // Back to a rollback journal, so that an exclusive lock keeps readers out too.
                exclusive.CommandText = "PRAGMA journal_mode = DELETE; BEGIN EXCLUSIVE; UPDATE settings SET value = 'yes' WHERE key = 'kept';";
                // The transaction stays open on purpose and is rolled back when the connection
                // closes; the value it writes equals the old one.
                exclusive.ExecuteNonQuery();
            }
            // One second keeps the wait short. The lock outlasts it, so opening must throw rather
            // than treat the file as damaged.
            var refused = Assert.Throws<SqliteException>(() => Database.Open(path, e => Assert.Fail(e), busyTimeoutSeconds: 1));
            Assert.Contains("locked", refused.Message);
            Assert.Empty(MovedAside(harness));
        }

        using var reopened = Database.Open(path, e => Assert.Fail(e));
        // With the lock gone the same file opens and still holds its setting.
        Assert.Equal("yes", new AccountStore(reopened).GetSetting("kept"));
    }

    [Theory]
    [InlineData("pages")]
    [InlineData("not a database")]
    public void OnlyADamagedDatabaseIsMovedAsideKeptUnderANewNameAndNamedWhereThePlayerSeesIt(string damage)
    {
        var alerts = new List<string>();
        using var harness = new Harness(options: new BackendOptions { Alert = alerts.Add });
        var path = DatabasePath(harness);
        for (var round = 0; round < 2; round++)
        {
            // Closed first: a library closing its database later would write its pages over the damage.
            LocalExports.Restart(harness.Options);
            if (damage == "pages")
            {
                using (var made = Database.Open(path, e => Assert.Fail(e)))
                {
                    // The filler makes the file longer than the 12,288 bytes reached by the damage
                    // below, so the bytes hit pages in use.
                    new AccountStore(made).PutSetting("filler", new string('x', 20_000));
                    // Moves the pages from the write-ahead log into the main file and empties the
                    // log; otherwise good copies in the log could cover the damage.
                    made.Execute("PRAGMA wal_checkpoint(TRUNCATE)");
                }
                // Scribble over the pages after the header: the file still opens, its check fails.
                using var file = new FileStream(path, FileMode.Open, FileAccess.Write);
                // Skips the first 4096 bytes, which include the SQLite header. The stream closes
                // at the end of this block, before the library opens the file.
                file.Position = 4096;
                file.Write(Enumerable.Repeat((byte)0x5A, 8192).ToArray());
            }
            else
            {
                File.WriteAllText(path, $"this is not a database, but somebody's data all the same ({round})");
            }
            LocalExports.Restart(harness.Options);
            harness.Start();
            Harness.Pump(0);
            // The player still gets a complete session, from a new database made in place of the
            // damaged one.
            Assert.Equal("document+session", Harness.Events.Last());
            LocalExports.Restart(harness.Options);
        }

        // Two damages within one second: both copies stay, under names of their own, and both were announced.
        var aside = MovedAside(harness).Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, aside.Length);
        Assert.Equal(2, alerts.Count);
        foreach (var moved in aside)
        {
            // The comma ends the path in the message. Without it, a name that is the beginning of
            // the other would match both alerts.
            Assert.Single(alerts, a => a.Contains(moved + ",", StringComparison.Ordinal) && a.Contains("kept for recovery", StringComparison.Ordinal));
            Assert.Contains(Harness.Lines, l => l.Contains(moved + ",", StringComparison.Ordinal));
        }
        if (damage != "pages")
        {
            // The old contents can be read in the moved copies, so they were kept and not
            // overwritten.
            Assert.All(aside, f => Assert.StartsWith("this is not a database", File.ReadAllText(f)));
        }
        // Pooled connections keep the file open after they are disposed; this closes the idle ones
        // before the harness goes.
        SqliteConnection.ClearAllPools();
    }

    [Fact]
    public void ADatabaseOfANewerBuildIsLeftAloneAndCommandsFailAsUnableToConnect()
    {
        using var harness = new Harness();
        var path = DatabasePath(harness);
        using (var made = Database.Open(path, e => Assert.Fail(e)))
        {
            // A version above Migrations.Latest makes the file look like one from a newer build.
            made.Execute("INSERT INTO schema_version (version) VALUES (99)");
        }
        harness.Start();
        Harness.Pump(0);
        var id = Harness.Send("getbonuses", null);
        Harness.Pump();

        // The same code as before any start: without a usable database the backend counts as out
        // of reach.
        Assert.Equal(10u, Harness.Failures[id]);
        Assert.Empty(MovedAside(harness));
        // Logged once, although both the start and a command ran into the unusable database.
        Assert.Single(Harness.Lines, l => l.Contains("cannot be used") && l.Contains("newer"));
        LocalExports.Restart();
        using var kept = new SqliteConnection($"Data Source={path};Pooling=False");
        kept.Open();
        using var read = kept.CreateCommand();
        read.CommandText = "SELECT MAX(version) FROM schema_version";
        // The row is still there, so the refused file was neither replaced nor taken back to an
        // older version.
        Assert.Equal(99L, read.ExecuteScalar());
    }
}
