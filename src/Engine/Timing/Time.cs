namespace Engine;

/// <summary>
/// The frame clock, advanced once per frame by the host. Scaled time (<see cref="time"/>, <see cref="deltaTime"/>)
/// follows <see cref="timeScale"/> (0 pauses it); unscaled time and <see cref="realtimeSinceStartup"/> do not.
/// </summary>
public static class Time
{
    /// <summary>Tolerance for time comparisons, so float frame steps that add up to a deadline reach it.</summary>
    internal const double Epsilon = 1e-5;

    private static double s_time;
    private static double s_unscaledTime;
    private static float s_timeScale = 1f;
    private static Func<double>? s_realClock;
    private static double s_steppedRealtime;

    public static float deltaTime { get; private set; }

    public static float unscaledDeltaTime { get; private set; }

    public static float time => (float)s_time;

    public static double timeAsDouble => s_time;

    public static float unscaledTime => (float)s_unscaledTime;

    public static double unscaledTimeAsDouble => s_unscaledTime;

    /// <summary>Seconds since start-up; real wall time on the desktop, the stepped unscaled clock in headless runs.</summary>
    public static float realtimeSinceStartup => (float)realtimeAsDouble;

    public static double realtimeAsDouble => s_realClock?.Invoke() ?? s_steppedRealtime;

    public static int frameCount { get; private set; }

    /// <summary>Largest scaled step of one frame, so a stall does not turn into one huge jump.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    public static float timeScale
    {
        get => s_timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                Log.Error($"Time.timeScale: {value} is not a valid time scale (must be 0 or more)");
                return;
            }
            s_timeScale = value;
        }
    }

    internal static void Advance(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0f)
        {
            unscaledDelta = 0f;
        }
        frameCount++;
        unscaledDeltaTime = unscaledDelta;
        s_unscaledTime += unscaledDelta;
        s_steppedRealtime += unscaledDelta;
        deltaTime = Math.Min(unscaledDelta, maximumDeltaTime) * s_timeScale;
        s_time += deltaTime;
    }

    /// <summary>Uses a real clock for <see cref="realtimeSinceStartup"/> (null: the stepped clock).</summary>
    internal static void UseRealClock(Func<double>? clock) => s_realClock = clock;

    internal static void Reset()
    {
        s_time = 0;
        s_unscaledTime = 0;
        s_steppedRealtime = 0;
        s_timeScale = 1f;
        deltaTime = 0f;
        unscaledDeltaTime = 0f;
        frameCount = 0;
        maximumDeltaTime = 1f / 3f;
    }
}
