/*
 * Checks when and to whom the fake delivers what a test pushes. Nothing arrives at the push
 * itself; a pump hands over what was queued before it, and what is queued meanwhile waits for the
 * next pump. The native callbacks are static and record into static lists, which have to be
 * emptied before a test relies on them.
 */
using System.Runtime.InteropServices;

namespace Game.Tests.Backend.Library;

/// <summary>The fake's pushes reach the game through the same function pointers the real library would call.</summary>
public unsafe class FakeLibraryPushTests : FakeLibraryTest
{
    private static readonly List<(nint Reference, string? Json)> s_events = new();

    /// <summary>
    /// The text is turned into a managed string during the call; a null pointer becomes a null
    /// string.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void OnEvent(nint reference, byte* json) => s_events.Add((reference, Marshal.PtrToStringUTF8((nint)json)));

    [Fact]
    public void ADocumentIsDeliveredToTheManagersCallbackInTheNextPumpOnly()
    {
        ManagerCallbacks.Create();
        Fake.PushDocument("{\"nick\":\"Сниппер\"}", sessionChanged: true);

        Assert.Empty(ManagerCallbacks.Documents);
        Pump();

        Assert.Equal(new[] { ((string?)"{\"nick\":\"Сниппер\"}", true) }, ManagerCallbacks.Documents);
        Varnex.Native.Varnex_Manager_Release();
    }

    [Fact]
    public void ASubscriptionEventReachesEveryLiveInstanceOfItsChannelWithTheReferenceItWasMadeWith()
    {
        s_events.Clear();
        var live = Varnex.Native.Varnex_SubscriptionInstance_SubscriptionInstance(5, &OnEvent, "observe-matchmaking");
        var released = Varnex.Native.Varnex_SubscriptionInstance_SubscriptionInstance(6, &OnEvent, "observe-matchmaking");
        var other = Varnex.Native.Varnex_SubscriptionInstance_SubscriptionInstance(7, &OnEvent, "other-channel");
        Varnex.Native.Varnex_SubscriptionInstance_Release(released);
        // Three instances were made and one released, which leaves two.
        Assert.Equal(2, Fake.OwnedObjects);

        Fake.PushSubscriptionEvent("observe-matchmaking", "{\"port\":7777}");
        Pump();

        // Reference 6 was released and 7 listens on another channel, so only the instance made
        // with 5 hears the event.
        Assert.Equal(new[] { ((nint)5, (string?)"{\"port\":7777}") }, s_events);
        Varnex.Native.Varnex_SubscriptionInstance_Release(live);
        Varnex.Native.Varnex_SubscriptionInstance_Release(other);
        Assert.Equal(0, Fake.OwnedObjects);
    }

    [Fact]
    public void PushesQueuedDuringAPumpWaitForTheNextOne()
    {
        var session = new Varnex.Object(0).GetSession();
        var seen = new List<string?>();
        session.GetOnPlayerIdentifierStateChangeDispatcher().Register((_, id) =>
        {
            seen.Add(id);
            // Only the first delivery pushes again; without this check each pump would queue one
            // more event and the list would keep growing.
            if (seen.Count == 1)
            {
                Fake.PushPlayerIdentifierState(1, "second");
            }
        }, false);
        Fake.PushPlayerIdentifierState(0, "first");

        Pump();
        Assert.Equal(new[] { "first" }, seen);
        Pump();
        Assert.Equal(new[] { "first", "second" }, seen);
    }
}
