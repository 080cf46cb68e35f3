/*
 * Plays the match client against a LocalMatchServer in the same process, over loopback. A test
 * starts the server, takes a seat from Place and publishes it with Authorise, from whose channels
 * the client connects; Until then steps frames until a channel, a client or the sink shows the
 * awaited state. One test plays a match to its rewards and result, the other loses a connection
 * and checks which of two clients takes the next seat.
 */
using System.Collections.Concurrent;
using Engine;
using Fennick.MatchLocal;
using Fennick.TestFixtures.Match;
using Varnex.Local.Matches;

namespace Game.Tests.Match.Client;

/// <summary>The game's match client plays a bot match on the local match server, over a real loopback connection.</summary>
public sealed class LocalMatchServerTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly MatchScene m_Scene = new();

    private sealed class Sink : IMatchResultSink
    {
        /// <summary>
        /// A concurrent queue, so that a report may arrive on another thread while the test polls
        /// it.
        /// </summary>
        public readonly ConcurrentQueue<MatchResult> results = new();

        public void Report(MatchResult result) => results.Enqueue(result);
    }

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// Steps frames until the condition holds and fails with the given name after 20 seconds. The
    /// limit is real time, not frames, because the connection does not advance with the host's
    /// frames. A condition that already holds costs no frame.
    /// </summary>
    private void Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"no {what}");
            m_Host.Step();
            Thread.Yield();
        }
    }

    [Fact]
    public void AShotThroughTheClientsInputPathHitsAndTheMatchEndsWithRewardsAndAResult()
    {
        using var log = Log.Capture();
        // Replaces the scene's default nations so that the ticket's "USA" is among them.
        m_Scene.Nations.m_EnumValues = ["USA", "USSR", "Germany", "Britain"];
        var sink = new Sink();
        // Bots with a hit chance of 0, spawns face to face without sway and 1,000 health let the
        // one shot land while the match runs out its 3 seconds.
        using var server = new LocalMatchServer(new MatchServerOptions
        {
            MatchSize = 4, DurationSeconds = 3, FireIntervalSeconds = 0.1, BotHitChance = 0, Health = 1_000,
            Spawns = FaceToFace.Layout(), Sway = FaceToFace.Still,
        })
        {
            Results = sink,
        };
        server.Start();
        var seat = server.Place(new MatchTicket("player-1", "Ann", 0, 0, "Farmland", "USA", new Dictionary<string, string>()))!;

        m_Scene.Authorise(seat.Host, seat.Port, "player-1", seat.SessionId);
        Until(() => m_Scene.FirstSpawn.value, "first spawn from the server");
        m_Scene.Shot.value = true;
        Until(() => m_Scene.RewardsReceived.value, "match rewards");
        Until(() => !sink.results.IsEmpty, "match result");

        var result = Assert.Single(sink.results);
        Assert.Equal("player-1", result.PlayerId);
        // Either zone may be struck, so the sum is checked: one shot, one hit.
        Assert.Equal(1, result.BodyHits + result.HeadHits);
        Assert.Empty(log.Errors);
        Assert.Contains(m_Scene.View.calls, c => c.StartsWith("Statistics.UpdateData", StringComparison.Ordinal));
    }

    [Fact]
    public void AfterALossBeforeTheHandshakeTheNextSearchsSeatGoesToTheNextScenesClientNotToTheLeftOne()
    {
        using var server = new LocalMatchServer(new MatchServerOptions { MatchSize = 4, DurationSeconds = 60, BotHitChance = 0 });
        server.Start();
        // a session the server never gave: the connection is closed before any handshake
        m_Scene.Authorise("127.0.0.1", server.Port, "player-1", "session-never-given");
        Until(() => m_Scene.ConnectionState.value == 1, "the loss before the handshake");
        var left = m_Scene.Client;

        // the search the resolver starts clears the session and the endpoint; its seat arrives while the left
        // scene is still loaded (it goes a frame after the found match)
        m_Scene.Session.value = "";
        m_Scene.Endpoint.value.m_Defined = false;
        var seat = server.Place(new MatchTicket("player-1", "Ann", 0, 0, "Farmland", "USA", new Dictionary<string, string>()))!;
        m_Scene.Authorise(seat.Host, seat.Port, "player-1", seat.SessionId);
        // Takes back the 1 that the loss left, so that another loss by either client would show in
        // the assertion on this channel below.
        m_Scene.ConnectionState.value = 0;
        // Ends when the left client gets an id or when its transport is at rest. Accepting both
        // lets a wrong handshake fail at the assertion below rather than as a timeout.
        Until(() => left.GetPersonalId() >= 0 || left.transport is { Connected: false, Connecting: false }, "the left client at rest");

        var next = m_Scene.NextScene();
        Until(() => next.GetPersonalId() >= 0 || next.transport is { Connected: false, Connecting: false }, "the next client's handshake or its end");
        // The left client goes only after the next one has finished its handshake, so both
        // overlap. The frame after it lets the teardown take effect before the next client is
        // checked for still being connected.
        EngineObject.DestroyImmediate(left.sceneObject);
        m_Host.Step();

        Assert.True(next.GetPersonalId() >= 0, "the next scene's client was refused its seat");
        // A personal id of -1 means that no handshake was completed.
        Assert.Equal(-1, left.GetPersonalId());
        Assert.Equal(0, m_Scene.ConnectionState.value);
        Assert.True(next.isConnected);
    }
}
