/*
 * Checks how GameTime derives the server clock from pongs, and the moving average behind it. A
 * test moves the stepped clock, passes a ping timestamp and a server time to OnPong, and compares
 * the offset with local time minus half the ping time minus server time. GameTime is static, so
 * the constructor installs the stepped clock and Dispose puts a system clock back for later tests.
 */
using Fennick;
using Fennick.DataTransfer;

namespace Game.Tests.Match.Clock;

public sealed class GameTimeTests : IDisposable
{
    private readonly SteppedClock m_Clock = new();

    public GameTimeTests() => GameTime.UseClock(m_Clock);

    public void Dispose() => GameTime.UseClock(new SystemMonotonicClock());

    private static void Pong(double pingTimestamp, double serverTime)
    {
        var pong = new Pong.PongData { m_PingTimestamp = pingTimestamp, m_Timestamp = serverTime };
        GameTime.OnPong(ref pong);
    }

    [Fact]
    public void BeforeTheFirstConnectionBothClocksReadZero()
    {
        // A running system clock takes the place of the stepped one, so the zeros cannot come from
        // a clock that stands still.
        GameTime.UseClock(new SystemMonotonicClock());
        Assert.Equal(0, GameTime.localTime);
        Assert.Equal(0, GameTime.time);
    }

    [Fact]
    public void TheFirstPongSetsTheOffsetAndLaterOnesMoveItByTwoElevenths()
    {
        GameTime.Restart();
        m_Clock.elapsedSeconds = 1.0;
        Pong(pingTimestamp: 0.8, serverTime: 100.0); // half the ping time is 0.1
        double first = 1.0 - 0.1 - 100.0;
        Assert.Equal(first, GameTime.offset, 12);
        // Server time is local time minus the offset: 1.0 - (-99.1) = 100.1.
        Assert.Equal(100.1, GameTime.time, 12);

        m_Clock.elapsedSeconds = 4.0;
        Pong(pingTimestamp: 3.6, serverTime: 104.0);
        // The ping took 0.4, so the sample is 4.0 - 0.2 - 104.0 = -100.2. The offset moves from
        // -99.1 by 2/11 of -1.1, which gives -99.3.
        double second = 4.0 - 0.2 - 104.0;
        Assert.Equal(first + (second - first) * (2f / 11f), GameTime.offset, 9);
    }

    [Fact]
    public void ARestartForgetsTheOffsetAndRestartsTheLocalClock()
    {
        GameTime.Restart();
        m_Clock.elapsedSeconds = 2.0;
        Pong(1.0, 50.0);
        GameTime.Restart();
        Assert.Equal(0, GameTime.localTime);
        Assert.Equal(0, GameTime.offset);
        // With no ping time the sample is 1.0 - 7.0 = -6, taken whole. Had the earlier -48.5
        // survived the restart, the offset would move only part of the way.
        m_Clock.elapsedSeconds = 1.0;
        Pong(1.0, 7.0);
        Assert.Equal(1.0 - 7.0, GameTime.offset, 12);
        // Only the two Restart calls count; installing a clock does not restart it.
        Assert.Equal(2, m_Clock.restarts);
    }

    /// <summary>
    /// The last row has finite inputs whose difference overflows, so checking the inputs alone
    /// would not catch it.
    /// </summary>
    [Theory]
    [InlineData(double.NaN, 100.0)]
    [InlineData(0.5, double.PositiveInfinity)]
    [InlineData(double.MaxValue, -double.MaxValue)]
    public void APongThatGivesNoFiniteSampleIsLoggedAndLeavesTheClock(double pingTimestamp, double serverTime)
    {
        GameTime.Restart();
        m_Clock.elapsedSeconds = 1.0;
        // A good pong first, so that there is an offset other than zero to keep.
        Pong(0.8, 100.0);
        double offset = GameTime.offset;
        using Engine.LogCapture log = Engine.Log.Capture();
        Pong(pingTimestamp, serverTime);
        Assert.Equal(offset, GameTime.offset);
        Assert.True(log.Contains("GameTime::OnPong", Engine.LogLevel.Error));
    }

    [Fact]
    public void TheAverageTakesTheFirstSampleAsItIs()
    {
        var average = new ExponentialMovingAverage(10);
        Assert.Equal(2f / 11f, average.alpha);
        average.Add(-3.5);
        Assert.Equal(-3.5, average.value);
        average.Add(7.5);
        // A length of 10 gives alpha 2 / (10 + 1). From -3.5 to 7.5 is 11, and 2/11 of that is 2,
        // so the value becomes -1.5.
        Assert.Equal(-3.5 + 11 * (2f / 11f), average.value, 6);
        average.Restart();
        average.Add(1);
        Assert.Equal(1, average.value);
    }
}
