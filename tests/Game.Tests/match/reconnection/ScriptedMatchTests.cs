/*
 * Plays the match client held by MatchScene against a server in the same process and checks the
 * recorded view calls, the state values and the log. Authorise must come before the first step, as
 * it gives the client its host and port. From there the tests step m_Host, either through
 * m_Server.Until, which takes a condition, the step and a label for what is awaited, or in their
 * own loops with a ten-second deadline. Join does all this up to a running match, so tests that
 * need one start with it.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Engine;
using Fennick;
using Fennick.TestFixtures.Match;
using Game.Tests.Match.Client;
using FB = Fennick.FlatBuffers;

namespace Game.Tests.Match.Reconnection;

/// <summary>Whole matches against the scripted match server over a real connection on 127.0.0.1.</summary>
public sealed class ScriptedMatchTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly ScriptedMatch m_Server = new();
    private readonly MatchScene m_Scene = new();

    /// <summary>
    /// xUnit builds a new instance for each test case and calls this afterwards, also when the case
    /// failed, so each case starts with its own host, server and scene.
    /// </summary>
    public void Dispose()
    {
        m_Host.Reset();
        m_Server.Dispose();
    }

    private void Join()
    {
        // Both names are asserted in the first client message, and player-7 again in the kill feed
        // line, so a change here must be repeated there.
        m_Scene.Authorise(MatchTestPeer.Host, m_Server.port, player: "player-7", session: "match-session-7");
        m_Host.Step();
        // The pong is awaited along with the spawns because the clock assertion in the whole-match
        // test needs it; the spawns alone could be there first.
        m_Server.Until(() => m_Scene.Alive.value && m_Scene.View.competitorsById.Count == 2 && m_Server.pongs >= 1, m_Host.Step, "the handshake and the spawns");
    }

    /// <summary>
    /// Flattens the inputs of the messages received so far, in order of arrival. The message count
    /// is taken at the call, so a polling condition has to call this anew to see later input. A
    /// message without inputs has length 0 and adds nothing.
    /// </summary>
    private IEnumerable<FB.InputData> SentInput() =>
        Enumerable.Range(0, m_Server.peer.received.Count)
            .Select(m_Server.peer.ClientData)
            .SelectMany(d => Enumerable.Range(0, d.CollectedInputLength).Select(i => d.CollectedInput(i)!.Value));

    [Fact]
    public void AWholeMatchFromHandshakeToRewards()
    {
        Join();

        // Handshake and spawns.
        FB.ClientData first = m_Server.peer.ClientData(0);
        // The ping and the handshake must travel together in message 0.
        Assert.NotNull(first.Ping);
        Assert.Equal("player-7", first.Handshake!.Value.ProfileId);
        Assert.Equal("match-session-7", first.Handshake!.Value.PlayerSessionId);
        Assert.Equal(ScriptedMatch.PlayerId, m_Scene.Client.GetPersonalId());
        Assert.True(m_Scene.FirstSpawn.value);
        Assert.False(m_Scene.Forced.value);
        Assert.Contains("Channels.Spawn(<10, 1, 5>,Kneeling,<0, 90, 0>,Kneeling)", m_Scene.View.calls);
        Assert.Contains(m_Scene.View.calls, c => c.StartsWith("Competitors.SetCompetitorSpawn(2,1,Kneeling,<-40, 0, 60>", StringComparison.Ordinal));
        Assert.Equal(5f, m_Scene.RespawnDuration.value);
        Assert.InRange(GameTime.time, 990, 1_010); // the pong put the client on the server's clock
        // The argument is cut out between the opening bracket and the last character, so a call
        // ending in (299.5) gives 299.5. The range leaves up to ten seconds for what passed before
        // the start.
        Assert.Contains(m_Scene.View.calls, c => c.StartsWith("GameLaunch.StartMatch(", StringComparison.Ordinal) && float.Parse(c["GameLaunch.StartMatch(".Length..^1], System.Globalization.CultureInfo.InvariantCulture) is > 290 and <= 300);

        // A hit: the server answers with recoil steps, the kill and the enemy's death.
        m_Scene.Recoil.m_ProgressableStep = new Fennick.GameRoom.Utils.ProgressableStep(1, 0.1f);
        m_Scene.Shot.value = true;
        m_Server.Until(() => m_Scene.KilledEnemies.value == 1, m_Host.Step, "the kill");
        // Single fails on a hit sent twice as well as on one not sent.
        FB.InputData shot = SentInput().Single(i => i.Action == FB.ActionType.HitShoot);
        Assert.Equal(1, shot.ShotData!.Value.RecoilProgress!.Value.StepIndex);
        // Awaited apart from the kill, so the test does not depend on which of the two the client
        // handles first.
        m_Server.Until(() => m_Scene.RecoilSteps.GetStep(10).target.X == -100, m_Host.Step, "the recoil steps");
        Assert.Contains($"PlayerStatistics.ParseScoreBitField({ScriptedMatch.HeadshotKillScore})", m_Scene.View.calls);
        Assert.Contains($"KillFeed.AddNotificationToQueue(player-7,Enemy,{ScriptedMatch.HeadshotKillScore})", m_Scene.View.calls);
        Assert.Contains("Character2.SetAlive(False)", m_Scene.View.calls);

        // An idle request: 10 new steps for the half not being played.
        m_Scene.Client.IdleStart();
        m_Server.Until(() => m_Scene.IdleSteps.GetStep(10).startAngle == 100, m_Host.Step, "the idle steps");
        // Steps 10 to 19 carry the angles 100 to 109, so both ends of the new half are checked.
        Assert.Equal(109, m_Scene.IdleSteps.GetStep(19).startAngle);
        Assert.Equal(9, m_Scene.IdleSteps.GetStep(9).startAngle); // the handshake's first half stays

        // The end of the match.
        m_Server.EndMatch();
        m_Server.Until(() => m_Scene.RewardsReceived.value, m_Host.Step, "the rewards");
        Assert.Equal((250, 120, true), (m_Scene.Rewards.data.gold, m_Scene.Rewards.data.xp, m_Scene.Rewards.data.winner));
        // Rewards do not count as a loss: the state stays -1, where the tests below get 1 or 2.
        Assert.True(m_Scene.Client.isConnected);
        Assert.Equal(-1, m_Scene.ConnectionState.value);
    }

    /// <summary>
    /// The state depends on when the close comes: 1 while there is only a connection, 2 once the
    /// handshake has given the client its personal id. Each case therefore waits for its phase
    /// before closing.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void AServerThatClosesGivesTheLossOfItsPhase(bool afterHandshake, int state)
    {
        m_Scene.Authorise(MatchTestPeer.Host, m_Server.port);
        m_Host.Step();
        if (afterHandshake)
            m_Server.Until(() => m_Scene.Client.GetPersonalId() == ScriptedMatch.PlayerId, m_Host.Step, "the handshake");
        else
            m_Server.Until(() => m_Server.peer.connections == 1, m_Host.Step, "the connection");
        m_Server.Close();
        m_Server.Until(() => m_Scene.ConnectionState.value == state, m_Host.Step, $"state {state}");
        Assert.False(m_Scene.Pinger.enabled);
    }

    [Fact]
    public void ATruncatedBufferIsLoggedAndTheMatchGoesOn()
    {
        Join();
        using LogCapture log = Log.Capture();
        // The damaged message goes out before the reload, so a reload reaching the server shows
        // that the client still sends after the error.
        m_Server.SendTruncated();
        m_Scene.Client.Reload();
        m_Server.Until(() => log.Contains("damaged server message", LogLevel.Error), m_Host.Step, "the damaged message");
        m_Server.Until(() => SentInput().Any(i => i.Action == FB.ActionType.Reload), m_Host.Step, "input after the damaged message");
        Assert.True(m_Scene.Client.isConnected);
    }

    [Fact]
    public void ASilentServerLeavesPingsUnansweredAndThePingerLogsTheLoss()
    {
        Join();
        m_Server.silent = true;
        using LogCapture log = Log.Capture();
        // Real time only bounds the loop, so a missing log line ends in a failed assertion and not
        // in a hang.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!log.Contains("Lost connection to the game server") && DateTime.UtcNow < deadline)
            m_Host.StepSeconds(1f);
        Assert.True(log.Contains("Lost connection to the game server"));
        Assert.True(m_Scene.Pinger.pendingPings > 5);
        Assert.True(m_Scene.Client.isConnected); // only the connection itself reports a dead link
    }

    [Theory]
    [InlineData(0)]
    [InlineData(16_385)]
    public void AFrameLengthOutOfRangeFromTheServerIsALoss(int length)
    {
        // A bare listener is used because the header has to be written by hand. Port 0 lets the
        // system pick a free port, which is then read back from LocalEndpoint.
        using var raw = new TcpListener(IPAddress.Loopback, 0);
        raw.Start();
        m_Scene.Authorise(MatchTestPeer.Host, ((IPEndPoint)raw.LocalEndpoint).Port);
        // This step has to come before AcceptSocket, which blocks until the client connects.
        m_Host.Step();
        using Socket accepted = raw.AcceptSocket();
        byte[] header = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(header, length);
        // Only the four header bytes are sent, 00 00 40 01 for 16,385, and the socket stays open
        // until the test ends. The loss must therefore come from the length alone, not from a
        // payload or a close.
        accepted.Send(header);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (m_Scene.ConnectionState.value != 1 && DateTime.UtcNow < deadline)
            m_Host.Step();
        Assert.Equal(1, m_Scene.ConnectionState.value);
    }
}
