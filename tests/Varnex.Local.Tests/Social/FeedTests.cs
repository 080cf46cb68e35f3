/*
 * Drives the chat subscriptions of one player, p1, through the exported C functions while a second
 * backend, p2, writes to the same data directory. The native callbacks turn each event into a line
 * of text in a static queue, and the tests compare the lines that have arrived after a pump.
 * Changes made by p2 reach p1 only when Harness.Pump runs, so each step is a write, a pump and
 * then a check. The second test does the same for the player's document, counting how many the
 * harness received.
 */
using System.Runtime.InteropServices;
using System.Collections.Concurrent;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server;
using Varnex.Local.Server.Commands;
using Varnex.Local.Tests.Server;

namespace Varnex.Local.Tests.Social;

/// <summary>Room discovery and watching through the C entry points, with another player writing over another connection.</summary>
public unsafe class FeedTests
{
    /// <summary>
    /// An UnmanagedCallersOnly method must be static, so the callbacks can't write to a test
    /// instance. The queue outlives a test for the same reason and is cleared at the start of the
    /// one that uses it.
    /// </summary>
    private static readonly ConcurrentQueue<string> s_events = new();

    [UnmanagedCallersOnly]
    private static void OnDiscovered(ulong id, byte* player, byte* room, int state)
        => s_events.Enqueue($"discover {Harness.Read(player)} {Harness.Read(room)} {state}");

    /// <summary>
    /// The content is a JSON array with the text at index 3. The time is reduced to whether it is
    /// positive, which keeps the clock out of the expected line.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void OnMessage(ulong id, byte* room, uint index, byte* author, double time, byte* content, int edited)
        => s_events.Enqueue($"post {Harness.Read(room)} {index} {Harness.Read(author)} {JArray.Parse(Harness.Read(content)!)[3]} {time > 0} {edited}");

    /// <summary>
    /// Empties the queue, so each check sees just the events since the one before, and an event
    /// delivered twice shows up as an extra line.
    /// </summary>
    private static string[] Take()
    {
        var taken = new List<string>();
        while (s_events.TryDequeue(out var line))
        {
            taken.Add(line);
        }
        return taken.ToArray();
    }

    /// <summary>
    /// Goes straight to the given backend, past the C entry points, and fails the test on a
    /// refusal; p2 acts this way while p1 goes through Harness.Send.
    /// </summary>
    private static JObject Run(LocalBackend backend, string name, object payload)
    {
        var outcome = backend.Execute(new CommandRequest { Name = name, Payload = JObject.FromObject(payload).ToString() });
        Assert.True(outcome.Ok, $"{name} refused with {outcome.Code}");
        return JObject.Parse(outcome.Answer!);
    }

    [Fact]
    public void MembershipChangesAndPostsOfWatchedRoomsArriveOnceInOrderAndAnIdlePumpAsksNothing()
    {
        s_events.Clear();
        using var harness = new Harness();
        harness.Start(social: "p1");
        Harness.Pump(0);
        // The second backend opens p1's directory with p1's key, which is what lets the two
        // players share rooms and squads.
        using var p2 = new LocalBackend(new BackendOptions { DataDirectory = harness.Directory }, (_, _) => { });
        Assert.True(p2.Start(harness.Key, "p2", "P2"));
        // The cast must repeat the native signature exactly. Neither the compiler nor the runtime
        // checks it, and a wrong parameter list would corrupt the call.
        var discover = ((delegate* unmanaged<nint, nint>)LocalExports.GetExport("Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRooms_Create"))(
            Harness.BuiltIn("Varnex_Manager_Plugins_Chat_GetDiscoverPlayerRoomsSubscription"));
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, byte*, byte*, int, void>, int, void>)
            LocalExports.GetExport("Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_OnRoomDiscovered_Register"))(discover, 1, &OnDiscovered, 0);
        ((delegate* unmanaged<nint, void>)LocalExports.GetExport("Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_WatchSelf"))(discover);
        var watch = ((delegate* unmanaged<nint, nint>)LocalExports.GetExport("Varnex_Plugins_Chat_Subscriptions_WatchRoom_Create"))(
            Harness.BuiltIn("Varnex_Manager_Plugins_Chat_GetWatchRoomSubscription"));
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, byte*, uint, byte*, double, byte*, int, void>, int, void>)
            LocalExports.GetExport("Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_OnRoomMessageChange_Register"))(watch, 2, &OnMessage, 0);
        void Watch(string entryPoint, string room)
        {
            // The room id is passed as unmanaged memory, which this function frees once the call
            // has returned.
            var text = Harness.Text(room);
            ((delegate* unmanaged<nint, byte*, void>)LocalExports.GetExport(entryPoint))(watch, text);
            System.Runtime.InteropServices.NativeMemory.Free(text);
        }

        var room = Run(p2, "posttochat", new { pid = "p1", type = 1 }).Value<string>("rid")!;
        Harness.Pump();
        Assert.Equal(new[] { $"discover p1 {room} 1" }, Take());

        // The watch starts after the invitation has been posted, so post 0 is not reported.
        // Accepting it adds posts 1 and 2 by p1 with empty text, and "hello" becomes post 3.
        Watch("Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_WatchRoom", room);
        Harness.Send("posttochat", $$"""{"rid": "{{room}}", "type": 2}""");
        Harness.Pump();
        Run(p2, "posttochat", new { rid = room, msg = "hello" });
        Harness.Pump();
        Assert.Equal(new[] { $"post {room} 1 p1  True 0", $"post {room} 2 p1  True 0", $"post {room} 3 p2 hello True 0" }, Take());

        var feed = Varnex.Abi.Exports.Library.Backend.Feed;
        // The counter is read after all events were delivered; two pumps with nothing new must
        // leave it where it was.
        var queries = feed.Queries;
        Harness.Pump();
        Harness.Pump();
        Assert.Equal(queries, feed.Queries);

        Watch("Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_UnwatchRoom", room);
        Run(p2, "posttochat", new { rid = room, msg = "anyone?" });
        Harness.Pump();
        Assert.Empty(Take());

        // Both players leave, yet one line is expected: p1 hears of his own membership ending,
        // with state 0.
        Run(p2, "leaveprivate", new { rid = room });
        Harness.Send("leaveprivate", $$"""{"rid": "{{room}}"}""");
        Harness.Pump();
        Assert.Equal(new[] { $"discover p1 {room} 0" }, Take());
        Assert.Equal(0, Varnex.Abi.Exports.Faults);
    }

    [Fact]
    public void ADocumentChangedByAnotherPlayersCommandIsSentAgainWithTheNextPump()
    {
        using var harness = new Harness();
        harness.Start(social: "p1");
        Harness.Pump(0);
        using var p2 = new LocalBackend(new BackendOptions { DataDirectory = harness.Directory }, (_, _) => { });
        Assert.True(p2.Start(harness.Key, "p2", "P2"));
        // Gives p2 the 100 diamonds a squad costs by writing his document directly. The block ends
        // the transaction before the next command needs the database.
        using (var transaction = p2.Store.Database.Begin())
        {
            var (document, revision) = p2.Store.LoadDocument(transaction, "p2")!.Value;
            document["diamond"] = 100;
            p2.Store.SaveDocument(transaction, "p2", document, revision + 1, 0);
            transaction.Commit();
        }
        var owls = Run(p2, "createsquad", new { name = "Owls", access = 0, crest = 1 }).Value<string>("_id");
        // Creating the squad changes p2's document and not p1's, so p1's count of received
        // documents must stay the same.
        var documents = Harness.Documents.Count;
        Harness.Pump();
        Assert.Equal(documents, Harness.Documents.Count);

        Harness.Send("requestjoin", new JObject { ["sqid"] = owls }.ToString());
        Harness.Pump();
        Assert.Equal(owls, Harness.LastDocument().Value<string>("squadId"));
        documents = Harness.Documents.Count;
        // p2 made the squad and may remove p1 from it. That rewrites p1's document over p2's
        // connection, and p1 must learn of it by exactly one more document, with a further pump
        // adding none.
        Run(p2, "leavesquad", new { playerId = "p1" });
        Harness.Pump();

        Assert.Equal(documents + 1, Harness.Documents.Count);
        Assert.Equal("", Harness.LastDocument().Value<string>("squadId"));
        Harness.Pump();
        Assert.Equal(documents + 1, Harness.Documents.Count);
    }
}
