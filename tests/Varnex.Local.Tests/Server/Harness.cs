/*
 * Runs the library inside the test process by looking up its exports by name and calling them
 * through unmanaged function pointers. Constructing a harness empties the recorded queues and
 * maps, restarts the library on a data directory and loads its key. Start then registers the
 * callbacks, applies the settings and starts the manager. Send issues a command and Pump drives an
 * update, after which tests read what the callbacks have put into the static record. Dispose
 * restarts the library once more and deletes the directory.
 */
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text;
using Varnex.Local.Server;

namespace Varnex.Local.Tests.Server;

/// <summary>
/// Drives the embedded library through its C entry points only, as the game's wrapper would: callbacks are static
/// unmanaged functions that record what arrives (tests run one at a time, so the record is shared).
/// </summary>
internal sealed unsafe class Harness : IDisposable
{
    public static readonly ConcurrentQueue<string> Documents = new();
    public static readonly ConcurrentQueue<string> Channel = new();
    public static readonly ConcurrentQueue<string> Lines = new();
    public static readonly ConcurrentQueue<string> Events = new();
    public static readonly ConcurrentDictionary<ulong, string> Answers = new();
    public static readonly ConcurrentDictionary<ulong, uint> Failures = new();
    public static readonly ConcurrentDictionary<ulong, bool> Repeatable = new();
    /// <summary>
    /// Counts success and failure callbacks together by command id, so a command answered twice, or
    /// both answered and failed, shows as 2.
    /// </summary>
    public static readonly ConcurrentDictionary<ulong, int> Deliveries = new();
    public static volatile bool LastSessionFlag;
    public static volatile int BeforeSends;
    /// <summary>
    /// Reset leaves this alone, so Send gives no id twice in a test run and a late answer to an
    /// earlier test's command cannot pass for a new one. The first id is 1001.
    /// </summary>
    private static ulong s_nextId = 1000;

    public Harness(string? directory = null, BackendOptions? options = null)
    {
        Directory = directory ?? System.IO.Directory.CreateTempSubdirectory("varnex-local-").FullName;
        Options = options ?? new BackendOptions();
        // The options are copied because DataDirectory must be this harness's directory whatever
        // the caller passed. A property missing from this list would silently fall back to its
        // default, so a new option has to be added here as well.
        Options = new BackendOptions
        {
            DataDirectory = Directory,
            MatchmakingStepMillis = Options.MatchmakingStepMillis,
            MatchHost = Options.MatchHost,
            MatchPort = Options.MatchPort,
            ClockSkewMillis = Options.ClockSkewMillis,
            FlushDelayMillis = Options.FlushDelayMillis,
            MisreportChanges = Options.MisreportChanges,
            Alert = Options.Alert ?? (_ => { }),
        };
        // The record is emptied before the restart, so whatever is recorded from the restart on
        // belongs to this harness.
        Reset();
        LocalExports.Restart(Options);
        Key = SecretKey.Load(Directory);
    }

    public string Directory { get; }

    public BackendOptions Options { get; }

    public string Key { get; }

    public static void Reset()
    {
        Documents.Clear();
        Channel.Clear();
        Lines.Clear();
        Events.Clear();
        Answers.Clear();
        Failures.Clear();
        Repeatable.Clear();
        Deliveries.Clear();
        BeforeSends = 0;
    }

    /// <summary>A text for an entry point, made the way the library makes its own (C allocation; free with NativeMemory.Free).</summary>
    public static byte* Text(string? text) => Varnex.Local.Boundary.Utf8.Alloc(text);

    /// <summary>
    /// A null pointer stays null, which keeps "no text" apart from an empty text.
    /// </summary>
    public static string? Read(byte* text) => text == null ? null : Marshal.PtrToStringUTF8((nint)text);

    /// <summary>
    /// For texts whose ownership passes to the caller: the text is copied to a managed string
    /// before its memory is freed. A null pointer needs no check, as NativeMemory.Free accepts it.
    /// Texts that callbacks receive are not owned and go through Read instead.
    /// </summary>
    public static string? TakeText(byte* text)
    {
        var read = Read(text);
        NativeMemory.Free(text);
        return read;
    }

    /// <summary>
    /// The last type in the cast is the return type. Nothing checks the cast against the export, so
    /// a wrong signature compiles and corrupts the call at run time.
    /// </summary>
    public static nint Settings => ((delegate* unmanaged<nint>)LocalExports.GetExport("Varnex_Object_GetSettings"))();

    public static nint Session => ((delegate* unmanaged<nint>)LocalExports.GetExport("Varnex_Object_GetSession"))();

    /// <summary>
    /// The harness owns the text and frees it as soon as the call returns.
    /// </summary>
    public static void SetText(string entryPoint, string? value)
    {
        var text = Text(value);
        ((delegate* unmanaged<nint, byte*, void>)LocalExports.GetExport(entryPoint))(Settings, text);
        NativeMemory.Free(text);
    }

    /// <summary>The manager, the console at level All, the settings, the identifier callback, then start.</summary>
    public void Start(string? key = "", uint timeout = 0, uint batch = 0, string? social = null)
    {
        ((delegate* unmanaged<delegate* unmanaged<byte*, int, void>, delegate* unmanaged<void>, delegate* unmanaged<nint, void>,
            delegate* unmanaged<nint, void>, delegate* unmanaged<nint, int, void>, delegate* unmanaged<void>, nint>)
            LocalExports.GetExport("Varnex_Manager_Manager"))(&OnData, &OnOther, &OnStart, &OnBeforeSend, &OnDlc, &OnOther);
        var console = ((delegate* unmanaged<nint>)LocalExports.GetExport("Varnex_Object_GetConsole"))();
        ((delegate* unmanaged<nint, int, void>)LocalExports.GetExport("Varnex_BaseConsole_SetLogLevel"))(console, 3);
        ((delegate* unmanaged<nint, delegate* unmanaged<byte*, int>, void>)LocalExports.GetExport("Varnex_BaseConsole_SetOnLogCallback"))(console, &OnLog);
        // The default "" stands for the harness's own key; any other value, null included, is
        // handed over as it is, so tests can start with a wrong or missing key.
        SetText("Varnex_Settings_SetSecretKey", key == "" ? Key : key);
        ((delegate* unmanaged<nint, uint, void>)LocalExports.GetExport("Varnex_Settings_SetTimeout"))(Settings, timeout);
        ((delegate* unmanaged<nint, uint, void>)LocalExports.GetExport("Varnex_Settings_SetMaxCommandsInBatch"))(Settings, batch);
        if (social != null)
        {
            var text = Text(social);
            ((delegate* unmanaged<nint, byte*, int, int>)LocalExports.GetExport("Varnex_Settings_SetGooglePlayIdentifier"))(Settings, text, 1);
            NativeMemory.Free(text);
        }
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, int, byte*, void>, int, void>)
            LocalExports.GetExport("Varnex_Session_OnPlayerIdentifierState_Register"))(Session, 1, &OnIdentifier, 0);
        var host = Text("127.0.0.1");
        var server = ((delegate* unmanaged<byte*, uint, int, nint>)LocalExports.GetExport("Varnex_Server_Server"))(host, 8080, 2);
        NativeMemory.Free(host);
        // A start that is refused fails the test here rather than later as a missing event.
        Assert.Equal(1, ((delegate* unmanaged<nint, int>)LocalExports.GetExport("Varnex_Manager_Start"))(server));
    }

    /// <summary>
    /// The value is passed on unchecked, so tests can also send 0, NaN or infinity.
    /// </summary>
    public static void Pump(float seconds = 0.1f) => ((delegate* unmanaged<float, void>)LocalExports.GetExport("Varnex_Manager_OnUpdate"))(seconds);

    public static string PlayerId => TakeText(((delegate* unmanaged<nint, int, byte*>)LocalExports.GetExport("Varnex_Session_GetPlayerIdentifier"))(Session, 0)) ?? "";

    /// <summary>A new command by name with its two callbacks, sent; the id names its answer.</summary>
    public static ulong Send(string name, string? payload, bool force = true)
    {
        var id = Interlocked.Increment(ref s_nextId);
        var text = Text(name);
        var command = ((delegate* unmanaged<byte*, int, nint>)LocalExports.GetExport("Varnex_BaseCommand_BaseCommand"))(text, 1);
        NativeMemory.Free(text);
        // Both callbacks are in place before the command is sent, so its answer cannot arrive
        // unrecorded.
        Register(command, id);
        var data = Text(payload);
        ((delegate* unmanaged<nint, byte*, int, int>)LocalExports.GetExport("Varnex_BaseCommand_SendWithData"))(command, data, force ? 1 : 0);
        NativeMemory.Free(data);
        return id;
    }

    /// <summary>
    /// Kept apart from Send so that a test can hook a command handle it got another way, under an
    /// id it chooses.
    /// </summary>
    public static void Register(nint command, ulong id)
    {
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, void>, int, void>)LocalExports.GetExport("Varnex_BaseCommand_OnSuccess_Register"))(command, id, &OnSuccess, 0);
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, nint, void>, int, void>)LocalExports.GetExport("Varnex_BaseCommand_OnFail_Register"))(command, id, &OnFail, 0);
    }

    public static nint BuiltIn(string getter) => ((delegate* unmanaged<nint>)LocalExports.GetExport(getter))();

    /// <summary>
    /// Throws while no document has arrived, since Last needs at least one element.
    /// </summary>
    public static Newtonsoft.Json.Linq.JObject LastDocument()
        => Newtonsoft.Json.Linq.JObject.Parse(Documents.Last());

    /// <summary>
    /// Methods with this attribute can be reached only through a function pointer, and an exception
    /// that left one would end the process.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void OnData(byte* json, int sessionChanged)
    {
        LastSessionFlag = sessionChanged != 0;
        // The text is copied during the callback, so the record does not depend on how long the
        // library keeps the pointer.
        Documents.Enqueue(Read(json)!);
        Events.Enqueue(sessionChanged != 0 ? "document+session" : "document");
    }

    [UnmanagedCallersOnly]
    private static void OnOther()
    {
    }

    [UnmanagedCallersOnly]
    private static void OnStart(nint sender)
    {
        Sender = sender;
        // A zero sender gets an event text of its own, so a test that looks for exactly "start"
        // fails on it.
        Events.Enqueue(sender != 0 ? "start" : "start without sender");
    }

    /// <summary>The request sender handed to the start callback.</summary>
    public static nint Sender;

    [UnmanagedCallersOnly]
    private static void OnBeforeSend(nint request) => BeforeSends++;

    [UnmanagedCallersOnly]
    private static void OnDlc(nint dlc, int cached)
    {
    }

    [UnmanagedCallersOnly]
    private static int OnLog(byte* line)
    {
        Lines.Enqueue(Read(line)!);
        return 1;
    }

    [UnmanagedCallersOnly]
    private static void OnIdentifier(ulong id, int state, byte* player) => Events.Enqueue($"identifier {state} {Read(player)}");

    [UnmanagedCallersOnly]
    public static void OnSuccess(ulong id, nint response)
    {
        var text = ((delegate* unmanaged<nint, int, byte*>)LocalExports.GetExport("Varnex_ResponseData_GetCCRData"))(response, -1);
        // A null text is stored as an empty one, so a success leaves an entry that tells it from a
        // command still unanswered.
        Answers[id] = TakeText(text) ?? "";
        Deliveries.AddOrUpdate(id, 1, (_, n) => n + 1);
    }

    [UnmanagedCallersOnly]
    public static void OnFail(ulong id, nint response, nint error)
    {
        // Code and repeatability are read out during the callback and kept as plain values, so
        // tests never touch the error handle.
        Failures[id] = ((delegate* unmanaged<nint, uint>)LocalExports.GetExport("Varnex_Error_GetCode"))(error);
        Repeatable[id] = ((delegate* unmanaged<nint, int>)LocalExports.GetExport("Varnex_Error_IsRepeatable"))(error) != 0;
        Deliveries.AddOrUpdate(id, 1, (_, n) => n + 1);
    }

    [UnmanagedCallersOnly]
    public static void OnChannel(nint reference, byte* json) => Channel.Enqueue($"{reference} {Read(json)}");

    public void Dispose()
    {
        // The library is moved off this harness's options first, so that it no longer works in the
        // directory deleted next.
        LocalExports.Restart();
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
            // A child process may still hold a file for a moment; the temp folder is cleared later.
        }
    }
}
