/*
 * Exercises the static Registry that links callback ids to managed handlers. Registering stores
 * the handler under a new id and gives the library that id with a function pointer; the library
 * later calls the function with the id, either when Pump delivers a queued push or when a test
 * calls registration.Function itself. Many tests compare Registry.TableSizes before and after to
 * see which entries end: call-once entries after one call, a named command's after its answer, a
 * built-in command's not at all. What handlers throw is expected in BackendErrors.
 */
using Engine;
using Fennick.TestFixtures.Backend;
using Varnex;
using Varnex.Callbacks;
using Varnex.Commands;
using Varnex.Context;
using Varnex.Plugins.Chat;
using Varnex.Utils;

namespace Game.Tests.Backend.Library;

/// <summary>
/// Unsafe because some tests cast registration.Function to an unmanaged function pointer and call
/// it.
/// </summary>
public unsafe class RegistryTests : FakeLibraryTest
{
    private static readonly Varnex.Object s_library = new(0);

    [Fact]
    public void IdsStartAtZeroAndOneCounterServesEveryKind()
    {
        s_library.GetSession().GetOnPlayerIdentifierStateChangeDispatcher().Register((_, _) => { }, false);
        new Blob("TutStates", true, false).GetOnDataUpdateDispatcher().Register((_, _) => { }, false);

        // Recorded arguments are the handle at index 0 and the callback id at index 1.
        Assert.Equal(0UL, Fake.CallsTo("Varnex_Session_OnPlayerIdentifierState_Register").Single()[1]);
        Assert.Equal(1UL, Fake.CallsTo("Varnex_Blob_OnDataUpdate_Register").Single()[1]);
        // Two registrations of different kinds took 0 and 1, so the next id is 2. With a counter
        // per kind the blob would have received 0 as well.
        Assert.Equal(2UL, Registry.UID());
    }

    [Fact]
    public void TheSameCallableRegisteredTwiceGetsTwoIdsAndRunsTwicePerEvent()
    {
        var states = new List<(Session.PlayerIdentifierState, string?)>();
        // One delegate object is used for both registrations, so the ids cannot be tied to the
        // delegate's identity.
        Varnex.Callbacks.Native.PlayerIdentifierStateChanged handler = (state, id) => states.Add((state, id));
        var session = s_library.GetSession();
        session.GetOnPlayerIdentifierStateChangeDispatcher().Register(handler, false);
        session.GetOnPlayerIdentifierStateChangeDispatcher().Register(handler, false);

        // State 2 must arrive as Changed, and the accented, symbol and Cyrillic characters show
        // that the text survives the crossing from native memory.
        Fake.PushPlayerIdentifierState(2, "Ünïcødé ✓ Сниппер");
        Pump();

        var registrations = Fake.CallsTo("Varnex_Session_OnPlayerIdentifierState_Register");
        Assert.Equal(2, registrations.Select(r => r[1]).Distinct().Count());
        Assert.All(registrations, r => Assert.Equal(Fake.Session.Handle, r[0]));
        Assert.Equal(2, states.Count);
        Assert.All(states, s => Assert.Equal((Session.PlayerIdentifierState.Changed, "Ünïcødé ✓ Сниппер"), s));
    }

    [Fact]
    public void ACallOnceEntryEndsAfterItsFirstCall()
    {
        var blob = new Blob("TutStates", true, false);
        var calls = 0;
        blob.GetOnSuccessDispatcher().Register((_, _) => calls++, callOnce: true);
        // Read before the calls, to prove that an entry existed; otherwise the zero at the end
        // would also hold if nothing had been stored.
        var before = Registry.TableSizes()["blobDataUpdateSuccessCallbacks"];
        var registration = Fake.Find(blob.GetRef())!.Registrations.Single();

        // Called the way the library calls it, twice with the same id.
        var function = (delegate* unmanaged<ulong, nint, int, void>)registration.Function;
        // A direct call runs the handler at once, without Pump. The first call runs it and removes
        // the entry; the second finds no entry for the id and does nothing.
        function(registration.Id, blob.GetRef(), 0);
        function(registration.Id, blob.GetRef(), 0);

        Assert.Equal(1, calls);
        Assert.Equal(1, before);
        Assert.Equal(0, Registry.TableSizes()["blobDataUpdateSuccessCallbacks"]);
    }

    [Fact]
    public void ACallForAnIdNeverIssuedIsIgnored()
    {
        var blob = new Blob("TutStates", true, false);
        var calls = 0;
        blob.GetOnFailDispatcher().Register((_, _) => calls++, false);
        var registration = Fake.Find(blob.GetRef())!.Registrations.Single();

        ((delegate* unmanaged<ulong, nint, int, void>)registration.Function)(registration.Id + 1000, blob.GetRef(), 0);

        // Only one id was taken here, so id + 1000 matches no entry. The lookup must miss quietly,
        // without running the handler or logging an error.
        Assert.Equal(0, calls);
        Assert.Empty(BackendErrors);
    }

    [Fact]
    public void EachKindHandsItsCallbackTheViewsAndRecordsItsArgumentsDescribe()
    {
        var seen = new List<string>();
        var blob = new Blob("TutStates", true, false);
        // Comparing handles shows that the view refers to the same native blob. The size is asked
        // for inside the callback and must be 3, the length of the pushed array.
        blob.GetOnDataUpdateDispatcher().Register((view, fromCache) =>
            seen.Add($"blob {view.GetRef() == blob.GetRef()} {view.GetName()} {fromCache} {view.GetDataSize()}"), false);
        // The raw handle is wrapped by hand so that the handlers can be passed to Registry
        // directly, without a module's dispatcher.
        var factory = new RefHolder(Varnex.Native.Varnex_FactoryDataModule_GetFactory(Varnex.Native.Varnex_Manager_GetOfferModule()));
        Registry.ItemCreated(factory, (item, cached) => seen.Add($"created {Fake.Find(item.GetRef())!.Name} {cached}"), false);
        Registry.ItemUpdated(factory, (item, cached) => seen.Add($"updated {Fake.Find(item.GetRef())!.Name} {cached}"), false);
        Registry.ItemRemoved(factory, (item, cached) => seen.Add($"removed {Fake.Find(item.GetRef())!.Name} {cached}"), false);
        var warnings = new RefHolder(Varnex.Native.Varnex_Manager_GetWarningModule());
        Registry.OnWarning(warnings, warning => seen.Add($"warning {warning.GetCode()}"), false);
        // The chat instances are created through raw native calls, so no wrapper owns them and the
        // test releases both itself at the end.
        var discover = Varnex.Native.Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRooms_Create(
            Varnex.Native.Varnex_Manager_Plugins_Chat_GetDiscoverPlayerRoomsSubscription());
        Registry.Plugins_Chat_RoomDiscovered(new RefHolder(discover),
            d => seen.Add($"room {d.player.player} {d.roomId} {d.state}"), false);
        var watch = Varnex.Native.Varnex_Plugins_Chat_Subscriptions_WatchRoom_Create(
            Varnex.Native.Varnex_Manager_Plugins_Chat_GetWatchRoomSubscription());
        // The room has to be watched before the message is pushed, as messages for unwatched rooms
        // are not delivered.
        Varnex.Native.Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_WatchRoom(watch, "squad-7");
        Registry.Plugins_Chat_RoomMessageChange(new RefHolder(watch),
            (room, index, m) => seen.Add($"message {room} {index} {m.author.player} {m.time} {m.content} {m.edited}"), false);

        // The pushes are queued in the order of the expected lines, and a single Pump delivers
        // them in that order. A handler that fails to run, or runs out of turn, shows up as a
        // difference in the list.
        var offer = Fake.AddItem("Offer", "offer-12");
        Fake.PushBlobUpdate("TutStates", [9, 9, 9], fromCache: true);
        Fake.PushItemCreated(offer, cached: true);
        Fake.PushItemUpdated(offer, cached: false);
        Fake.PushItemRemoved(offer, cached: false);
        Fake.PushWarning(12);
        Fake.PushRoomDiscovered("player-1", "global-en", true);
        Fake.PushRoomMessage("squad-7", 3, "player-2", 1712345678.5, "Сниппер ✓", true);
        Pump();

        Assert.Equal(new[]
        {
            "blob True TutStates True 3",
            "created offer-12 True",
            "updated offer-12 False",
            "removed offer-12 False",
            "warning DeprecatedClientVersion",
            "room player-1 global-en True",
            "message squad-7 3 player-2 1712345678.5 Сниппер ✓ True",
        }, seen);
        Varnex.Native.Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_Release(discover);
        Varnex.Native.Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_Release(watch);
    }

    [Fact]
    public void ASecondLogCallbackReplacesTheFirst()
    {
        var first = new List<string?>();
        var second = new List<string?>();
        var console = s_library.GetConsole();
        console.SetOnLogCallback(line => { first.Add(line); return true; });
        console.SetOnLogCallback(line => { second.Add(line); return true; });

        Fake.PushLog("connected ✓");
        Pump();

        // The log callback is a single slot, not a list: the second call overwrites the first, and
        // the second's true is the one answer the library gets.
        Assert.Empty(first);
        Assert.Equal(new[] { "connected ✓" }, second);
        Assert.Equal(new[] { true }, Fake.LogResults);
    }

    [Fact]
    public void WithoutAStoredLogCallbackTheLogFunctionAnswersFalse()
    {
        s_library.GetConsole().SetOnLogCallback(_ => true);
        // Clears the managed side only. The library still holds the function pointer and calls it,
        // so the function has to cope with an empty slot by answering false.
        Registry.Reset();

        Fake.PushLog("a line");
        Pump();

        Assert.Equal(new[] { false }, Fake.LogResults);
    }

    [Fact]
    public void AnswerRecordsAreReadInsideTheSuccessCallback()
    {
        // The keys Gold and Name fill members written in lower case, so matching ignores case.
        // Unknown has no member and must be skipped rather than fail the read.
        Fake.Script("Refresh", FakeAnswer.Success("{\"Gold\": 150, \"Name\": \"Сниппер\", \"Unknown\": 1}"));
        var refresh = new BaseCommand(Varnex.Native.Varnex_Manager_GetRefreshCommand());
        Answer? answer = null;
        // The conversion happens inside the handler, and only the finished record is kept for the
        // assertions after Pump.
        refresh.GetOnSuccessDispatcher().Register(response => answer = response.GetCCRData<Answer>(-1), false);

        refresh.Send(true);
        Pump();

        Assert.Equal(150, answer!.gold);
        Assert.Equal("Сниппер", answer.name);
    }

    [Fact]
    public void AFailureHandsOverAnOwnedCopyReadableAfterTheCallback()
    {
        Fake.Script("upgrade", FakeAnswer.Failure(4007, repeatable: true, handledInternally: false));
        var command = new BaseCommand("upgrade", BaseCommand.Type.Default);
        Error? failure = null;
        command.GetOnSuccessDispatcher().Register(_ => { }, false);
        command.GetOnFailDispatcher().Register((_, error) => failure = error, false);

        command.Send(true);
        Pump();

        // The transient error is gone by now; the copy still answers.
        Assert.NotNull(failure);
        // The scripted 4007 comes back as ApplicationInvalid; the cast is needed because GetCode
        // returns the plain number.
        Assert.Equal((uint)Error.Code.ApplicationInvalid, failure.GetCode());
        Assert.True(failure.IsRepeatable());
        Assert.False(failure.IsHandledInternally());
        // The handler did not release its copy, so one object is still owned. Release then clears
        // the handle and brings the count to zero.
        Assert.Equal(1, Fake.OwnedObjects);
        failure.Release();
        Assert.Equal(0, failure.GetRef());
        Assert.Equal(0, Fake.OwnedObjects);
    }

    [Fact]
    public void AHandlerThatThrowsIsLoggedOnTheBackendChannelAndNeverReachesTheLibrary()
    {
        Fake.Script("Refresh", FakeAnswer.Success());
        var refresh = new BaseCommand(Varnex.Native.Varnex_Manager_GetRefreshCommand());
        var later = 0;
        // Registered first on purpose: the handler after it must still run, which later == 1
        // proves.
        refresh.GetOnSuccessDispatcher().Register(_ => throw new InvalidOperationException("boom"), false);
        refresh.GetOnSuccessDispatcher().Register(_ => later++, false);
        s_library.GetConsole().SetOnLogCallback(_ => throw new FormatException("bad line"));

        refresh.Send(true);
        Fake.PushLog("a line");
        Pump();

        // Two success handlers and one log callback make three deliveries. All three returned, so
        // neither exception unwound into the native caller.
        Assert.Equal(3, Fake.CallbacksDelivered);
        Assert.Equal(3, Fake.CallbacksReturned);
        Assert.Equal(1, later);
        // A log callback that throws has no result to pass on, so the library is given false.
        Assert.Equal(new[] { false }, Fake.LogResults);
        var errors = BackendErrors.Select(l => l.message).ToArray();
        Assert.Equal(2, errors.Length);
        // Only the start is compared, because a call stack that differs from build to build
        // follows it. The prefix names the registry function that caught the exception.
        Assert.StartsWith("Registry.CommandSuccess::Exception Cought. Message:boom Callstack:", errors[0]);
        Assert.StartsWith("Registry.OnLogCallback::Exception Cought. Message:bad line Callstack:", errors[1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ANamedCommandsEntriesAreDroppedOnceItIsAnswered(bool succeeds)
    {
        // Taken before the command exists, so that equality at the end means that none of its four
        // entries is left.
        var before = Registry.TableSizes();
        Fake.Script("setlocation", succeeds ? FakeAnswer.Success() : FakeAnswer.Failure(1005));
        var command = new BaseCommand("setlocation", BaseCommand.Type.Default);
        var answers = new List<string>();
        command.GetOnSuccessDispatcher().Register(_ => answers.Add("success"), false);
        command.GetOnFailDispatcher().Register((_, error) =>
        {
            answers.Add("fail");
            error.Release();
        }, false);
        // A second handler of each outcome still hears the answer.
        command.GetOnSuccessDispatcher().Register(_ => answers.Add("success again"), false);
        command.GetOnFailDispatcher().Register((_, error) =>
        {
            answers.Add("fail again");
            error.Release();
        }, false);

        command.Send(true);
        // Sending alone removes nothing: two success and two fail entries remain until the answer
        // is pumped.
        Assert.Equal(before["commandSuccessCallbacks"] + 2, Registry.TableSizes()["commandSuccessCallbacks"]);
        Assert.Equal(before["commandFailCallbacks"] + 2, Registry.TableSizes()["commandFailCallbacks"]);
        Pump();

        Assert.Equal(succeeds ? new[] { "success", "success again" } : new[] { "fail", "fail again" }, answers);
        // One outcome ends the entries of both tables. After a success the two fail handlers can
        // no longer be called, and keeping them would grow the table with each command.
        Assert.Equal(before, Registry.TableSizes());
        Assert.Equal(1, Fake.CallsTo("Varnex_BaseCommand_BaseCommand").Single()[1]);
    }

    [Fact]
    public void AnAnswerEndsOnlyTheEntriesOfItsOwnCommandWhenTheLibraryReusedTheHandle()
    {
        var before = Registry.TableSizes();
        var first = new BaseCommand("setlocation", BaseCommand.Type.Default);
        // A library that hands the unanswered command's handle to the next one.
        Fake.Returns("Varnex_BaseCommand_BaseCommand", first.GetRef());
        var second = new BaseCommand("setlocation", BaseCommand.Type.Default);
        Assert.Equal(first.GetRef(), second.GetRef());
        var answers = new List<string>();
        first.GetOnSuccessDispatcher().Register(_ => answers.Add("first"), false);
        first.GetOnFailDispatcher().Register((_, _) => answers.Add("first failed"), false);
        second.GetOnSuccessDispatcher().Register(_ => answers.Add("second"), false);
        second.GetOnFailDispatcher().Register((_, _) => answers.Add("second failed"), false);
        // The list follows registration order: 0 and 1 are the first command's success and fail, 2
        // and 3 the second's.
        var registrations = Fake.Find(first.GetRef())!.Registrations;

        // The library answers the first command through the ids it registered.
        var firstSuccess = registrations[0];
        ((delegate* unmanaged<ulong, nint, void>)firstSuccess.Function)(firstSuccess.Id, 0);
        // The first answer took one success and one fail entry with it, leaving the second
        // command's pair. Cleaning up by handle would have removed all four and lost the second
        // answer.
        Assert.Equal(before["commandSuccessCallbacks"] + 1, Registry.TableSizes()["commandSuccessCallbacks"]);
        Assert.Equal(before["commandFailCallbacks"] + 1, Registry.TableSizes()["commandFailCallbacks"]);

        var secondSuccess = registrations[2];
        ((delegate* unmanaged<ulong, nint, void>)secondSuccess.Function)(secondSuccess.Id, 0);

        Assert.Equal(new[] { "first", "second" }, answers);
        Assert.Equal(before, Registry.TableSizes());
    }

    [Fact]
    public void ABuiltInCommandKeepsItsEntriesAndEverySendsAnswerReachesThem()
    {
        Fake.Script("OpenSession", FakeAnswer.Success());
        // Built from an existing handle instead of a name. Such a command can be sent again, so
        // its entries have to outlive an answer.
        var open = new BaseCommand(Varnex.Native.Varnex_Manager_GetOpenSessionCommand());
        var answers = 0;
        open.GetOnSuccessDispatcher().Register(_ => answers++, false);
        // Taken after registering, unlike in the named command test, because here the entry is
        // meant to stay.
        var sizes = Registry.TableSizes();

        open.Send(true);
        open.Send(true);
        Pump();

        Assert.Equal(2, answers);
        Assert.Equal(sizes, Registry.TableSizes());
        Assert.Equal(1, sizes["commandSuccessCallbacks"]);
    }

    [Fact]
    public void ARegistrationTheLibraryCannotTakeFailsToTheCallerAndLeavesNoEntry()
    {
        // With the entry point gone, the native call behind the registration throws
        // EntryPointNotFoundException.
        Fake.RemoveEntryPoint("Varnex_BaseCommand_OnFail_Register");
        var command = new BaseCommand("getbonuses", BaseCommand.Type.Default);
        var before = Registry.TableSizes();

        var error = Assert.Throws<EntryPointNotFoundException>(() => command.GetOnFailDispatcher().Register((_, _) => { }, false));

        Assert.Contains("Varnex_BaseCommand_OnFail_Register", error.Message);
        // The stored entry must be taken back when the native call throws. Otherwise
        // commandFailCallbacks would stay one larger, with a handler the library can never call.
        Assert.Equal(before, Registry.TableSizes());
    }

    [Fact]
    public void CallbacksRunOnTheThreadThatPumps()
    {
        var session = s_library.GetSession();
        var handlerThread = 0;
        session.GetOnPlayerIdentifierStateChangeDispatcher().Register((_, _) => handlerThread = Environment.CurrentManagedThreadId, false);
        Fake.PushPlayerIdentifierState(0, "p");
        var pumpThread = 0;

        var worker = new Thread(() =>
        {
            pumpThread = Environment.CurrentManagedThreadId;
            Pump();
        });
        worker.Start();
        // Both thread ids are plain locals written by the worker; joining first makes them safe to
        // read here.
        worker.Join();

        // Rules out that pump and test share a thread, without which the two equalities below
        // would prove little.
        Assert.NotEqual(Environment.CurrentManagedThreadId, pumpThread);
        Assert.Equal(pumpThread, handlerThread);
        Assert.Equal(pumpThread, Fake.Deliveries.Single().ThreadId);
    }

    /// <summary>
    /// Target for the answer text. The names are lower case while the text uses Gold and Name.
    /// </summary>
    private sealed class Answer
    {
        public int gold { get; set; }

        public string? name { get; set; }
    }
}
