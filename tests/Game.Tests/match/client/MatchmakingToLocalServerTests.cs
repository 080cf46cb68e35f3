using System.Collections.Concurrent;
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.MatchLocal;
using Fennick.Utils;
using Fennick.VarnexData;
using SOEvents;
using Varnex.Binding;
using Varnex.Local;
using Varnex.Local.Matches;
using Varnex.Local.Server;

namespace Game.Tests.Match.Client;

/// <summary>
/// The whole way: the backend client signs in on the embedded backend, the match finder's search is seated by the
/// local match server, the game's match client plays the bot match to its end, and the backend holds the result.
/// </summary>
public sealed class MatchmakingToLocalServerTests : IDisposable
{
    private const string Key = "89abcdef0123456789abcdef0123456789abcdef0123456789abcdef01234567";
    private const string PlayerId = "local-server-player";

    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), $"fennick-local-match-{Guid.NewGuid():N}");
    private readonly string? m_SavedKey = Environment.GetEnvironmentVariable("FENNICK_BACKEND_KEY");
    private readonly HeadlessHost m_Host = new(0.1f);
    private readonly MatchScene m_Scene = new();
    private readonly SOEvent m_Request = ConfigAsset.Create<SOEvent>("RequestMatchMaking");
    private readonly List<PlayerDocument> m_Documents = new();
    private readonly Sink m_Sink = new();
    private readonly LocalMatchServer m_Server;
    private VarnexClient? m_Backend;

    /// <summary>Results on their way to the embedded backend, counted as they pass.</summary>
    private sealed class Sink : IMatchResultSink
    {
        public readonly ConcurrentQueue<MatchResult> results = new();

        public void Report(MatchResult result)
        {
            LocalExports.MatchResults.Report(result);
            results.Enqueue(result);
        }
    }

    public MatchmakingToLocalServerTests()
    {
        Environment.SetEnvironmentVariable("FENNICK_BACKEND_KEY", Key);
        Async.ClearForTests();
        ObserveMatchmaking.ResetForTests();
        Platform.GameServices.current = new Platform.GameServices { userId = PlayerId };
        Varnex.Native.Use(new FunctionTableSource(LocalExports.Name, LocalExports.GetExport));
        m_Scene.Nations.m_EnumValues = ["USA", "USSR", "Germany", "Britain"];
        m_Server = new LocalMatchServer(new MatchServerOptions
        {
            MatchSize = 4, DurationSeconds = 4, FireIntervalSeconds = 0.1, BotHitChance = 0, Health = 1_000,
        })
        {
            Results = m_Sink,
        };
        m_Server.Start();
        new SceneObject("Async").AddComponent<Async>();
    }

    public void Dispose()
    {
        m_Backend?.Quit();
        m_Host.Reset();
        m_Server.Dispose();
        Fennick.Utils.Time.ClearClockSourceForTests();
        Async.ClearForTests();
        ObserveMatchmaking.ResetForTests();
        LocalExports.UseMatchHost(null);
        LocalExports.Restart();
        Platform.GameServices.current = new Platform.GameServices();
        Environment.SetEnvironmentVariable("FENNICK_BACKEND_KEY", m_SavedKey);
        try
        {
            Directory.Delete(m_Dir, true);
        }
        catch (IOException)
        {
            // A database file still closing; the temp folder is cleaned by the system.
        }
    }

    private void Frames(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"no {what}");
            m_Host.StepFrames(1);
            Thread.Yield();
        }
    }

    private void StartBackend()
    {
        LocalExports.Restart(new BackendOptions { DataDirectory = m_Dir, MatchmakingStepMillis = 20 });
        LocalExports.UseMatchHost(m_Server);
        var backend = new SceneObject("Backend");
        backend.SetActive(false);
        m_Backend = backend.AddComponent<VarnexClient>();
        m_Backend.m_AllowedConnection = ConfigAsset.Create<BoolEvent>();
        m_Backend.m_AllowedConnection.value = true;
        m_Backend.m_Config = ConfigAsset.Create<VarnexConfig>();
        m_Backend.m_Config.m_Timeout = 10_000;
        m_Backend.m_Config.m_MaxBatchSize = 16;
        m_Backend.m_Endpoint = ConfigAsset.Create<VarnexEndpoint>();
        m_Backend.m_ErrorCode = ConfigAsset.Create<IntEvent>();
        m_Backend.m_WaitingForRollbackResponse = ConfigAsset.Create<BoolEvent>();
        m_Backend.m_ShowRollbackPopup = ConfigAsset.Create<BoolEvent>();
        m_Backend.documentApplied += (document, _) => m_Documents.Add(document);
        backend.SetActive(true);

        var finderObject = new SceneObject("MatchFinder");
        finderObject.SetActive(false);
        var finder = finderObject.AddComponent<MatchFinder>();
        finder.m_SceneName = ConfigAsset.Create<StringEvent>();
        finder.m_SceneName.value = "Farmland";
        finder.m_PlayerSessionId = m_Scene.Session;
        finder.m_GameServerEndpoint = m_Scene.Endpoint;
        finder.m_SceneNight = ConfigAsset.Create<BoolEvent>();
        finder.m_ReturnToMainMenu = ConfigAsset.Create<SOEvent>();
        finder.m_ConnectionState = m_Scene.ConnectionState;
        finder.m_RequestMatchMaking = m_Request;
        finder.m_StopMatchMaking = ConfigAsset.Create<SOEvent>();
        finder.m_MatchFound = ConfigAsset.Create<SOEvent>();
        finder.m_LookingForMatch = ConfigAsset.Create<BoolEvent>();
        finderObject.SetActive(true);
        m_Host.Step();
        Frames(() => m_Documents.Count > 0, "first player document");
    }

    [Fact]
    public void ASearchIsSeatedByTheLocalServerTheClientPlaysItToTheEndAndTheBackendHoldsTheResult()
    {
        using var log = Log.Capture();
        StartBackend();
        m_Scene.Player.value = PlayerId;

        m_Request.Raise();
        Frames(() => m_Scene.FirstSpawn.value, "first spawn from the local match server");
        Assert.Equal(0, m_Scene.ConnectionState.value);
        m_Scene.Shot.value = true;
        Frames(() => m_Scene.RewardsReceived.value, "match rewards");
        Frames(() => !m_Sink.results.IsEmpty, "match result");
        var before = m_Documents.Count;
        Frames(() => m_Documents.Count > before, "the document with the result");

        var result = Assert.Single(m_Sink.results);
        Assert.Equal(PlayerId, result.PlayerId);
        Assert.Equal(m_Scene.Session.value, result.SessionId);
        var statistics = m_Documents[^1].statistics!;
        Assert.Equal(1, statistics.bodyHit + statistics.headHit);
        Assert.Equal(1, statistics.wins + statistics.loses);
        Assert.DoesNotContain(log.Errors, e => e.message.Contains("GameClient", StringComparison.Ordinal));
    }
}
