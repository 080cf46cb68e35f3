/*
 * Checks the views that a root object with handle 0 hands out, plus the blob, request sender and
 * download file wrappers, against the fake library the base class installs for each test. A test
 * drives a wrapper, then reads the fake's recorded calls, properties or handles to see what
 * crossed the boundary. Events such as the manager's start arrive only after a pump. Masked log
 * words and the game's clock source live outside the fake, so two tests undo theirs in a finally
 * block.
 */
using Fennick.TestFixtures.Backend;
using Fennick.Utils;
using Varnex.Context;
using Varnex.Utils;

namespace Game.Tests.Backend.Library;

public class ContextObjectTests : FakeLibraryTest
{
    /// <summary>
    /// One static root can serve all tests because each getter asks whichever library is bound at
    /// that moment; nothing from an earlier fake is held here.
    /// </summary>
    private static readonly Varnex.Object s_library = new(0);

    [Fact]
    public void TheSingleObjectsAreTheSameLibraryObjectBehindEveryNewView()
    {
        var first = s_library.GetSettings();
        var second = s_library.GetSettings();

        // Identity lives in the handle, not in the wrapper: two calls give two objects whose
        // GetRef values are equal.
        Assert.NotSame(first, second);
        Assert.Equal(first.GetRef(), second.GetRef());
        Assert.Equal(s_library.GetSession().GetRef(), s_library.GetSession().GetRef());
        Assert.Equal(s_library.GetConsole().GetRef(), s_library.GetConsole().GetRef());
        Assert.Equal(Fake.Settings.Handle, first.GetRef());
    }

    [Fact]
    public void SessionConnectionAndClockAreNewViewsOfOneObject()
    {
        var session = s_library.GetSession();
        var utils = s_library.GetUtils();

        Assert.NotSame(session.GetSessionConnection(), session.GetSessionConnection());
        Assert.Equal(session.GetSessionConnection().GetRef(), session.GetSessionConnection().GetRef());
        Assert.NotSame(utils.GetHelper(), utils.GetHelper());
        Assert.Equal(utils.GetHelper().GetRef(), utils.GetHelper().GetRef());
        // No test step sets the period, so this is the value the fake reports by itself.
        Assert.Equal(300_000UL, session.GetSessionConnection().GetRefreshPeriod());
    }

    [Fact]
    public void SettingsForwardEveryValueWithTheSettingsHandleFirst()
    {
        var settings = s_library.GetSettings();
        var server = new Server("backend.example", 8080, Server.Type.Staging);
        var blob = new Blob("TutStates", compressed: true, cached: false);

        settings.SetGameLanguage("ru");
        settings.SetSecretKey("context-test-secret-key"); // masked process-wide from here on: a word no other test logs
        settings.SetRemoteNotificationsToken("context-test-push-token"); // masked like the key
        settings.SetTimeout(15000);
        settings.SetDLCTimeout(30000);
        settings.SetMaxCommandsInBatch(20);
        settings.AddServer(server);
        settings.AddBlob(blob);
        settings.UseWebSocket(true);

        var values = Fake.Settings.Properties;
        Assert.Equal("ru", values["GameLanguage"]);
        Assert.Equal("context-test-secret-key", values["SecretKey"]);
        Assert.Equal("context-test-push-token", values["RemoteNotificationsToken"]);
        Assert.Equal(15000u, values["Timeout"]);
        Assert.Equal(30000u, values["DLCTimeout"]);
        Assert.Equal(20u, values["MaxCommandsInBatch"]);
        Assert.Equal(true, values["UseWebSocket"]);
        // The fake turns the handle it received back into its own object, so equal handles show
        // that this very server was added. Single would also fail on a second entry.
        Assert.Equal(server.GetRef(), Assert.IsType<FakeObject>(((List<object?>)values["Servers"]!).Single()).Handle);
        Assert.Equal(blob.GetRef(), Assert.IsType<FakeObject>(((List<object?>)values["Blobs"]!).Single()).Handle);
        var madeServer = Fake.CallsTo("Varnex_Server_Server").Single();
        // The enum crosses the boundary as a plain number, here 2 for Staging, and the port as an
        // unsigned value.
        Assert.Equal(new object?[] { "backend.example", 8080u, 2 }, madeServer.Args);
        // The two flags differ on purpose of the check: if compressed and cached were swapped on
        // the way, the recorded order true, false would not match.
        Assert.Equal(new object?[] { "TutStates", true, false }, Fake.CallsTo("Varnex_Blob_Blob").Single().Args);
        // Argument 0 is the receiver, so every settings call must carry the settings handle there,
        // whatever value follows it.
        Assert.All(Fake.Calls.Where(c => c.EntryPoint.StartsWith("Varnex_Settings_", StringComparison.Ordinal)), c => Assert.Equal(Fake.Settings.Handle, c[0]));
    }

    [Fact]
    public void TheSecretKeyIsMaskedInTheLogOnceItIsSet()
    {
        const string key = "k3y-0f-th3-backend";
        try
        {
            // The capture is scoped to the try block, so it is disposed before the finally block
            // takes the word off the mask list.
            using var log = Engine.Log.Capture();
            s_library.GetSettings().SetSecretKey(key);
            Engine.Log.Info($"backend ready, key {key}");
            // Setting the key also registers it with the log, which then writes *** in its place.
            // Last passes over anything logged while the key was being set.
            Assert.Equal("backend ready, key ***", log.Lines.Last().message);
        }
        finally
        {
            // The mask list belongs to the log and outlives the fake; without this the word would
            // stay masked for the tests that run later.
            Engine.Log.RemoveSecret(key);
        }
    }

    [Fact]
    public void ANickNotYetHeldReadsAsAnEmptyText()
        => Assert.Equal("", s_library.GetSettings().GetNick());

    [Fact]
    public void BlobUpdateHandsTheLibraryExactlyTheBytesAndTheyReadBack()
    {
        var blob = new Blob("OfferTimestamps", true, false);
        byte[] value = [1, 2, 3, 250];

        Assert.True(blob.Update(value));

        var sent = Fake.CallsTo("Varnex_Blob_Update").Single();
        // The payload sits at index 1, after the handle.
        Assert.Equal(value, sent[1]);
        Assert.Equal(4UL, blob.GetDataSize());
        // GetData gives only an address, so the length has to come from GetDataSize: four bytes
        // sent, four bytes copied back.
        var copy = new byte[blob.GetDataSize()];
        System.Runtime.InteropServices.Marshal.Copy(blob.GetData(), copy, 0, copy.Length);
        Assert.Equal(value, copy);
        Assert.Equal("OfferTimestamps", blob.GetName());
    }

    [Fact]
    public void AnEmptyBlobUpdatePassesLengthZeroAndStillReturnsTheLibrarysResult()
    {
        // Update answers true by default, so scripting false shows that the result comes from the
        // library and is not made up by the wrapper.
        Fake.Returns("Varnex_Blob_Update", false);
        var blob = new Blob("TutStates", true, false);

        Assert.False(blob.Update([]));
        // An empty array is still passed on as a call with no bytes; the wrapper does not skip it.
        Assert.Equal(System.Array.Empty<byte>(), Fake.CallsTo("Varnex_Blob_Update").Single()[1]);
    }

    [Fact]
    public void SessionSendReturnsTheLibrarysAnswer()
    {
        var session = s_library.GetSession();
        Assert.True(session.Send(0));

        Fake.Returns("Varnex_Session_Send", false);

        Assert.False(session.Send(0));
        // Both sends are recorded, so [1][1] is the argument after the handle in the second call.
        Assert.Equal(0UL, Fake.CallsTo("Varnex_Session_Send")[1][1]);
    }

    [Fact]
    public void TheLibraryClockServesAsTheGamesTimeSource()
    {
        Fake.ClockMillis = 1_712_345_678_901;
        try
        {
            Time.SetClockSource(s_library.GetUtils().GetHelper());

            Assert.Equal(1_712_345_678_901, Time.GetCurrentTimeMillis());
            // Exactly one recorded call means that installing the source reads nothing and that
            // one time query makes one library call.
            Assert.Equal(false, Fake.CallsTo("Varnex_UtilsHelper_GetCurrentTimeStampInMillis").Single()[1]);
        }
        finally
        {
            // The clock source is static; left in place, later tests would read the time through a
            // fake that is already disposed.
            Time.ClearClockSourceForTests();
        }
    }

    [Fact]
    public void TheConsoleLevelAndAnalyticsEventsReachTheLibrary()
    {
        s_library.GetConsole().SetLogLevel(BaseConsole.LogLevel.All);
        // Create zeroes LastRequestSender and installs the callbacks, PushStart queues the event,
        // and the pump runs OnStart, which stores the handle. Building the sender before the pump
        // would wrap 0.
        ManagerCallbacks.Create();
        Fake.PushStart();
        Pump();
        var sender = new RequestSender(ManagerCallbacks.LastRequestSender);

        sender.LogEvent("type", "class", "event", "modifier", "action", 7);

        Assert.Equal(3, Fake.Console.Properties["LogLevel"]);
        Assert.NotEqual(0, sender.GetRef());
        Assert.Equal(new object?[] { sender.GetRef(), "type", "class", "event", "modifier", "action", 7 },
            Fake.CallsTo("Varnex_RequestSender_LogEvent").Single().Args);
        // This manager was made through the bare native call, so the base class does not know it
        // and the test must release it before it counts owned objects.
        Varnex.Native.Varnex_Manager_Release();
        Assert.Equal(0, Fake.OwnedObjects);
    }

    [Fact]
    public void ADownloadFileReadsItsName()
    {
        Fake.Returns("Varnex_DLCFile_GetName", "pack_01.bundle");

        // Any handle will do, since the scripted answer does not depend on an object behind it.
        Assert.Equal("pack_01.bundle", new DLCFile(0x42).GetName());
    }
}
