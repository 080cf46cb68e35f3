using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Utils;
using Fennick.VarnexData;
using SOEvents;
using Varnex.Binding;
using Varnex.Local;
using Varnex.Local.Matches;
using Varnex.Local.Server;

namespace Game.Tests.Backend.Client;

/// <summary>
/// The game's backend client on the embedded backend, in a data folder of its own, and everything it changes in
/// the process put back on dispose.
/// </summary>
internal sealed class EmbeddedBackend : IDisposable
{
    private readonly HeadlessHost m_Host;
    private readonly string? m_SavedKey = Environment.GetEnvironmentVariable("FENNICK_BACKEND_KEY");

    // The log of the running test, shown when a wait times out: the round trips run on other threads.
    private static LogCapture? s_Log;

    public EmbeddedBackend(HeadlessHost host, string key, string userId, string folderPrefix)
    {
        m_Host = host;
        s_Log?.Dispose();
        s_Log = Log.Capture();
        Dir = Path.Combine(Path.GetTempPath(), $"{folderPrefix}-{Guid.NewGuid():N}");
        Environment.SetEnvironmentVariable("FENNICK_BACKEND_KEY", key);
        Async.ClearForTests();
        ResetCommandState();
        ObserveMatchmaking.ResetForTests();
        Platform.GameServices.current = new Platform.GameServices { userId = userId };
        Varnex.Native.Use(new FunctionTableSource(LocalExports.Name, LocalExports.GetExport));
    }

    // Expectations other tests left in the process-wide queue would keep "nothing pending" false for good.
    private static void ResetCommandState()
    {
        VarnexBase.ResetForTests();
        VarnexBase.ResetSocialForTests();
    }

    /// <summary>The backend's data folder.</summary>
    public string Dir { get; }

    public VarnexClient? Client { get; private set; }

    /// <summary>Disposed after the client has quit and the host was reset, before the backend restarts.</summary>
    public IDisposable? MatchServer { get; set; }

    /// <summary>Restarts the backend and adds an active client to the scene; the caller steps the frame.</summary>
    public VarnexClient StartClient(BackendOptions options, Action<PlayerDocument> documentApplied, IMatchHost? matchHost = null,
        Action<VarnexClient>? configure = null)
    {
        LocalExports.Restart(options);
        if (matchHost != null)
            LocalExports.UseMatchHost(matchHost);
        var holder = new SceneObject("Backend");
        holder.SetActive(false);
        var client = holder.AddComponent<VarnexClient>();
        client.m_AllowedConnection = ConfigAsset.Create<BoolEvent>();
        client.m_AllowedConnection.value = true;
        client.m_Config = ConfigAsset.Create<VarnexConfig>();
        client.m_Config.m_Timeout = 10_000;
        client.m_Config.m_MaxBatchSize = 16;
        client.m_Endpoint = ConfigAsset.Create<VarnexEndpoint>();
        client.m_ErrorCode = ConfigAsset.Create<IntEvent>();
        client.m_WaitingForRollbackResponse = ConfigAsset.Create<BoolEvent>();
        client.m_ShowRollbackPopup = ConfigAsset.Create<BoolEvent>();
        client.documentApplied += (document, _) => documentApplied(document);
        configure?.Invoke(client);
        Client = client;
        holder.SetActive(true);
        return client;
    }

    /// <summary>A match finder for the farmland on the given channels, active after one frame.</summary>
    public MatchFinder AddMatchFinder(
        StringEvent session, EndpointEvent endpoint, IntEvent state, SOEvent request,
        SOEvent? returnToMenu = null, SOEvent? stop = null, BoolEvent? looking = null)
    {
        var holder = new SceneObject("MatchFinder");
        holder.SetActive(false);
        var finder = holder.AddComponent<MatchFinder>();
        finder.m_SceneName = ConfigAsset.Create<StringEvent>();
        finder.m_SceneName.value = "Farmland";
        finder.m_PlayerSessionId = session;
        finder.m_GameServerEndpoint = endpoint;
        finder.m_SceneNight = ConfigAsset.Create<BoolEvent>();
        finder.m_ReturnToMainMenu = returnToMenu ?? ConfigAsset.Create<SOEvent>();
        finder.m_ConnectionState = state;
        finder.m_RequestMatchMaking = request;
        finder.m_StopMatchMaking = stop ?? ConfigAsset.Create<SOEvent>();
        finder.m_MatchFound = ConfigAsset.Create<SOEvent>();
        finder.m_LookingForMatch = looking ?? ConfigAsset.Create<BoolEvent>();
        holder.SetActive(true);
        m_Host.Step();
        return finder;
    }

    // The backend answers on its worker; the main thread's part is the drain of each frame.
    public static void Drain(Func<bool> condition, string what) =>
        Assert.True(SpinWait.SpinUntil(() =>
        {
            Async.InvokeActions();
            return condition();
        }, TimeSpan.FromSeconds(20)), Missing(what));

    private static string Missing(string what)
    {
        var lines = s_Log?.Lines ?? [];
        return $"no {what} (pending expectations {VarnexBase.PendingDeltas}); the last log lines:\n"
            + string.Join("\n", lines.Skip(System.Math.Max(0, lines.Count - 60)));
    }

    /// <summary>Steps frames until the condition holds, failing after 30 seconds; the other threads get their turns.</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow >= deadline)
            {
                Assert.Fail(Missing(what));
            }
            m_Host.StepFrames(1);
            Thread.Yield();
        }
    }

    /// <summary>Results on their way from the match server to the embedded backend, kept as they pass.</summary>
    public sealed class ResultSink : IMatchResultSink
    {
        public readonly System.Collections.Concurrent.ConcurrentQueue<MatchResult> results = new();

        public void Report(MatchResult result)
        {
            LocalExports.MatchResults.Report(result);
            results.Enqueue(result);
        }
    }

    public void Dispose()
    {
        s_Log?.Dispose();
        s_Log = null;
        Client?.Quit();
        m_Host.Reset();
        MatchServer?.Dispose();
        Fennick.Utils.Time.ClearClockSourceForTests();
        Async.ClearForTests();
        ResetCommandState();
        ObserveMatchmaking.ResetForTests();
        LocalExports.UseMatchHost(null);
        LocalExports.Restart();
        Platform.GameServices.current = new Platform.GameServices();
        Environment.SetEnvironmentVariable("FENNICK_BACKEND_KEY", m_SavedKey);
        try
        {
            Directory.Delete(Dir, true);
        }
        catch (IOException)
        {
            // A database file still closing; the temp folder is cleaned by the system.
        }
    }
}
