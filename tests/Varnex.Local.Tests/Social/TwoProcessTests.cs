/*
 * Runs players as child processes that share nothing here but a temporary data directory and the
 * key loaded from it, then judges them by their replies, their collected events and the rows left
 * in SQLite. The first test alternates commands and pumps between two live players and compares
 * both complete event lists. The second kills one player in mid-stream, inspects the database
 * directly, then starts the same player again on the same files. xUnit builds a new instance for
 * each test, so the tests never see each other's directory.
 */
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server;
using Varnex.Local.Server.Storage;

namespace Varnex.Local.Tests.Social;

/// <summary>Two players in two processes over one data directory: the chat and the squad reach each of them once, in order.</summary>
public class TwoProcessTests : IDisposable
{
    private readonly string m_directory = Directory.CreateTempSubdirectory("varnex-two-").FullName;

    public void Dispose()
    {
        // Pooled connections can keep the database file open after they are disposed, which would
        // block the delete on Windows. If the delete still fails with an IOException, the
        // directory stays behind and the test result is unaffected.
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(m_directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Sets the balance by rewriting the player's stored document in one transaction, moving its
    /// revision up by one. The player must already have a document, otherwise Value throws.
    /// </summary>
    private void Grant(string player, string currency, long amount)
    {
        using var database = Database.Open(Path.Combine(m_directory, DataLocation.DatabaseName), e => Assert.Fail(e));
        var store = new AccountStore(database);
        using var transaction = database.Begin();
        var (document, revision) = store.LoadDocument(transaction, player)!.Value;
        document[currency] = amount;
        store.SaveDocument(transaction, player, document, revision + 1, 0);
        transaction.Commit();
    }

    [Fact]
    public void AnInvitationPostsEachWayALeaveAndASquadsStepsArriveOnceInOrderAtTheRightPlayer()
    {
        var key = SecretKey.Load(m_directory);
        using var p1 = new ChildPlayer(m_directory, key, "p1");
        using var p2 = new ChildPlayer(m_directory, key, "p2");

        var room = p1.Ok("posttochat", new { pid = "p2", rpl = "P1", type = 1 }).Value<string>("rid")!;
        p2.Pump();
        p1.Step(new { watch = room });
        p2.Step(new { watch = room });
        p2.Ok("posttochat", new { rid = room, rpl = "P2", type = 2 });
        p1.Pump();
        p1.Ok("posttochat", new { rid = room, msg = "hi from p1" });
        p2.Pump();
        p2.Ok("posttochat", new { rid = room, msg = "hi from p2" });
        p1.Pump();
        p1.Ok("posttochat", new { rid = room, rpl = "P1", type = 4 });
        p1.Ok("leaveprivate", new { rid = room });
        p2.Pump();

        var posts = (JArray)p2.Ok("getroomposts", new { rid = room, start = 0, end = 2 })["posts"]!;
        // Indexes 0 to 2 come back, so the end is inclusive. Index 0 is p1's invitation (type 1)
        // and index 1 is p2's answer (type 2). Index 2 has type 0 and came with that same answer,
        // which is why "hi from p1" gets index 3 below.
        Assert.Equal(new[] { 1, 2, 0 }, posts.Select(p => JArray.Parse(p.Value<string>("data")!)[5]!.Value<int>()));

        Grant("p1", "diamond", 150);
        var squad = p1.Ok("createsquad", new { name = "Owls", access = 1, crest = 1, desc = "night" }).Value<string>("_id")!;
        Assert.Null(p2.Ok("requestjoin", new { sqid = squad })["_id"]);
        p1.Ok("requestjoin", new { pid = "p2" });
        p2.Pump();
        p1.Ok("changerole", new { playerId = "p2", role = 3 });
        Assert.Equal("p2", p1.Ok("leavesquad", new { playerId = "p2" }).Value<string>("playerId"));
        p2.Pump();
        // Relies on the squad's room being last in p1's list.
        var squadRoom = p1.Ok("roomlist", new { player = "p1" }, builtIn: true)["rooms"]!.Values<string>().Last();

        // Whole lists are compared, so a lost, repeated or reordered event fails. Only p1 left the
        // private room, so only p1 sees it close with 0; for the squad's room it is p2, whom p1
        // removed.
        Assert.Equal(new[]
        {
            $"discover {room} 1",
            $"post {room} 1 p2 ", $"post {room} 2 p2 ",
            $"post {room} 3 p1 hi from p1",
            $"post {room} 4 p2 hi from p2",
            $"post {room} 5 p1 ",
            $"discover {room} 0",
            $"discover {squadRoom} 1",
        }, p1.Events);
        Assert.Equal(new[]
        {
            $"discover {room} 1",
            $"post {room} 1 p2 ", $"post {room} 2 p2 ",
            $"post {room} 3 p1 hi from p1",
            $"post {room} 4 p2 hi from p2",
            $"post {room} 5 p1 ",
            $"discover {squadRoom} 1",
            $"discover {squadRoom} 0",
        }, p2.Events);
        Assert.Empty((JObject)p2.Ok("getsquadmemb", new { sqid = squad, pid = "p2" }));
    }

    [Fact]
    public void AProcessKilledDuringAStreamOfPostsLeavesEveryPostInItsRoomAndTheIndexesGoOn()
    {
        var key = SecretKey.Load(m_directory);
        string room;
        // Starts below the first index, 0, so that no answer at all also fails the check after the
        // loop.
        long answered = -1;
        using (var p1 = new ChildPlayer(m_directory, key, "p1"))
        {
            using (var p2 = new ChildPlayer(m_directory, key, "p2"))
            {
                room = p1.Ok("posttochat", new { pid = "p2", type = 1 }).Value<string>("rid")!;
                p2.Ok("posttochat", new { rid = room, type = 2 });
            }
            p1.StartStream(room, 100_000);
            // Ends once index 60 is answered or the output runs out; lines without an index are
            // skipped.
            while (answered < 60 && p1.ReadLine() is { } line)
            {
                if (JObject.Parse(line)["data"]?["i"] is { } index)
                {
                    answered = index.Value<long>();
                }
            }
            // SIGKILL in the middle of the stream: no chance to finish the post in flight.
            p1.Kill();
        }
        Assert.True(answered >= 60, $"only up to index {answered} was answered");

        using (var database = Database.Open(Path.Combine(m_directory, DataLocation.DatabaseName), e => Assert.Fail(e)))
        {
            Assert.Equal("ok", database.Scalar("PRAGMA integrity_check"));
            Assert.Equal(0L, database.Scalar("SELECT COUNT(*) FROM posts WHERE room NOT IN (SELECT id FROM rooms)"));
            Assert.Equal(0L, database.Scalar("SELECT COUNT(*) FROM posts p WHERE NOT EXISTS (SELECT 1 FROM social_events e WHERE e.seq = p.seq AND e.room = p.room)"));
            var stored = (long)database.Scalar("SELECT MAX(idx) FROM posts WHERE room = $r", null, ("$r", room))!;
            // A post may be stored before its answer is read, so stored can exceed answered but
            // must not fall below it.
            Assert.True(stored >= answered);
            // Indexes start at 0, so a highest index of 75 needs exactly 76 rows; a gap would give
            // fewer.
            Assert.Equal(stored + 1, database.Scalar("SELECT COUNT(*) FROM posts WHERE room = $r", null, ("$r", room)));
        }
        SqliteConnection.ClearAllPools();

        using var again = new ChildPlayer(m_directory, key, "p1");
        var next = again.Ok("posttochat", new { rid = room, msg = "after the crash" }).Value<long>("i");
        var length = again.Ok("getroomlength", new { rid = room }).Value<long>("length");
        // The new post must take the room's last index: with 76 posts stored it gets 76 and the
        // length becomes 77.
        Assert.Equal(length - 1, next);
        Assert.True(next > answered);
    }
}
