/*
 * Runs the real client and its worker against the embedded backend and checks a sign-in with a
 * saved command, then a matchmaking run and a stop. EmbeddedBackend, made in the constructor, owns
 * the data folder and the process-wide state; StartClient restarts the backend, hooks document
 * arrivals into m_documents and steps one frame so that the worker runs. Answers arrive on the
 * worker, so a test has to go through WaitUntil, which drains the queued actions on the test's own
 * thread until its condition holds. StopClient ends a client before another one starts, and
 * Dispose hands the clean-up to EmbeddedBackend.
 */
using Engine;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Utils;
using Fennick.VarnexData;
using SOEvents;
using Varnex.Local;
using Varnex.Local.Server;

namespace Game.Tests.Backend.Client;

/// <summary>The client on the embedded backend, the way the desktop boots it, with its real worker.</summary>
public sealed class EmbeddedClientTests : IDisposable
{
    private const string Key = "fedcba9876543210fedcba9876543210fedcba9876543210fedcba9876543210";

    private readonly HeadlessHost m_host = new();
    private readonly EmbeddedBackend m_backend;
    private readonly List<PlayerDocument> m_documents = new();
    private VarnexClient? m_client;
    private IntEvent m_errorCode = null!;

    public EmbeddedClientTests()
    {
        m_backend = new EmbeddedBackend(m_host, Key, "embedded-player", "fennick-embedded-client");
    }

    /// <summary>
    /// The restart reads the same data directory, so the characters 1, 0, 2 in the second first
    /// document can only come from what the backend stored, not from the client's memory.
    /// </summary>
    [Fact]
    public void SignsInGetsTheDocumentRoundTripsASessionCommandAndKeepsItAfterARestart()
    {
        StartClient();
        WaitUntil(() => m_documents.Count > 0, "the first document");
        Assert.Equal(1, m_client!.receivedPlayerDocCount);

        var codes = new List<int>();
        // Registered after the first document, so codes of the sign-in are not collected and the
        // -1 waited for below belongs to the command.
        m_errorCode.Register(() => codes.Add(m_errorCode.value));
        Assert.Equal(new[] { 1, 2, 2 }, m_documents[0].mtchStp?.chars);
        VarnexSetCharacters.Send([1, 0, 2]);
        WaitUntil(() => codes.Contains(-1), "the answer of setcharacters");
        Assert.False(m_client.m_ShowRollbackPopup.value);
        StopClient();

        // Without this the next wait would pass at once on the documents of the first client.
        m_documents.Clear();
        StartClient();
        WaitUntil(() => m_documents.Count > 0, "the first document after the restart");

        Assert.Equal(new[] { 1, 0, 2 }, m_documents[0].mtchStp?.chars);
        StopClient();
    }

    [Fact]
    public void MatchmakingReceivesTheStatusesInOrderAndEndsWithTheServerAndAStopLeavesNoEndpoint()
    {
        // A port the system gives out, so no fixed number can meet another program's.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        // Closing the listener frees the port before its number is handed to the backend.
        listener.Stop();
        StartClient(new BackendOptions { DataDirectory = m_backend.Dir, MatchmakingStepMillis = 20, MatchPort = port });
        WaitUntil(() => m_documents.Count > 0, "the first document");
        Fennick.Backend.ObserveMatchmaking.ResetForTests();
        var finder = NewMatchFinder(out var endpoint, out var state, out var request, out var stop);
        // A list is needed because the channel holds just the latest state, and the states in
        // between can pass within one drain.
        var states = new List<int>();
        state.Register(() => states.Add(state.value));

        request.Raise();
        WaitUntil(() => endpoint.value.m_Defined, "the match server");

        Assert.Equal(("127.0.0.1", port), (endpoint.value.m_Host, endpoint.value.m_Port));
        Assert.Equal(new[] { 4, 5, 0 }, Collapse(states));
        Assert.False(Fennick.Backend.ObserveMatchmaking.isObserving);

        var codes = new List<int>();
        m_errorCode.Register(() => codes.Add(m_errorCode.value));
        request.Raise();
        WaitUntil(() => codes.Contains(-1), "the answer of the second start");
        // The -1 of the second start is still in the list and would end the wait for the stop at
        // once.
        codes.Clear();
        stop.Raise();
        WaitUntil(() => codes.Contains(-1), "the answer of the stop");

        // The first match had defined this endpoint, so an undefined value here shows that it was
        // cleared and not merely left unset.
        Assert.False(endpoint.value.m_Defined);
        Assert.Equal(3, state.value);
        Assert.False(Fennick.Backend.ObserveMatchmaking.isObserving);
        SceneObject.Destroy(finder.sceneObject);
        StopClient();
    }

    // The searching state is written by the start and again by its answer; a run of one state counts once.
    private static int[] Collapse(List<int> states)
        => states.Where((value, i) => i == 0 || states[i - 1] != value).ToArray();

    /// <summary>
    /// The out parameters are assigned inside the argument list, so the caller holds the same
    /// channel objects the finder was wired to.
    /// </summary>
    private MatchFinder NewMatchFinder(out Fennick.EndpointEvent endpoint, out IntEvent state, out SOEvent request, out SOEvent stop)
        => m_backend.AddMatchFinder(
            ConfigAsset.Create<StringEvent>(), endpoint = ConfigAsset.Create<Fennick.EndpointEvent>(),
            state = ConfigAsset.Create<IntEvent>(), request = ConfigAsset.Create<SOEvent>(), stop: stop = ConfigAsset.Create<SOEvent>());

    private void StartClient(BackendOptions? options = null)
    {
        var client = m_client = m_backend.StartClient(options ?? new BackendOptions { DataDirectory = m_backend.Dir }, m_documents.Add);
        // EmbeddedBackend creates a new error channel for each client, so the field is taken again
        // here; a listener registered before a restart stays on the old channel.
        m_errorCode = client.m_ErrorCode;
        m_host.Step();
        Assert.True(client.isWorkerRunning);
    }

    private void StopClient()
    {
        m_client!.Quit();
        Assert.False(m_client.isWorkerRunning);
        Assert.Null(m_client.manager);
        SceneObject.Destroy(m_client.sceneObject);
        m_host.Step();
    }

    // The backend answers on the worker; the main thread's part is the drain of each frame.
    private static void WaitUntil(Func<bool> condition, string what)
        => EmbeddedBackend.Drain(condition, $"{what} from the embedded backend");

    /// <summary>
    /// This quits the last client again even when the test has already stopped it, so Quit has to
    /// bear a second call.
    /// </summary>
    public void Dispose() => m_backend.Dispose();
}
