/*
 * Checks the managed Manager, which turns library callbacks into calls on a ManagerListener. A
 * test creates a manager with a recording, a throwing or no listener, queues events on the fake,
 * pumps, and releases the manager before it looks at the results. The listener is a static member
 * of the closed generic type, so it is shared by type and not held per manager. Neither unreadable
 * documents nor listener exceptions may travel back into the library.
 */
using Fennick.TestFixtures.Backend;
using Fennick.VarnexData;
using Varnex;
using Varnex.Context;
using Varnex.Utils;

namespace Game.Tests.Backend.Library;

public class ManagerTests : FakeLibraryTest
{
    /// <summary>
    /// Records each callback, with the thread for documents. A DLC update goes into both Views and
    /// Calls; the order between the separate lists is not kept.
    /// </summary>
    private sealed class Listener : ManagerListener<PlayerDocument>
    {
        public List<(PlayerDocument Data, bool SessionChanged, int Thread)> Documents { get; } = new();
        public List<object> Views { get; } = new();
        public List<string> Calls { get; } = new();

        public void OnDataUpdate(PlayerDocument data, bool sessionChanged)
            => Documents.Add((data, sessionChanged, Environment.CurrentManagedThreadId));

        public void OnActiveAnotherPlayer() => Calls.Add(nameof(OnActiveAnotherPlayer));

        public void OnStart(RequestSender requestSender) => Views.Add(requestSender);

        public void OnBeforeSend(RequestData requestData) => Views.Add(requestData);

        public void OnDLCUpdate(DLC dlc, bool fromCache)
        {
            Views.Add(dlc);
            Calls.Add($"{nameof(OnDLCUpdate)} {fromCache}");
        }

        public void OnLogsRequest() => Calls.Add(nameof(OnLogsRequest));
    }

    /// <summary>
    /// Throws from every member, so whichever event is pushed meets the manager's own guard.
    /// </summary>
    private sealed class ThrowingListener : ManagerListener<PlayerDocument>
    {
        public void OnDataUpdate(PlayerDocument data, bool sessionChanged) => throw new InvalidOperationException("listener broke");

        public void OnActiveAnotherPlayer() => throw new InvalidOperationException("listener broke");

        public void OnStart(RequestSender requestSender) => throw new InvalidOperationException("listener broke");

        public void OnBeforeSend(RequestData requestData) => throw new InvalidOperationException("listener broke");

        public void OnDLCUpdate(DLC dlc, bool fromCache) => throw new InvalidOperationException("listener broke");

        public void OnLogsRequest() => throw new InvalidOperationException("listener broke");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheDocumentIsReadOnThePumpThreadAndReachesTheListenerOncePerDeliveryWithItsSessionFlag(bool sessionChanged)
    {
        var listener = new Listener();
        var manager = new Manager<PlayerDocument>(listener);
        Fake.PushDocument("{\"gold\": 250, \"diamond\": 4}", sessionChanged);
        Fake.PushDocument("{\"gold\": 260}", false);

        // Pumping on a separate thread makes the thread check meaningful, since its id differs
        // from the test's. Join ensures the lists are complete before they are read.
        var worker = new Thread(() => manager.OnUpdate(0.1f));
        worker.Start();
        worker.Join();
        manager.Release();

        // The second document has no diamond field, so it reads as null, and its flag stays false
        // whatever the theory's value is for the first.
        Assert.Equal(new[] { (250L, (long?)4, sessionChanged, worker.ManagedThreadId), (260L, null, false, worker.ManagedThreadId) },
            listener.Documents.Select(d => (d.Data.gold!.Value, d.Data.diamond, d.SessionChanged, d.Thread)));
        Assert.All(Fake.Deliveries.Where(d => d.Kind == "OnDataUpdate"), d => Assert.Equal(worker.ManagedThreadId, d.ThreadId));
        Assert.Equal(0, Fake.OwnedObjects);
    }

    /// <summary>
    /// The cases fail in different ways: cut-off JSON with a text where a number belongs, text that
    /// is not JSON, valid JSON that yields no object, and no text at all.
    /// </summary>
    [Theory]
    [InlineData("{\"gold\": \"lots\"")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData(null)]
    public void ADocumentThatCannotBeReadIsLoggedAndDroppedInsideTheCallback(string? text)
    {
        var listener = new Listener();
        var manager = new Manager<PlayerDocument>(listener);
        Fake.PushDocument(text, true);
        // A readable document behind the bad one shows that dropping the first does not stop later
        // deliveries in the same pump.
        Fake.PushDocument("{\"gold\": 1}", false);

        Pump();
        manager.Release();

        Assert.Equal(new long?[] { 1 }, listener.Documents.Select(d => d.Data.gold));
        Assert.Equal(Fake.CallbacksDelivered, Fake.CallbacksReturned);
        Assert.Single(LogLines.Lines, l => l.level == Engine.LogLevel.Error && l.message.StartsWith("Manager::OnDataUpdate", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutAListenerEveryCallbackIsIgnoredEvenTheParse()
    {
        var manager = new Manager<PlayerDocument>(null);
        // This text would log an error if it were parsed, so a log without errors shows that
        // parsing is skipped when nobody listens.
        Fake.PushDocument("not json", true);
        Fake.PushStart();
        Fake.PushLogsRequest();

        Pump();
        manager.Release();

        Assert.DoesNotContain(LogLines.Lines, l => l.level == Engine.LogLevel.Error);
        Assert.Null(Manager<PlayerDocument>.listener);
    }

    [Fact]
    public void TheOtherCallbacksReachTheListenerEachWithANewView()
    {
        var listener = new Listener();
        var manager = new Manager<PlayerDocument>(listener);
        Fake.PushStart();
        Fake.PushStart();
        Fake.PushBeforeSend();
        Fake.PushDLCUpdate(fromCache: true);
        Fake.PushActiveAnotherPlayer();
        Fake.PushLogsRequest();

        Pump();
        manager.Release();

        Assert.Equal(new[] { typeof(RequestSender), typeof(RequestSender), typeof(RequestData), typeof(DLC) }, listener.Views.Select(v => v.GetType()));
        // Two starts give two separate senders, so with the request data and the DLC there are
        // four distinct views.
        Assert.Equal(4, listener.Views.Distinct().Count());
        Assert.Equal(new[] { "OnDLCUpdate True", "OnActiveAnotherPlayer", "OnLogsRequest" }, listener.Calls);
    }

    [Fact]
    public void WhatAListenerThrowsIsLoggedAndNeverReachesTheLibrary()
    {
        var manager = new Manager<PlayerDocument>(new ThrowingListener());
        // The document has to parse, otherwise the error would come from the reader and the
        // listener would not be reached.
        Fake.PushDocument("{}", false);
        Fake.PushStart();
        Fake.PushActiveAnotherPlayer();

        Pump();
        manager.Release();

        Assert.Equal(Fake.CallbacksDelivered, Fake.CallbacksReturned);
        // Each message is cut at its first "::", leaving the callback's name; the order follows
        // the pushes.
        Assert.Equal(new[] { "Manager.OnDataUpdate", "Manager.OnStart", "Manager.OnActiveAnotherPlayer" },
            BackendErrors.Select(l => l.message[..l.message.IndexOf("::", StringComparison.Ordinal)]));
    }

    [Fact]
    public void EveryAccessorMakesANewWrapperOfTheSameLibraryObject()
    {
        var manager = new Manager<PlayerDocument>(null);
        try
        {
            Assert.NotSame(manager.GetOpenSessionCommand(), manager.GetOpenSessionCommand());
            Assert.Equal(manager.GetOpenSessionCommand().GetRef(), manager.GetOpenSessionCommand().GetRef());
            Assert.Equal(manager.GetLeaderboardModule().GetRef(), manager.GetLeaderboardModule().GetRef());
            Assert.Equal(manager.GetRoomListCommand().GetRef(), manager.GetRoomListCommand().GetRef());
            // Different commands must have different handles; otherwise the equalities above would
            // also hold for one constant handle.
            Assert.NotEqual(manager.GetResetCommand().GetRef(), manager.GetRefreshCommand().GetRef());
            var server = new Server("127.0.0.1", 8080, Server.Type.Staging);
            Assert.True(manager.Start(server));
        }
        finally
        {
            // The second call must do nothing in the library, which the single recorded release
            // below confirms. The finally block releases the manager even when a check fails.
            manager.Release();
            manager.Release();
        }
        Assert.Single(Fake.CallsTo("Varnex_Manager_Release"));
    }
}
