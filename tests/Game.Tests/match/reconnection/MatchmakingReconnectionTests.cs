using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.TestFixtures.Match;
using Fennick.Utils;
using Fennick.VarnexData;
using Game.Tests.Backend.Client;
using Game.Tests.Events;
using Game.Tests.Match.Client;
using SOEvents;
using Varnex.Local;
using Varnex.Local.Matches;
using Varnex.Local.Server;

namespace Game.Tests.Match.Reconnection;

/// <summary>
/// The resolver with the real matchmaking on the embedded backend, which places the player with the scripted
/// match server on 127.0.0.1, and the real match client connecting to what matchmaking found.
/// </summary>
public sealed class MatchmakingReconnectionTests : IDisposable
{
    private const string Key = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef";

    private readonly HeadlessHost m_Host = new(0.25f);
    private readonly EmbeddedBackend m_Embedded;
    private readonly ScriptedMatch m_Server;
    private readonly ServerSeats m_Seats;
    private readonly MatchScene m_Scene = new();
    private readonly IntEvent m_Error = ConfigAsset.Create<IntEvent>("ConnectionError");
    private readonly SOEvent m_Request = ConfigAsset.Create<SOEvent>("RequestMatchMaking");
    private readonly SOEvent m_Return = ConfigAsset.Create<SOEvent>("ReturnToMainMenu");
    private readonly BoolEvent m_Looking = ConfigAsset.Create<BoolEvent>("LookingForMatch");
    private readonly List<(string Session, bool EndpointDefined)> m_Requests = new();
    private readonly ReconnectionResolver m_Resolver;
    private VarnexClient m_Backend = null!;
    private readonly SceneObject m_AsyncObject;

    /// <summary>Seats every player with the scripted match server, each time under a new session id.</summary>
    private sealed class ServerSeats(int port) : IMatchHost
    {
        public int placed;

        public MatchPlacement? Place(MatchTicket ticket) =>
            new(MatchTestPeer.Host, port, $"session-{Interlocked.Increment(ref placed)}");

        public void Cancel(string playerId)
        {
        }
    }

    public MatchmakingReconnectionTests()
    {
        m_Server = new ScriptedMatch();
        m_Embedded = new EmbeddedBackend(m_Host, Key, "reconnecting-player", "fennick-reconnection") { MatchServer = m_Server };
        m_Seats = new ServerSeats(m_Server.port);
        m_AsyncObject = new SceneObject("Async");
        m_AsyncObject.AddComponent<Async>();
        m_Request.Register(() => m_Requests.Add((m_Scene.Session.value, m_Scene.Endpoint.value.m_Defined)));
        m_Scene.Player.value = "player-7";
        m_Client = m_Scene.Client;

        var resolverObject = new SceneObject("Resolver");
        resolverObject.SetActive(false);
        m_Resolver = resolverObject.AddComponent<ReconnectionResolver>().Set("m_Auth", m_Scene.Auth).Set("m_ReturnToTheMainMenu", m_Return)
            .Set("m_ConnectionState", m_Scene.ConnectionState).Set("m_ConnectionError", m_Error).Set("m_RequestMatchMaking", m_Request);
        resolverObject.SetActive(true);
        m_Host.Step();
    }

    public void Dispose() => m_Embedded.Dispose();

    /// <summary>The backend signed in, with a match finder on the shared channels.</summary>
    private void StartBackend(int matchmakingStepMillis)
    {
        int documents = 0;
        m_Backend = m_Embedded.StartClient(
            new BackendOptions { DataDirectory = m_Embedded.Dir, MatchmakingStepMillis = matchmakingStepMillis }, _ => documents++, m_Seats);
        var finder = m_Embedded.AddMatchFinder(m_Scene.Session, m_Scene.Endpoint, m_Scene.ConnectionState, m_Request, m_Return, looking: m_Looking);
        // a match found after the first loads a new match scene in place of the one left, as the scene switcher does
        int found = 0;
        finder.m_MatchFound.Register(() =>
        {
            if (++found < 2)
                return;
            EngineObject.Destroy(m_Client.sceneObject);
            m_Client = m_Scene.NextScene();
        });
        Drain(() => documents > 0, "the first player document");
    }

    // Backend answers and the match connection arrive on their threads; frames drain them and the server answers.
    private void Frames(Func<bool> condition, string what) => m_Server.Until(condition, () => m_Host.StepFrames(1), what);

    // The same without letting game time pass.
    private static void Drain(Func<bool> condition, string what) => EmbeddedBackend.Drain(condition, what);

    private int State => m_Scene.ConnectionState.value;

    // the client of the match scene loaded now
    private GameClient m_Client = null!;

    [Fact]
    public void ALossBeforeTheHandshakeSearchesOnceWithTheSessionClearedThenReturnsToTheMenu()
    {
        StartBackend(matchmakingStepMillis: 20);
        m_Server.silent = true; // never answers with a handshake

        m_Request.Raise(); // the menu's search
        Frames(() => m_Server.peer.connections == 1, "the first connection");
        m_Server.Close();
        Frames(() => m_Server.peer.connections == 2, "the connection of the second search");
        Assert.Equal(2, m_Seats.placed);
        Assert.Equal(("", false), m_Requests[1]); // the resolver's request went out with the session cleared
        Assert.Equal(1, m_Resolver.reconnectionTries);
        Assert.Equal("session-2", m_Scene.Session.value);

        m_Server.Close();
        Frames(() => State == 3, "the return to the menu");
        Assert.Equal(2, m_Requests.Count);
        Assert.Equal(0, m_Resolver.reconnectionTries);
        Assert.False(m_Scene.Endpoint.value.m_Defined);
        Assert.False(ObserveMatchmaking.isObserving);
    }

    [Fact]
    public void ALossAfterTheHandshakeReturnsToTheMenuAfterThreeSeconds()
    {
        StartBackend(matchmakingStepMillis: 20);
        int returns = 0;
        m_Return.Register(() => returns++);
        m_Request.Raise();
        Frames(() => m_Scene.Client.GetPersonalId() == ScriptedMatch.PlayerId, "the server handshake");
        Assert.Equal("session-1", m_Server.peer.ClientData(0).Handshake!.Value.PlayerSessionId);

        m_Server.Close();
        Frames(() => State == 2, "the loss");
        m_Host.StepSeconds(2.5f);
        Assert.Equal(0, returns);
        m_Host.StepSeconds(0.75f);
        Assert.Equal((1, 3, 1), (returns, State, m_Requests.Count));
        Assert.False(m_Scene.Endpoint.value.m_Defined);
    }

    [Fact]
    public void ASearchWithoutInternetRetriesAfterFifteenSecondsOnceAndReturnsAfterThirty()
    {
        StartBackend(matchmakingStepMillis: 600_000); // the search goes on for the whole test
        m_Error.value = 1;
        m_Request.Raise();
        Assert.Equal(4, State);
        Drain(() => !m_Looking.value, "the answer to the start");

        m_Host.StepSeconds(14.5f);
        Assert.Single(m_Requests);
        m_Host.StepSeconds(0.75f);
        Assert.Equal(2, m_Requests.Count);
        Assert.True(ObserveMatchmaking.isObserving); // matchmaking searches again
        m_Host.StepSeconds(15f);
        Assert.Equal((2, 3), (m_Requests.Count, State));
        Assert.False(ObserveMatchmaking.isObserving);
    }

    [Fact]
    public void SearchingWrittenAgainByTheStartsAnswerReactsOnce()
    {
        StartBackend(matchmakingStepMillis: 600_000);
        SceneObject.Destroy(m_AsyncObject); // backend answers wait until this test lets them in
        m_Host.Step();
        m_Error.value = 1;
        m_Request.Raise(); // "searching": the time-out starts
        m_Host.StepSeconds(10f);
        var states = new List<int>();
        m_Scene.ConnectionState.Register(() => states.Add(State));
        Drain(() => !m_Looking.value, "the answer to the start"); // it writes "searching" again, 10 s later
        Assert.Equal([4], states);

        m_Host.StepSeconds(5.25f); // 15 s after the start, not after the answer
        Assert.Equal(2, m_Requests.Count);
    }

    [Fact]
    public void InternetBackDuringASearchRetriesAtOnce()
    {
        StartBackend(matchmakingStepMillis: 600_000);
        m_Request.Raise();
        m_Error.value = 1;
        m_Error.value = 0;
        Assert.Equal(2, m_Requests.Count);
        Assert.Equal(("", false), m_Requests[1]);
        Assert.Equal(4, State);
        Assert.True(ObserveMatchmaking.isObserving);
    }
}
