/*
 * Covers subscription instances, which receive library events by reference number, and the chat
 * subscriptions built on native instances. An event is pushed on a channel or room, Pump delivers
 * it, and the instance's OnEvent or a registered handler records it. The tests follow the life of
 * a reference: given out at construction, not reused, and ignored by the event function once the
 * instance is released. They also check which thread runs handlers and what a second release does.
 */
using Fennick.TestFixtures.Backend;
using Varnex.Callbacks;
using Varnex.Plugins.Chat;
using Varnex.Plugins.Chat.Subscriptions;
using Varnex.Subscriptions;

namespace Game.Tests.Backend.Library;

public class SubscriptionTests : FakeLibraryTest
{
    private sealed class Recording : ISubscriptionInstance
    {
        public Recording(string? channel) : base(channel)
        {
        }

        public List<(string? Data, int Thread)> Events { get; } = new();

        /// <summary>
        /// Stores the thread with the text, so a test can tell where the event was handled.
        /// </summary>
        public override void OnEvent(string? data) => Events.Add((data, Environment.CurrentManagedThreadId));
    }

    private sealed class Throwing(string? channel) : ISubscriptionInstance(channel)
    {
        public override void OnEvent(string? data) => throw new InvalidOperationException("handler broke");
    }

    [Fact]
    public void AFactoryMakesInstancesOnTheChannelTheLibraryReportsAndReferencesAreNeverReused()
    {
        var factory = new BaseSubscriptionTempl<Recording>("observe-matchmaking", channel => new Recording(channel));

        var first = factory.Create();
        // References start at 1, and 0 is what a released instance holds.
        Assert.Equal((nint)1, first.Reference);
        first.Release();
        var second = factory.Create();

        // The first instance is already released, yet its number is not given out again. With
        // reuse, a late event meant for the first would reach the second.
        Assert.Equal((nint)2, second.Reference);
        Assert.Equal("observe-matchmaking", second.GetChannel());
        // Index 1 is the second constructor call, and index 2 within it the channel argument.
        Assert.Equal("observe-matchmaking", Fake.CallsTo("Varnex_SubscriptionInstance_SubscriptionInstance")[1][2]);
        second.Release();
    }

    [Fact]
    public void EventsReachTheInstanceOnThePumpThreadAndAreDroppedOnceItIsReleased()
    {
        var instance = new Recording("observe-matchmaking");
        instance.Update(new { });
        // An object without properties is sent as the text {}.
        Assert.Equal(new object?[] { "{}" }, (List<object?>)Fake.Find(instance.GetRef())!.Get("Updates")!);

        Fake.PushSubscriptionEvent("observe-matchmaking", "{\"status\": \"Searching\"}");
        var pumpThread = PumpOnAnotherThread();
        // Reference and handle are copied before Release, which sets Reference to zero; the late
        // call below needs the old values.
        var reference = instance.Reference;
        var handle = instance.GetRef();
        instance.Release();
        // The library still calls the old reference; the event is dropped.
        PushTo(handle, reference);
        Pump();

        // One entry only: the event from before the release, handled on the pumping thread. The
        // late one left neither an entry nor a logged error.
        Assert.Equal(new (string?, int)[] { ("{\"status\": \"Searching\"}", pumpThread) }, instance.Events);
        Assert.Equal((nint)0, instance.Reference);
        Assert.Equal(0, Instances.Count);
        Assert.Empty(BackendErrors);
    }

    [Fact]
    public void WhatAnEventHandlerThrowsIsLoggedAndNeverReachesTheLibrary()
    {
        var throwing = new Throwing("observe-matchmaking");
        Fake.PushSubscriptionEvent("observe-matchmaking", "{}");
        Pump();

        // Equal counts mean that the exception was caught before it could unwind into the native
        // caller.
        Assert.Equal(Fake.CallbacksDelivered, Fake.CallbacksReturned);
        Assert.Contains(BackendErrors, l => l.message.StartsWith("ISubscriptionInstance.SOnEvent::Exception Cought. Message:handler broke", StringComparison.Ordinal));
        throwing.Release();
    }

    [Fact]
    public void ReleasingAChatInstanceTwicePassesZeroTheSecondTime()
    {
        var manager = NewManager();
        var discovery = manager.GetDiscoverPlayerRoomsSubscription().Create();
        var found = new List<RoomDiscovery>();
        discovery.GetOnRoomDiscoveredDispatcher().Register(found.Add, false);
        discovery.WatchSelf();
        Fake.PushRoomDiscovered("p-1", "room-9", true);
        Pump();
        // The baseline is read just before the releases, so zero releases made during setup do not
        // count.
        var zero = Fake.ZeroReleases;

        discovery.Release();
        discovery.Release();

        Assert.Equal("room-9", found.Single().roomId);
        Assert.Equal("p-1", found.Single().player.player);
        // The first Release passes the real handle and clears it; the second passes zero, which
        // adds exactly one.
        Assert.Equal(zero + 1, Fake.ZeroReleases);
        Assert.Equal(1, Fake.OwnedObjects); // only the manager is left
    }

    [Fact]
    public void OneRoomWatchInstanceServesEveryWatchedRoom()
    {
        var manager = NewManager();
        var watch = manager.GetWatchRoomSubscription().Create();
        var messages = new List<(string? Room, uint Index, Message Message)>();
        watch.GetOnRoomMessageChangeDispatcher().Register((room, index, message) => messages.Add((room, index, message)), false);
        watch.WatchRoom("global");
        watch.WatchRoom("squad-1");
        Fake.PushRoomMessage("squad-1", 4, "p-2", 12.5, "hello", false);
        Fake.PushRoomMessage("global", 0, "p-3", 13, "hi", true);
        Pump();
        // The message pushed for this room afterwards must not arrive, although the same instance
        // and handler are still in place.
        watch.UnwatchRoom("global");
        Fake.PushRoomMessage("global", 1, "p-3", 14, "gone", false);
        Pump();

        // Messages are flattened to tuples, which compare by value. The order is that of the
        // pushes, not of the WatchRoom calls.
        Assert.Equal(new[] { ("squad-1", 4u, "p-2", "hello", false), ("global", 0u, "p-3", "hi", true) },
            messages.Select(m => (m.Room!, m.Index, m.Message.author.player!, m.Message.content!, m.Message.edited)));
        Assert.Single(Fake.Objects(FakeObjectKind.WatchRoomInstance));
        watch.Release();
    }

    /// <summary>
    /// Returns the id of the thread that pumped. The join guarantees that the pump has finished and
    /// the id is set.
    /// </summary>
    private int PumpOnAnotherThread()
    {
        var id = 0;
        var worker = new Thread(() =>
        {
            id = Environment.CurrentManagedThreadId;
            Pump();
        });
        worker.Start();
        worker.Join();
        return id;
    }

    // Calls the event function the instance handed over, as a library that missed the release would.
    private unsafe void PushTo(nint handle, nint reference)
    {
        var function = (nint)Fake.Find(handle)!.Get("OnEvent")!;
        // ToArray copies the literal without its terminator. The function gets a bare pointer and
        // no length, so the zero byte that ends the text is appended here.
        var text = "{}"u8.ToArray().Append((byte)0).ToArray();
        // Pinned so that the collector cannot move the array while native-style code reads it.
        fixed (byte* data = text)
        {
            ((delegate* unmanaged<nint, byte*, void>)function)(reference, data);
        }
    }
}
