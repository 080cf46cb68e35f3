using Engine;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Utils;
using Fennick.VarnexData;
using SOEvents;
using Varnex.Binding;
using Varnex.Local;
using Varnex.Local.Server;

namespace Game.Tests.Backend.Client;

/// <summary>The client on the embedded backend, the way the desktop boots it, with its real worker.</summary>
public sealed class EmbeddedClientTests : IDisposable
{
    private const string Key = "fedcba9876543210fedcba9876543210fedcba9876543210fedcba9876543210";

    private readonly string m_dir = Path.Combine(Path.GetTempPath(), $"fennick-embedded-client-{Guid.NewGuid():N}");
    private readonly string? m_savedKey = Environment.GetEnvironmentVariable("FENNICK_BACKEND_KEY");
    private readonly HeadlessHost m_host = new();
    private readonly List<PlayerDocument> m_documents = new();
    private VarnexClient? m_client;
    private IntEvent m_errorCode = null!;

    public EmbeddedClientTests()
    {
        Environment.SetEnvironmentVariable("FENNICK_BACKEND_KEY", Key);
        Async.ClearForTests();
        Platform.GameServices.current = new Platform.GameServices { userId = "embedded-player" };
        Varnex.Native.Use(new FunctionTableSource(LocalExports.Name, LocalExports.GetExport));
    }

    [Fact]
    public void SignsInGetsTheDocumentRoundTripsASessionCommandAndKeepsItAfterARestart()
    {
        StartClient();
        WaitUntil(() => m_documents.Count > 0, "the first document");
        Assert.Equal(1, m_client!.receivedPlayerDocCount);

        var codes = new List<int>();
        m_errorCode.Register(() => codes.Add(m_errorCode.value));
        Assert.Equal(new[] { 1, 2, 2 }, m_documents[0].mtchStp?.chars);
        VarnexSetCharacters.Send([1, 0, 2]);
        WaitUntil(() => codes.Contains(-1), "the answer of setcharacters");
        Assert.False(m_client.m_ShowRollbackPopup.value);
        StopClient();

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
        listener.Stop();
        StartClient(new BackendOptions { DataDirectory = m_dir, MatchmakingStepMillis = 20, MatchPort = port });
        WaitUntil(() => m_documents.Count > 0, "the first document");
        Fennick.Backend.ObserveMatchmaking.ResetForTests();
        var finder = NewMatchFinder(out var endpoint, out var state, out var request, out var stop);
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
        codes.Clear();
        stop.Raise();
        WaitUntil(() => codes.Contains(-1), "the answer of the stop");

        Assert.False(endpoint.value.m_Defined);
        Assert.Equal(3, state.value);
        Assert.False(Fennick.Backend.ObserveMatchmaking.isObserving);
        SceneObject.Destroy(finder.sceneObject);
        StopClient();
    }

    // The searching state is written by the start and again by its answer; a run of one state counts once.
    private static int[] Collapse(List<int> states)
        => states.Where((value, i) => i == 0 || states[i - 1] != value).ToArray();

    private MatchFinder NewMatchFinder(out Fennick.EndpointEvent endpoint, out IntEvent state, out SOEvent request, out SOEvent stop)
    {
        var holder = new SceneObject("MatchFinder");
        holder.SetActive(false);
        var finder = holder.AddComponent<MatchFinder>();
        finder.m_SceneName = ConfigAsset.Create<StringEvent>();
        finder.m_SceneName.value = "Farmland";
        finder.m_PlayerSessionId = ConfigAsset.Create<StringEvent>();
        finder.m_GameServerEndpoint = endpoint = ConfigAsset.Create<Fennick.EndpointEvent>();
        finder.m_SceneNight = ConfigAsset.Create<BoolEvent>();
        finder.m_ReturnToMainMenu = ConfigAsset.Create<SOEvent>();
        finder.m_ConnectionState = state = ConfigAsset.Create<IntEvent>();
        finder.m_RequestMatchMaking = request = ConfigAsset.Create<SOEvent>();
        finder.m_StopMatchMaking = stop = ConfigAsset.Create<SOEvent>();
        finder.m_MatchFound = ConfigAsset.Create<SOEvent>();
        finder.m_LookingForMatch = ConfigAsset.Create<BoolEvent>();
        holder.SetActive(true);
        m_host.Step();
        return finder;
    }

    private void StartClient(BackendOptions? options = null)
    {
        LocalExports.Restart(options ?? new BackendOptions { DataDirectory = m_dir });
        var holder = new SceneObject("Backend");
        holder.SetActive(false);
        var client = holder.AddComponent<VarnexClient>();
        client.m_AllowedConnection = ConfigAsset.Create<BoolEvent>();
        client.m_AllowedConnection.value = true;
        client.m_Config = ConfigAsset.Create<VarnexConfig>();
        client.m_Config.m_Timeout = 10_000;
        client.m_Config.m_MaxBatchSize = 16;
        client.m_Endpoint = ConfigAsset.Create<VarnexEndpoint>();
        client.m_ErrorCode = m_errorCode = ConfigAsset.Create<IntEvent>();
        client.m_WaitingForRollbackResponse = ConfigAsset.Create<BoolEvent>();
        client.m_ShowRollbackPopup = ConfigAsset.Create<BoolEvent>();
        client.documentApplied += (document, _) => m_documents.Add(document);
        m_client = client;
        holder.SetActive(true);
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
    private void WaitUntil(Func<bool> condition, string what)
    {
        var ok = SpinWait.SpinUntil(() =>
        {
            Async.InvokeActions();
            return condition();
        }, TimeSpan.FromSeconds(20));
        Assert.True(ok, $"no {what} from the embedded backend");
    }

    public void Dispose()
    {
        m_client?.Quit();
        m_host.Reset();
        Fennick.Utils.Time.ClearClockSourceForTests();
        Async.ClearForTests();
        LocalExports.Restart();
        Platform.GameServices.current = new Platform.GameServices();
        Environment.SetEnvironmentVariable("FENNICK_BACKEND_KEY", m_savedKey);
        try
        {
            Directory.Delete(m_dir, true);
        }
        catch (IOException)
        {
            // A database file still closing; the temp folder is cleaned by the system.
        }
    }
}
