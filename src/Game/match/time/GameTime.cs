using Fennick.DataTransfer;

namespace Fennick;

/// <summary>
/// The match server's clock as seen on this client: a local stopwatch restarted with every connection,
/// minus a smoothed offset measured from pongs. Main thread only.
/// </summary>
public static class GameTime
{
    private const int m_PingWindowSize = 10;
    private static IMonotonicClock m_Stopwatch = new SystemMonotonicClock();
    private static readonly ExponentialMovingAverage m_Offset = new(m_PingWindowSize);

    /// <summary>Seconds since the last restart (0 before the first).</summary>
    public static double localTime => m_Stopwatch.elapsedSeconds;

    /// <summary>The server clock estimate in seconds.</summary>
    public static double time => localTime - m_Offset.value;

    public static double offset => m_Offset.value;

    public static void RestartTime() => m_Stopwatch.Restart();

    /// <summary>Called on every connected event, before the connection's first ping.</summary>
    public static void Restart()
    {
        m_Offset.Restart();
        RestartTime();
    }

    /// <summary>One clock sample: local time minus half the ping time minus the server's time.</summary>
    public static void OnPong(ref Pong.PongData pong)
    {
        double local = localTime;
        double sample = local - (local - pong.m_PingTimestamp) / 2 - pong.m_Timestamp;
        if (!double.IsFinite(sample))
        {
            // One bad pong would otherwise spoil the clock for the rest of the connection.
            Engine.Log.Error($"{nameof(GameTime)}::{nameof(OnPong)} pong with ping time {pong.m_PingTimestamp} and server time {pong.m_Timestamp} ignored");
            return;
        }
        m_Offset.Add(sample);
    }

    /// <summary>Replaces the stopwatch and forgets the offset (tests; the default is the process stopwatch).</summary>
    internal static void UseClock(IMonotonicClock clock)
    {
        m_Stopwatch = clock;
        m_Offset.Restart();
    }
}
