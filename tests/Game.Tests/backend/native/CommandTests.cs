/*
 * Checks the command layer in both directions: how payloads and arguments reach the library, and
 * how answers come back through the success and fail dispatchers. A test usually scripts an answer
 * by command name, registers handlers, sends, and calls Pump to have the callbacks run. It then
 * inspects the fake's record of calls, live objects and unfreed texts. Several tests also compare
 * the sizes of the Registry's tables before and after, to show that answered named commands leave
 * no entries behind.
 */
using Fennick.TestFixtures.Backend;
using Game.Tests.Backend.Records;
using Varnex.Callbacks;
using Varnex.Commands;
using Varnex.Context;
using Varnex.Utils;

namespace Game.Tests.Backend.Library;

public class CommandTests : FakeLibraryTest
{
    /// <summary>
    /// The expected payloads are stored as text files, so a change in the serializer's output shows
    /// up as a difference from the file.
    /// </summary>
    private static string Golden(string name) => RecordFixtures.Read(Path.Combine("golden", name));

    /// <summary>
    /// Pairs a golden file with the record that must serialize to exactly its text. The large
    /// record mixes numbers, enums, an empty list, maps with number and enum keys, and a nested
    /// record.
    /// </summary>
    public static TheoryData<string, object> Payloads => new()
    {
        // A text member holding none is written as null; an empty record as {}.
        { "room-list-request-null.json", new RoomListRequest() },
        { "room-list-request.json", new RoomListRequest { player = "p-1001" } },
        { "empty-record.json", new GoldenEmpty() },
        { "request-record.json", new GoldenRequest
            {
                name = "abc", present = 42, flag = true, ratio = 1.5f,
                currency = Fennick.VarnexData.ECurrencyType.Diamond, nation = Fennick.VarnexData.ENationType.Germany,
                setup = new Fennick.VarnexData.MatchSetup { chars = [1, 0] }, empty = [], ids = ["p-1"],
                byNumber = new() { [12] = "x" }, byCurrency = new() { [Fennick.VarnexData.ECurrencyType.Recon] = 3 },
                inner = new GoldenInner { level = 2 },
            }
        },
    };

    [Theory]
    [MemberData(nameof(Payloads))]
    public void ANamedCommandSendsItsRecordByteForByte(string golden, object payload)
    {
        var command = new BaseCommand("setlocation", BaseCommand.Type.Default);

        command.Send(payload, true);

        var send = Fake.Sends.Single();
        Assert.Equal("Varnex_BaseCommand_SendWithData", send.EntryPoint);
        Assert.Equal(Golden(golden), send.Payload);
        // Index 0 of the recorded arguments is not one that the test passed; the payload and the
        // flag given to Send follow it.
        Assert.Equal(true, send.Args[2]);
        Assert.Equal(1, Fake.CallsTo("Varnex_BaseCommand_BaseCommand").Single()[1]);
    }

    [Fact]
    public void APayloadTheLibraryCannotCarryIsRefusedAndALongOneArrivesWhole()
    {
        var refused = new BaseCommand("setlocation", BaseCommand.Type.Default);
        var sent = new BaseCommand("setlocation", BaseCommand.Type.Default);
        // Past the stack buffer, so the text goes through a native block.
        var longPayload = new RoomListRequest { player = string.Concat(Enumerable.Repeat("Снайпер ✓ ", 60)) };

        Assert.False(refused.Send(new RoomListRequest { player = "lone \uD800 half" }, true));
        Assert.True(sent.Send(longPayload, true));

        Assert.Equal(Fennick.Backend.BackendJson.Serialize(longPayload), Fake.Sends.Single().Payload);
        Assert.Equal(["Native::Varnex_BaseCommand_SendWithData refused a text argument holding a lone surrogate half"],
            BackendErrors.Select(l => l.message));
    }

    /// <summary>
    /// The rows go from a plain number to a number written as text, and then to two keys that
    /// differ only in case plus an unknown member. In the last row the exactly matching key, which
    /// also comes last, gives 6.
    /// </summary>
    [Theory]
    [InlineData("{\"tracking\": 3}", 3)]
    [InlineData("{\"tracking\": \"4\"}", 4)]
    [InlineData("{\"Tracking\": 5, \"tracking\": 6, \"other\": [1]}", 6)]
    public void AnAnswerIsReadAsTheSerializerReadsItWhetherTheHandReaderTakesItOrNot(string answer, int tracking)
    {
        Fake.Script("getbonuses", FakeAnswer.Success(answer));
        var command = new BaseCommand("getbonuses", BaseCommand.Type.Default);
        Tracking? read = null;
        command.GetOnSuccessDispatcher().Register(response => read = response.GetCCRData<Tracking>(-1), false);
        command.Send(true);
        Pump();

        Assert.Equal(tracking, read!.tracking);
    }

    [Fact]
    public void AnUnreadableAnswerThrowsToItsCallbackAndItsTextIsStillFreed()
    {
        Fake.Script("getbonuses", FakeAnswer.Success("{\"tracking\": "));
        var command = new BaseCommand("getbonuses", BaseCommand.Type.Default);
        Exception? error = null;
        // The exception is caught inside the handler, so the test can inspect it and it does not
        // travel on through the callback.
        command.GetOnSuccessDispatcher().Register(response => error = Record.Exception(() => response.GetCCRData<Tracking>(-1)), false);
        command.Send(true);
        Pump();

        Assert.IsAssignableFrom<Newtonsoft.Json.JsonException>(error);
        // The answer's text must be freed even though reading it threw.
        Assert.Equal(0, Fake.OutstandingTexts);
    }

    [Fact]
    public void GetFriendsSendsItsIdentifiersAsAnIndentedJsonArray()
    {
        var manager = NewManager();
        manager.GetGetFriendsCommand().SendWith(Settings.Identifier.Player, ["p-1"], true);

        var call = Fake.CallsTo("Varnex_Commands_GetFriends_SendWith").Single();
        // Identifier.Player reaches the library as 0.
        Assert.Equal(0, call[1]);
        Assert.Equal("[\n  \"p-1\"\n]", call[2]);
        Assert.Equal(Golden("single-id-array.json"), call[2]);
        Assert.Equal(true, call[3]);
    }

    [Fact]
    public void TheBuiltInOperationsForwardTheirArgumentsUnchanged()
    {
        var manager = NewManager();
        manager.GetBuyCommand().SendWith("gold_pack", "token-1", false, true);
        manager.GetDeactivateCommand().RequestDeactivation(true);
        manager.GetDeactivateCommand().VerifyDeactivation("code-7", true);
        // The board has to exist in the fake first, because the command passes on its handle and
        // not its name.
        var board = Fake.AddItem("Leaderboard", "weekly");
        manager.GetGetLeaderboardCommand().SendWith(new Leaderboard(board.Handle), 0, 50, true, true);

        // Skip(1) drops the leading recorded argument, which the test did not supply, and leaves
        // those given to SendWith.
        Assert.Equal(new object?[] { "gold_pack", "token-1", false, true },
            Fake.CallsTo("Varnex_Commands_Buy_SendWith").Single().Args.Skip(1).ToArray());
        Assert.Equal(true, Fake.CallsTo("Varnex_Commands_Deactivate_RequestDeactivation_SendWith").Single()[1]);
        Assert.Equal("code-7", Fake.CallsTo("Varnex_Commands_Deactivate_VerifyDeactivation_SendWith").Single()[1]);
        var fetch = Fake.CallsTo("Varnex_Commands_GetLeaderboard_SendWith").Single();
        Assert.Equal(new object?[] { board.Handle, 0, 50, true, true }, fetch.Args.Skip(1).ToArray());
    }

    [Fact]
    public void TheAnswerRecordsAreReadFromTheCommandsOwnAnswerObject()
    {
        // One answer is read twice as two different types; each takes its own member and ignores
        // the other.
        Fake.Script("getbonuses", FakeAnswer.Success("{\"tracking\": 3, \"delta\": {\"gold\": 5}}"));
        var command = new BaseCommand("getbonuses", BaseCommand.Type.Default);
        Tracking? tracking = null;
        DeltaRecord? delta = null;
        command.GetOnSuccessDispatcher().Register(answer =>
        {
            tracking = answer.GetCCRData<Tracking>(-1);
            delta = answer.GetCCRData<DeltaRecord>(-1);
        }, false);
        command.Send(true);
        Pump();

        Assert.Equal(3, tracking!.tracking);
        Assert.Equal(5, delta!.delta!.gold);
        Assert.All(Fake.CallsTo("Varnex_ResponseData_GetCCRData"), c => Assert.Equal(-1, c[1]));
    }

    [Fact]
    public void AnAnswerWithoutARecordReadsAsNone()
    {
        Fake.Script("getbonuses", FakeAnswer.Success(null));
        var command = new BaseCommand("getbonuses", BaseCommand.Type.Default);
        // Starts as a record rather than null, so the final check also proves that the handler ran
        // and assigned its result.
        var read = new DeltaRecord();
        command.GetOnSuccessDispatcher().Register(answer => read = answer.GetCCRData<DeltaRecord>(-1), false);
        command.Send(true);
        Pump();

        Assert.Null(read);
    }

    [Fact]
    public void TheErrorFlagsAreReadFromTheOwnedCopyAfterTheTransientErrorIsGone()
    {
        Fake.Script("upgrade", FakeAnswer.Failure(1005, repeatable: true, handledInternally: true));
        var command = new BaseCommand("upgrade", BaseCommand.Type.Default);
        Error? kept = null;
        command.GetOnFailDispatcher().Register((_, error) => kept = error, false);
        command.Send(true);
        Pump();

        // The transient error died with the callback; the copy is read later, as the main thread does.
        Assert.All(Fake.Objects(FakeObjectKind.Error).Where(e => !e.Owned), e => Assert.False(e.Alive));
        Assert.Equal(1005u, kept!.GetCode());
        Assert.True(kept.IsRepeatable());
        Assert.True(kept.IsHandledInternally());
        Assert.Equal(1, Fake.OwnedObjects);

        // The count is taken first because only the difference matters. The first Release frees
        // the copy, and the second finds nothing left and adds just one release of a zero handle.
        var zeroReleases = Fake.ZeroReleases;
        kept.Release();
        kept.Release();
        Assert.Equal(0, Fake.OwnedObjects);
        Assert.Equal(zeroReleases + 1, Fake.ZeroReleases);
        // The copy has been released by hand, so its finalizer has nothing left to do.
        GC.SuppressFinalize(kept);
    }

    [Fact]
    public void TwoSendsOfABuiltInCommandBeforeTheFirstAnswerBothReachTheCallbacksRegisteredAtStart()
    {
        Fake.Script("Refresh", FakeAnswer.Success());
        var manager = NewManager();
        var answers = 0;
        // The handler is registered on one wrapper, while the sends use two others. Both answers
        // still reach it, so a built-in command keeps its handlers after the first answer.
        manager.GetRefreshCommand().GetOnSuccessDispatcher().Register(_ => answers++, false);

        // A second wrapper of the same built-in command sends on the same library command.
        manager.GetRefreshCommand().Send(true);
        manager.GetRefreshCommand().Send(true);
        Pump();

        Assert.Equal(2, answers);
    }

    [Fact]
    public void TheRegistryIsBackToItsSetUpSizeAfterTenThousandAnsweredNamedSends()
    {
        Fake.Script("setlocation", FakeAnswer.Success());
        Fake.Script("upgrade", FakeAnswer.Failure(1005));
        // Taken before the first command exists, as the size to which the tables must return.
        var setUp = Registry.TableSizes();
        var answered = 0;
        for (var i = 0; i < 10_000; i++)
        {
            // Even rounds succeed and odd ones fail. Each command registers a handler for both
            // outcomes, so the unused one has to be removed as well.
            var command = new BaseCommand(i % 2 == 0 ? "setlocation" : "upgrade", BaseCommand.Type.Default);
            command.GetOnSuccessDispatcher().Register(_ => answered++, false);
            command.GetOnFailDispatcher().Register((_, error) =>
            {
                answered++;
                // The handler receives an owned copy of the error, so it must release it.
                error.Release();
            }, false);
            command.Send(new RoomListRequest { player = "p" }, true);
            // Pumping once per 100 sends lets up to 100 commands wait for their answers at the
            // same time.
            if (i % 100 == 99)
            {
                Pump();
            }
        }
        Pump();

        // Two handlers are registered per command but only one runs, which gives 10,000 calls and
        // not 20,000.
        Assert.Equal(10_000, answered);
        Assert.Equal(setUp, Registry.TableSizes());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryHandlerOfTheAnswersOutcomeIsCalledOnceAndNoEntryOfANamedCommandStays(bool succeeds)
    {
        Fake.Script("setlocation", succeeds ? FakeAnswer.Success() : FakeAnswer.Failure(1005));
        var setUp = Registry.TableSizes();
        var calls = new List<string>();
        var command = new BaseCommand("setlocation", BaseCommand.Type.Default);
        // more entries than the command keeps inline, the outcomes interleaved
        for (var i = 0; i < 3; i++)
        {
            // A for loop has a single variable shared by its closures, so without this copy each
            // handler would report 3.
            var n = i;
            command.GetOnSuccessDispatcher().Register(_ => calls.Add($"success {n}"), false);
            command.GetOnFailDispatcher().Register((_, error) =>
            {
                calls.Add($"fail {n}");
                error.Release();
            }, false);
        }
        command.Send(new RoomListRequest { player = "p" }, true);
        Pump();
        // The second pump would reveal a handler that is called again after its answer.
        Pump();

        var side = succeeds ? "success" : "fail";
        // The handlers run in the order they were registered, and none of the other outcome's
        // handlers runs.
        Assert.Equal([$"{side} 0", $"{side} 1", $"{side} 2"], calls);
        Assert.Equal(setUp, Registry.TableSizes());
    }

    private sealed class Tracking
    {
        /// <summary>
        /// The field name is the JSON key that the answers use, so renaming it would break the
        /// reading.
        /// </summary>
        public int tracking = 0;
    }

    private sealed class DeltaRecord
    {
        /// <summary>
        /// Stays null when the answer has no delta, so a test can tell a missing member from one
        /// holding 0.
        /// </summary>
        public Gold? delta = null;
    }

    private sealed class Gold
    {
        public long gold = 0;
    }
}
