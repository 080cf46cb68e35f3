/*
 * Plays whole exchanges over a socket: Authorise gives the client an address and a session, m_Host
 * steps it frame by frame, and m_Peer collects what arrives in received. Delivery takes real time,
 * so tests wait with Until, which takes a condition, an action to repeat meanwhile and a label for
 * the wait. That action is usually a frame step. Where it is empty, the client must not run any
 * further, so the awaited message can only come from what was already sent.
 */
using Engine;
using Fennick;
using Fennick.TestFixtures.Match;
using FB = Fennick.FlatBuffers;

namespace Game.Tests.Match.Client;

/// <summary>The match client against the scripted peer over a real connection on 127.0.0.1.</summary>
public sealed class GameClientLoopbackTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the scene is built.
    /// </summary>
    private readonly HeadlessHost m_Host = new();
    private readonly MatchTestPeer m_Peer = new();
    private readonly MatchScene m_Scene = new();

    /// <summary>
    /// The host goes first, so the client side is reset before the peer closes. The
    /// refused-connection test has already disposed the peer by then, so disposing it twice must be
    /// harmless.
    /// </summary>
    public void Dispose()
    {
        m_Host.Reset();
        m_Peer.Dispose();
    }

    [Fact]
    public void TheFirstMessageCarriesPingHandshakeAndTheInputCollectedBeforeConnecting()
    {
        m_Host.Step();
        m_Scene.InputZoom.value = 0f; // step 0 is a zoom change; only -1 is none
        m_Scene.Client.Reload();
        m_Scene.Authorise(MatchTestPeer.Host, m_Peer.port);

        m_Peer.Until(() => m_Peer.received.Count >= 1, m_Host.Step, "the first client message");

        FB.ClientData first = m_Peer.ClientData(0);
        Assert.NotNull(first.Ping);
        FB.ClientHandshake handshake = first.Handshake!.Value;
        Assert.Equal("player-1", handshake.ProfileId);
        Assert.Equal("session-1", handshake.PlayerSessionId);
        Assert.Equal(1.5f, handshake.SwipeSensitivity);
        Assert.Equal(new System.Numerics.Vector2(Screen.width, Screen.height), FB.Utils.ToVector2(handshake.ScreenSize));
        Assert.Equal(2, first.CollectedInputLength);
        Assert.Equal(0f, first.CollectedInput(0)!.Value.ZoomStep!.Value.F);
        Assert.Equal(FB.ActionType.Reload, first.CollectedInput(1)!.Value.Action);
        // The peer sends a pong only when a test tells it to, so the first ping is still open.
        Assert.Equal(1, m_Scene.Pinger.pendingPings);
    }

    [Fact]
    public void APongAnswersThePingAndQuietFramesSendNothing()
    {
        m_Scene.Authorise(MatchTestPeer.Host, m_Peer.port);
        m_Host.Step();
        m_Peer.Until(() => m_Peer.received.Count >= 1, m_Host.Step, "the handshake");
        double pingTimestamp = m_Peer.ClientData(0).Ping!.Value.Timestamp;

        // The pong carries the ping's own timestamp and a server time of 500, to which GameTime
        // must jump. The one second either way leaves room for travel and frame time.
        Assert.True(m_Peer.Send(MatchTestPeer.PongMessage(pingTimestamp, 500.0)));
        m_Peer.Until(() => m_Scene.Pinger.pendingPings == 0, m_Host.Step, "the pong");
        Assert.InRange(GameTime.time, 499.0, 501.0);

        m_Host.StepFrames(10); // under the ping period: nothing pending, nothing sent
        // There is nothing to wait for here, so a single poll picks up whatever might have been
        // sent.
        m_Peer.Poll();
        Assert.Single(m_Peer.received);
    }

    [Fact]
    public void ThreeAssetLoadsInAFrameGoOutAsOneCountOfThree()
    {
        m_Scene.Authorise(MatchTestPeer.Host, m_Peer.port);
        m_Host.Step();
        m_Peer.Until(() => m_Peer.received.Count >= 1, m_Host.Step, "the handshake");
        // No frame runs between the three calls, so they are still pending together when the next
        // step sends them.
        for (int i = 0; i < 3; i++)
            m_Scene.Client.SendAssetsLoaded();
        m_Host.Step();
        m_Peer.Until(() => m_Peer.received.Count >= 2, () => { }, "the frame's message");
        FB.ClientData loads = m_Peer.ClientData(1);
        Assert.Equal(3, loads.AssetLoads!.Value.I);
        // The handshake goes out once per connection, with the first message only.
        Assert.Null(loads.Handshake);
    }

    [Fact]
    public void ALossBeforeTheServerHandshakeWritesOneAndAfterItTwo()
    {
        m_Scene.Authorise(MatchTestPeer.Host, m_Peer.port);
        m_Host.Step();
        m_Peer.Until(() => m_Peer.connections == 1, m_Host.Step, "the connection");

        m_Peer.Disconnect();
        m_Peer.Until(() => m_Scene.ConnectionState.value == 1, m_Host.Step, "state 1");
        Assert.False(m_Scene.Pinger.enabled);

        // the new search's session: the next match scene's client connects, the one left does not
        m_Scene.Session.value = "session-2";
        var next = m_Scene.NextScene();
        m_Peer.Until(() => m_Peer.connections == 2 && next.isConnected, m_Host.Step, "the second connection");
        Assert.False(m_Scene.Client.isConnected);
        // Puts the client in the state after the server handshake without the peer sending one.
        // The same disconnect then writes 2 instead of 1.
        next.SetPersonalId(4);
        m_Peer.Disconnect();
        m_Peer.Until(() => m_Scene.ConnectionState.value == 2, m_Host.Step, "state 2");
    }

    [Fact]
    public void ARefusedConnectionReportsTheLoss()
    {
        // Read before the peer is disposed; afterwards nothing listens on this port and the
        // connection is refused.
        int port = m_Peer.port;
        m_Peer.Dispose();
        m_Scene.Authorise(MatchTestPeer.Host, port);
        m_Host.Step();
        // The peer is gone, so this test keeps its own time limit. If it runs out, the assertion
        // below reports the state reached.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (m_Scene.ConnectionState.value != 1 && DateTime.UtcNow < deadline)
            m_Host.Step();
        Assert.Equal(1, m_Scene.ConnectionState.value);
    }

    [Fact]
    public void ADamagedServerMessageIsDroppedAndTheRestOfTheFrameGoesOn()
    {
        m_Scene.Authorise(MatchTestPeer.Host, m_Peer.port);
        m_Host.Step();
        m_Peer.Until(() => m_Peer.received.Count >= 1, m_Host.Step, "the handshake");

        using LogCapture log = Log.Capture();
        Assert.True(m_Peer.Send([0x7F, 0x7F, 0x7F, 0x7F])); // a root offset far outside the message
        Assert.True(m_Peer.Send(MatchTestPeer.PongMessage(0, 10)));
        // Both messages must be waiting before the step. If the pong came a frame later, the test
        // could not show that one frame carries on past the damaged message.
        Assert.True(SpinWait.SpinUntil(() => m_Scene.Client.transport!.pendingEvents >= 2, TransportDeadline), "both messages queued");
        m_Scene.Client.Reload();
        m_Host.Step(); // one frame: the damaged message, the pong after it, then this frame's input

        Assert.True(log.Contains("damaged server message", LogLevel.Error));
        Assert.Equal(0, m_Scene.Pinger.pendingPings);
        m_Peer.Until(() => m_Peer.received.Count >= 2, m_Host.Step, "the frame's message");
        // Index 1, because message 0 was the handshake.
        Assert.Equal(FB.ActionType.Reload, m_Peer.ClientData(1).CollectedInput(0)!.Value.Action);
        Assert.True(m_Scene.Client.isConnected);
    }

    /// <summary>
    /// Limit for the waits that watch the transport without stepping a frame.
    /// </summary>
    private static readonly TimeSpan TransportDeadline = TimeSpan.FromSeconds(10);

    [Fact]
    public void NothingGoesOutOnAnOpenSocketBeforeTheClientHasSeenItsConnectedEvent()
    {
        m_Host.Step();
        m_Scene.Authorise(MatchTestPeer.Host, m_Peer.port);
        Fennick.Transport.MessageClient transport = m_Scene.Client.transport!;
        // Waits without a host step, so the client cannot take the Connected event before the test
        // does.
        Assert.True(SpinWait.SpinUntil(() => transport.Connected && transport.pendingEvents >= 1, TransportDeadline), "the socket open");
        // Taking the event away holds the client in the moment between the socket opening and its event being seen.
        Assert.True(transport.TryGetNextEvent(out Fennick.Transport.MessageEvent connected));
        Assert.Equal(Fennick.Transport.MessageEventType.Connected, connected.type);

        m_Scene.Client.Reload();
        // The socket is open and input is pending, so a client that looked only at the socket
        // would send during these frames.
        m_Host.StepFrames(5);
        byte[] marker = [0x4D, 0x41, 0x52, 0x4B];
        Assert.True(transport.Send(marker)); // one connection keeps its order: anything the client sent comes first

        m_Peer.Until(() => m_Peer.received.Count >= 1, () => { }, "the marker");
        // The marker being first proves that the five frames sent nothing.
        Assert.Equal(marker, m_Peer.received[0]);
    }

    [Fact]
    public void TenSecondsOfSwipingWhileDisconnectedStillFitTheFirstMessage()
    {
        m_Host.Step();
        using LogCapture log = Log.Capture();
        // Each frame changes both the step progress and the swipe, so input piles up far beyond
        // MaxCollectedInput with no connection to drain it.
        for (int frame = 0; frame < 600; frame++)
        {
            m_Scene.Idle.m_ProgressableStep = new Fennick.GameRoom.Utils.ProgressableStep(frame % 20, frame * 0.001f);
            m_Scene.InputDelta.value = new System.Numerics.Vector3(frame, -frame, 0.5f);
            m_Host.Step();
        }
        Assert.Equal(GameClient.MaxCollectedInput, m_Scene.Client.collectedInput.Count);
        // Input is dropped over many frames, but the warning is logged only once.
        Assert.Single(log.Lines, l => l.message.Contains("the oldest are dropped"));

        // The 512-character session id makes the handshake large as well, so the size check below
        // covers a full input list plus a long handshake.
        m_Scene.Authorise(MatchTestPeer.Host, m_Peer.port, session: new string('s', 512));
        m_Peer.Until(() => m_Peer.received.Count >= 1, m_Host.Step, "the first client message");
        FB.ClientData first = m_Peer.ClientData(0);
        Assert.True(m_Peer.received[0].Length < Fennick.Transport.TransportOptions.MaxMessageSize);
        Assert.NotNull(first.Handshake);
        Assert.Equal(GameClient.MaxCollectedInput, first.CollectedInputLength);
        // The last frame is number 599 and wrote its number into X, so finding 599 at the end
        // shows that the oldest entries were the ones dropped.
        Assert.Equal(599f, FB.Utils.ToVector3(first.CollectedInput(first.CollectedInputLength - 1)!.Value.DeltaSwipe).X); // the newest kept
    }

    [Fact]
    public void AMessageAboveTheLimitIsRefusedWithALogLine()
    {
        using LogCapture log = Log.Capture();
        // The session id travels in the handshake, and 20,000 characters push that message over
        // the size limit.
        m_Scene.Authorise(MatchTestPeer.Host, m_Peer.port, session: new string('s', 20_000));
        m_Host.Step();
        m_Peer.Until(() => log.Contains("not sent", LogLevel.Error), m_Host.Step, "the refusal");
        Assert.Empty(m_Peer.received);
        // Refusing a message leaves the connection open.
        Assert.True(m_Scene.Client.isConnected);
    }
}
