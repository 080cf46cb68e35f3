/*
 * Runs sign-in, match search, play and the stored result in one process. The constructor joins the
 * embedded backend and the match server through MatchServer and the shared result sink;
 * StartBackend then starts the backend client and the match finder and waits for the first player
 * document. Raising m_Request starts the search, whose seat arrives on the scene's session and
 * endpoint channels, from which the match client connects. The result returns as a new player
 * document.
 */
using System.Collections.Concurrent;
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.MatchLocal;
using Fennick.TestFixtures.Match;
using Fennick.Utils;
using Fennick.VarnexData;
using Game.Tests.Backend.Client;
using SOEvents;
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
    /// <summary>
    /// Must be the same for the embedded backend and the scene's player channel, as the result is
    /// checked against it.
    /// </summary>
    private const string PlayerId = "local-server-player";

    private readonly HeadlessHost m_Host = new(0.1f);
    private readonly EmbeddedBackend m_Embedded;
    private readonly MatchScene m_Scene = new();
    private readonly SOEvent m_Request = ConfigAsset.Create<SOEvent>("RequestMatchMaking");
    /// <summary>
    /// The backend client's callback appends each document it delivers, so the last element is the
    /// newest.
    /// </summary>
    private readonly List<PlayerDocument> m_Documents = new();
    private readonly EmbeddedBackend.ResultSink m_Sink = new();
    private readonly LocalMatchServer m_Server;
    /// <summary>
    /// Null until StartBackend has run.
    /// </summary>
    private VarnexClient? m_Backend;

    public MatchmakingToLocalServerTests()
    {
        m_Embedded = new EmbeddedBackend(m_Host, Key, PlayerId, "fennick-local-match");
        m_Scene.Nations.m_EnumValues = ["USA", "USSR", "Germany", "Britain"];
        m_Server = new LocalMatchServer(new MatchServerOptions
        {
            MatchSize = 4, DurationSeconds = 4, FireIntervalSeconds = 0.1, BotHitChance = 0, Health = 1_000,
            Spawns = FaceToFace.Layout(), Sway = FaceToFace.Still,
        })
        {
            Results = m_Sink,
        };
        m_Embedded.MatchServer = m_Server;
        // Started before the backend client, so that a search finds a server ready to seat it.
        m_Server.Start();
        new SceneObject("Async").AddComponent<Async>();
    }

    public void Dispose() => m_Embedded.Dispose();

    private void Frames(Func<bool> condition, string what) => m_Embedded.StepUntil(condition, what);

    private void StartBackend()
    {
        m_Backend = m_Embedded.StartClient(
            new BackendOptions { DataDirectory = m_Embedded.Dir, MatchmakingStepMillis = 20 }, m_Documents.Add, m_Server);
        // The finder gets the scene's own channels, so a found seat reaches the match client
        // without a call to Authorise.
        m_Embedded.AddMatchFinder(m_Scene.Session, m_Scene.Endpoint, m_Scene.ConnectionState, m_Request);
        // The first document shows that sign-in is done; a search is raised only after that.
        Frames(() => m_Documents.Count > 0, "first player document");
    }

    [Fact]
    public void ASearchIsSeatedByTheLocalServerTheClientPlaysItToTheEndAndTheBackendHoldsTheResult()
    {
        using var log = Log.Capture();
        StartBackend();
        // The finder is not given this channel, so the id has to be set here before a seat
        // arrives.
        m_Scene.Player.value = PlayerId;

        m_Request.Raise();
        Frames(() => m_Scene.FirstSpawn.value, "first spawn from the local match server");
        Assert.Equal(0, m_Scene.ConnectionState.value);
        m_Scene.Shot.value = true;
        Frames(() => m_Scene.RewardsReceived.value, "match rewards");
        Frames(() => !m_Sink.results.IsEmpty, "match result");
        // Counted after the sink has the result, so that documents delivered earlier cannot end
        // the wait.
        var before = m_Documents.Count;
        Frames(() => m_Documents.Count > before, "the document with the result");

        var result = Assert.Single(m_Sink.results);
        Assert.Equal(PlayerId, result.PlayerId);
        Assert.Equal(m_Scene.Session.value, result.SessionId);
        // One shot gives one hit in either zone, and one match gives one win or one loss, so each
        // sum is 1.
        var statistics = m_Documents[^1].statistics!;
        Assert.Equal(1, statistics.bodyHit + statistics.headHit);
        Assert.Equal(1, statistics.wins + statistics.loses);
        // Only errors that name GameClient count here; other logged errors do not fail the test.
        Assert.DoesNotContain(log.Errors, e => e.message.Contains("GameClient", StringComparison.Ordinal));
    }
}
