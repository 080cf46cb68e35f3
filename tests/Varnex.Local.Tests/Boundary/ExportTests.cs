/*
 * Calls the library's exports by name through unmanaged function pointers and checks the contract
 * a native caller depends on: who owns buffers and handles, when callbacks run, and what null or
 * unknown handles do. Export resolves a name, Utf8 builds native text and Pump delivers queued
 * answers. Callbacks must be static, so they leave their results in static fields that the tests
 * read after pumping. The constructor and Dispose reset the library around each test, and Dispose
 * also fails a test during which a fault was counted.
 */
using System.Runtime.InteropServices;
using System.Text;
using Varnex.Abi;
using Varnex.Local.Boundary;

namespace Varnex.Local.Tests.Boundary;

/// <summary>The embedded library seen as the game sees it: C entry points called through function pointers.</summary>
public unsafe class ExportTests : IDisposable
{
    /// <summary>
    /// Lines written by the callbacks; emptied by the constructor, since static state would
    /// otherwise carry over from one test to the next.
    /// </summary>
    private static readonly List<string> s_events = new();
    private static int s_pumpThread;
    private static int s_callbackThread;

    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before every one of them.
    /// </summary>
    public ExportTests()
    {
        Exports.Reset();
        s_events.Clear();
    }

    public void Dispose()
    {
        // The count is read before the reset, so a fault inside an export fails the test even when
        // its return value looked right.
        Assert.Equal(0, Exports.Faults);
        Exports.Reset();
    }

    /// <summary>
    /// Fails at once on a missing name, because calling through a zero address would take down the
    /// test process.
    /// </summary>
    private static nint Export(string name)
    {
        var address = LocalExports.GetExport(name);
        Assert.NotEqual(0, address);
        return address;
    }

    private static nint Settings() => ((delegate* unmanaged<nint>)Export("Varnex_Object_GetSettings"))();

    /// <summary>
    /// The caller frees the block with NativeMemory.Free. One byte more than the text is allocated
    /// for the terminating zero, which GetBytes does not write.
    /// </summary>
    private static byte* Utf8(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var block = (byte*)NativeMemory.Alloc((nuint)bytes.Length + 1);
        bytes.CopyTo(new Span<byte>(block, bytes.Length));
        block[bytes.Length] = 0;
        return block;
    }

    private static void Pump() => ((delegate* unmanaged<float, void>)Export("Varnex_Manager_OnUpdate"))(0.1f);

    [Fact]
    public void EveryExportIsNamedWithTheLibraryPrefixAndUnknownNamesGiveZero()
    {
        // Adding or removing an export means changing this count.
        Assert.Equal(113, LocalExports.Names.Count);
        Assert.All(LocalExports.Names, n => Assert.StartsWith("Varnex_", n));
        Assert.Equal(0, LocalExports.GetExport("Varnex_Nothing_Here"));
    }

    [Fact]
    public void AUnicodeTextRoundTripsAndEveryResultIsAFreshBuffer()
    {
        var setNick = (delegate* unmanaged<nint, byte*, void>)Export("Varnex_Settings_SetNick");
        var getNick = (delegate* unmanaged<nint, byte*>)Export("Varnex_Settings_GetNick");
        // Mixes accented Latin, a symbol and Cyrillic, so characters of two and three UTF-8 bytes
        // are both covered.
        var text = Utf8("Ünïcødé ✓ Сниппер");
        setNick(Settings(), text);
        // Freed before the nick is read back, so the library has to hold its own copy.
        NativeMemory.Free(text);

        var first = getNick(Settings());
        var second = getNick(Settings());

        // Two reads give two addresses: the caller owns each buffer and frees each one, so a
        // shared buffer would be freed twice.
        Assert.True(first != second);
        Assert.Equal(Encoding.UTF8.GetBytes("Ünïcødé ✓ Сниппер"), MemoryMarshal.CreateReadOnlySpanFromNullTerminated(first).ToArray());
        Assert.Equal("Ünïcødé ✓ Сниппер", Marshal.PtrToStringUTF8((nint)second));
        NativeMemory.Free(first);
        NativeMemory.Free(second);
    }

    [Fact]
    public void ANickNeverSetReadsAsAnEmptyTextAndANullNickClearsIt()
    {
        var setNick = (delegate* unmanaged<nint, byte*, void>)Export("Varnex_Settings_SetNick");
        var getNick = (delegate* unmanaged<nint, byte*>)Export("Varnex_Settings_GetNick");

        var unset = getNick(Settings());
        setNick(Settings(), null);
        var cleared = getNick(Settings());

        // An unset text is a real buffer holding only the terminator, not a null pointer, and
        // still has to be freed.
        Assert.True(unset != null && unset[0] == 0);
        Assert.True(cleared != null && cleared[0] == 0);
        NativeMemory.Free(unset);
        NativeMemory.Free(cleared);
    }

    [Fact]
    public void ReleasingTheNoneHandleOrAnUnknownHandleIsHarmless()
    {
        ((delegate* unmanaged<nint, void>)Export("Varnex_Error_Release"))(0);
        ((delegate* unmanaged<nint, void>)Export("Varnex_Error_Release"))(0x7777);
        ((delegate* unmanaged<nint, void>)Export("Varnex_SubscriptionInstance_Release"))(0);
        ((delegate* unmanaged<nint, void>)Export("Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_Release"))(0);
        ((delegate* unmanaged<nint, void>)Export("Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_Release"))(0);
        ((delegate* unmanaged<nint>)Export("Varnex_Manager_Release"))();

        Assert.Equal(0, Exports.Faults);
    }

    /// <summary>
    /// Runs inside the pump. It notes the thread and keeps a copy of the error, because the error
    /// handle it receives is only lent for the duration of the call.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void OnFail(ulong id, nint response, nint error)
    {
        s_callbackThread = Environment.CurrentManagedThreadId;
        // Calls back into the library from inside its own callback, as the game's handlers do.
        var copy = ((delegate* unmanaged<nint, nint>)LocalExports.GetExport("Varnex_Error_Alloc"))(error);
        var code = ((delegate* unmanaged<nint, uint>)LocalExports.GetExport("Varnex_Error_GetCode"))(copy);
        s_events.Add($"fail {id} {code} copy={copy != 0}");
        s_copy = copy;
    }

    /// <summary>
    /// Handle of the copied error, which the test releases itself.
    /// </summary>
    private static nint s_copy;

    [Fact]
    public void ACommandIsAnsweredOnlyInsideThePumpOnThePumpingThreadAndItsErrorCanBeCopied()
    {
        var name = Utf8("getbonuses");
        var command = ((delegate* unmanaged<byte*, int, nint>)Export("Varnex_BaseCommand_BaseCommand"))(name, 1);
        NativeMemory.Free(name);
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, nint, void>, int, void>)Export("Varnex_BaseCommand_OnFail_Register"))(
            command, 41, &OnFail, 0);

        // Sending reports acceptance with 1 but calls nothing back yet, as the empty event list
        // shows.
        Assert.Equal(1, ((delegate* unmanaged<nint, int, int>)Export("Varnex_BaseCommand_Send"))(command, 1));
        Assert.Empty(s_events);
        // Pumps on a second thread, so that a callback on the sending thread could be told from
        // one on the pumping thread.
        var worker = new Thread(() =>
        {
            s_pumpThread = Environment.CurrentManagedThreadId;
            Pump();
        });
        worker.Start();
        // Joining makes the worker's writes to the static fields visible here and guarantees that
        // the pump has finished.
        worker.Join();

        // The id 41 given at registration comes back unchanged; with no backend configured the
        // command fails with NoBackendCode.
        Assert.Equal(new[] { $"fail 41 {LocalLibrary.NoBackendCode} copy=True" }, s_events);
        Assert.Equal(s_pumpThread, s_callbackThread);
        // The owned copy outlives the callback; the lent error does not.
        Assert.Equal(LocalLibrary.NoBackendCode, ((delegate* unmanaged<nint, uint>)Export("Varnex_Error_GetCode"))(s_copy));
        ((delegate* unmanaged<nint, void>)Export("Varnex_Error_Release"))(s_copy);
        // A released handle reads as code 0 instead of faulting.
        Assert.Equal(0u, ((delegate* unmanaged<nint, uint>)Export("Varnex_Error_GetCode"))(s_copy));
        // A further pump must not deliver the same answer again.
        Pump();
        Assert.Single(s_events);
    }

    [UnmanagedCallersOnly]
    private static void OnBlobSuccess(ulong id, nint blob, int fromCache) => s_events.Add($"saved {id} {fromCache}");

    [Fact]
    public void ABlobKeepsACopyOfItsValueAndWaitsForASignInBeforeItIsStored()
    {
        var name = Utf8("TutStates");
        var blob = ((delegate* unmanaged<byte*, int, int, nint>)Export("Varnex_Blob_Blob"))(name, 1, 0);
        NativeMemory.Free(name);
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)Export("Varnex_Blob_OnSuccess_Register"))(
            blob, 7, &OnBlobSuccess, 0);
        var update = (delegate* unmanaged<nint, byte*, ulong, int>)Export("Varnex_Blob_Update");
        var size = (delegate* unmanaged<nint, ulong>)Export("Varnex_Blob_GetDataSize");
        var data = (delegate* unmanaged<nint, nint>)Export("Varnex_Blob_GetData");
        byte[] value = [3, 1, 4, 1, 5];

        // The array is pinned only for the call, so the library may not keep this pointer.
        fixed (byte* bytes = value)
        {
            Assert.Equal(1, update(blob, bytes, (ulong)value.Length));
        }
        // Changes the caller's array after the update; the blob must still begin with 3, not 99.
        value[0] = 99;

        Assert.Equal(5UL, size(blob));
        Assert.Equal(new byte[] { 3, 1, 4, 1, 5 }, new ReadOnlySpan<byte>((void*)data(blob), 5).ToArray());
        // Nobody has signed in, so the accepted update stays pending and the success callback does
        // not run.
        Pump();
        Assert.Empty(s_events);

        // A null pointer with length 0 is a valid update that empties the blob.
        Assert.Equal(1, update(blob, null, 0));
        Assert.Equal(0UL, size(blob));
    }

    [Fact]
    public void TheSingleObjectsKeepTheirHandlesAndTheClockIsUnixMilliseconds()
    {
        var utils = ((delegate* unmanaged<nint>)Export("Varnex_Object_GetUtils"))();
        var helper = ((delegate* unmanaged<nint, nint>)Export("Varnex_Utils_GetHelper"))(utils);
        var before = (ulong)DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        var now = ((delegate* unmanaged<nint, int, ulong>)Export("Varnex_UtilsHelper_GetCurrentTimeStampInMillis"))(helper, 0);

        // Asking twice gives the same handle, so callers may compare or cache it.
        Assert.Equal(Settings(), Settings());
        Assert.Equal(helper, ((delegate* unmanaged<nint, nint>)Export("Varnex_Utils_GetHelper"))(utils));
        // The upper bound leaves one minute for a slow machine, yet a clock in seconds or in
        // another epoch would fall outside the range.
        Assert.InRange(now, before, before + 60_000);
    }

    [Fact]
    public void ASubscriptionInstanceKeepsItsChannelAndArgumentsUntilReleased()
    {
        var channel = Utf8("observe-matchmaking");
        var instance = ((delegate* unmanaged<nint, nint, byte*, nint>)Export("Varnex_SubscriptionInstance_SubscriptionInstance"))(1, 0, channel);
        NativeMemory.Free(channel);
        var getChannel = (delegate* unmanaged<nint, byte*>)Export("Varnex_SubscriptionInstance_GetChannel");

        var text = getChannel(instance);
        Assert.Equal("observe-matchmaking", Marshal.PtrToStringUTF8((nint)text));
        NativeMemory.Free(text);
        ((delegate* unmanaged<nint, void>)Export("Varnex_SubscriptionInstance_Release"))(instance);

        // Once the instance is released its channel reads as a null pointer, unlike an unset nick,
        // which is an empty text.
        Assert.True(getChannel(instance) == null);
    }
}
