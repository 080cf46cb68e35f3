/*
 * Checks the Pinger from both ends: the pings it adds to the serializer's next message and the
 * pongs it hears through the Pong asset. SentPing finishes the pending message and reads its ping,
 * while Answer feeds in a pong, which lowers the pending count, sets the round-trip time and then
 * updates GameTime. The stepped clock supplies the timestamps and moves only by hand; the host's
 * frames drive the periodic check.
 */
using Engine;
using Fennick;
using Fennick.DataTransfer;
using Game.Tests.Events;
using Google.FlatBuffers;
using FB = Fennick.FlatBuffers;

namespace Game.Tests.Match.Clock;

public sealed class PingerTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(0.25f);
    private readonly SteppedClock m_Clock = new();
    private readonly Pong m_Pong = ConfigAsset.Create<Pong>();
    private readonly ClientSerializer m_Serializer;
    private readonly Pinger m_Pinger;

    public PingerTests()
    {
        GameTime.UseClock(m_Clock);
        var client = new SceneObject("Client");
        m_Serializer = client.AddComponent<ClientSerializer>();
        // Only the pinger gets the Pong asset, since the tests hand pongs to it directly and the
        // serializer reads no server message here.
        m_Pinger = client.AddComponent<Pinger>().Set("m_Pong", m_Pong);
        m_Host.Step(); // starts: the pinger disables itself
    }

    public void Dispose()
    {
        m_Host.Reset();
        GameTime.UseClock(new SystemMonotonicClock());
    }

    /// <summary>The ping timestamp of the next message, or null when it carries none.</summary>
    private double? SentPing()
    {
        // Finishing takes what is pending, so a second call does not see the same ping again.
        byte[]? message = m_Serializer.Finish();
        if (message == null)
            return null;
        FB.Ping? ping = FB.ClientData.GetRootAsClientData(new ByteBuffer(message)).Ping;
        return ping?.Timestamp;
    }

    private void Answer(double pingTimestamp, double serverTime) =>
        m_Pong.DeserializePong(PongOf(pingTimestamp, serverTime));

    /// <summary>
    /// FB.Pong is a view over a buffer, so the values are written to bytes and read back to get
    /// one.
    /// </summary>
    private static FB.Pong PongOf(double pingTimestamp, double serverTime)
    {
        var builder = new FlatBufferBuilder(64);
        builder.Finish(FB.Pong.CreatePong(builder, pingTimestamp, serverTime).Value);
        return FB.Pong.GetRootAsPong(new ByteBuffer(builder.SizedByteArray()));
    }

    [Fact]
    public void ThePingerWaitsDisabledUntilEnabledThenPingsAtOnce()
    {
        Assert.False(m_Pinger.enabled);
        // 20 frames of 0.25 seconds make 5 seconds, longer than the 3.5 within which an enabled
        // pinger makes its check.
        m_Host.StepFrames(20);
        Assert.Null(SentPing());

        m_Clock.elapsedSeconds = 1.25;
        m_Pinger.SetEnable(true);
        Assert.Equal(1.25, SentPing());
        Assert.Equal(1, m_Pinger.pendingPings);
    }

    [Fact]
    public void WithSixPendingAPeriodicCheckLogsAndSkipsUntilALatePongArrives()
    {
        // Enabling sends the first ping itself, so five more make the six at which the connection
        // counts as lost.
        m_Pinger.SetEnable(true);
        for (int i = 0; i < 5; i++)
            m_Pinger.SendPing();
        // Empties the message, so that the null after the check shows that no new ping was added.
        SentPing();
        Assert.Equal(6, m_Pinger.pendingPings);
        Assert.True(m_Pinger.IsConnectionLost());

        using (LogCapture log = Log.Capture())
        {
            m_Host.StepSeconds(3.5f);
            Assert.True(log.Contains("Lost connection to the game server"));
        }
        Assert.Null(SentPing());
        Assert.Equal(6, m_Pinger.pendingPings);

        // One late pong brings 6 down to 5, which lets the next check send again and returns the
        // count to 6.
        Answer(0, 10);
        Assert.Equal(5, m_Pinger.pendingPings);
        m_Host.StepSeconds(3.5f);
        Assert.NotNull(SentPing());
        Assert.Equal(6, m_Pinger.pendingPings);
    }

    [Fact]
    public void APongUpdatesTheCountThePingTimeAndThenTheClock()
    {
        m_Pinger.SetEnable(true);
        double? readRttInClockSample = null;
        // Reads the round-trip time while the pong is still being handed out: 2.0 - 1.5 = 0.5 must
        // be set before listeners run.
        m_Pong.RegisterListener((ref Pong.PongData _) => readRttInClockSample = m_Pong.rtt);
        m_Clock.elapsedSeconds = 2.0;

        Answer(pingTimestamp: 1.5, serverTime: 40.0);

        Assert.Equal(0, m_Pinger.pendingPings);
        Assert.Equal(0.5, m_Pong.rtt, 12);
        Assert.Equal(0.5, readRttInClockSample);
        // Half of the 0.5 ping time is taken off: 2.0 - 0.25 - 40.0 = -38.25.
        Assert.Equal(2.0 - 0.25 - 40.0, GameTime.offset, 12);
    }

    [Fact]
    public void ExtraPongsNeverTakeThePendingCountBelowZero()
    {
        m_Pinger.SetEnable(true);
        // One ping is pending and three pongs come. The count stops at 0, so the next ping makes
        // it 1 and not -1.
        Answer(0, 1);
        Answer(0, 1);
        Answer(0, 1);
        Assert.Equal(0, m_Pinger.pendingPings);
        m_Pinger.SendPing();
        Assert.Equal(1, m_Pinger.pendingPings);
    }

    [Fact]
    public void DestroyingThePingerRemovesItsListeners()
    {
        m_Pinger.SetEnable(true);
        SceneObject.Destroy(m_Pinger.sceneObject);
        // The frame lets the destruction take effect before the pong is sent.
        m_Host.Step();
        m_Clock.elapsedSeconds = 1;
        double offset = GameTime.offset;
        Answer(0, 100);
        Assert.Equal(offset, GameTime.offset);
        // The ping from enabling still counts as pending, which shows that the pong no longer
        // reached the pinger.
        Assert.Equal(1, m_Pinger.pendingPings);
    }
}
