using System.Diagnostics;
using System.Globalization;

namespace Desktop.Boot;

/// <summary>
/// How the start went for the player: the longest frame while the boot screen showed (the screen stands still for
/// that long) and when the game first showed, counted from the process start. Logged once, for the start-up benchmark.
/// </summary>
internal sealed class BootTiming
{
    public const string LogPrefix = "BootTiming: ";

    private readonly long m_ProcessStarted;
    private long m_FrameStarted;
    private double m_Longest;
    private int m_LongestFrame, m_Frames;
    private bool m_Done;

    public BootTiming()
    {
        using var process = Process.GetCurrentProcess();
        // The process start in the stopwatch's ticks, so both ends of the span come from one clock.
        double sinceStart = (DateTime.Now - process.StartTime).TotalSeconds;
        m_ProcessStarted = Stopwatch.GetTimestamp() - (long)(sinceStart * Stopwatch.Frequency);
    }

    public void FrameStarted() => m_FrameStarted = Stopwatch.GetTimestamp();

    /// <summary>After a frame is drawn; <paramref name="shown"/> says whether it showed the game.</summary>
    public void FrameEnded(bool shown)
    {
        if (m_Done)
            return;
        long now = Stopwatch.GetTimestamp();
        m_Frames++;
        if (!shown)
        {
            double took = Stopwatch.GetElapsedTime(m_FrameStarted, now).TotalMilliseconds;
            if (took > m_Longest)
            {
                m_Longest = took;
                m_LongestFrame = m_Frames;
            }
            return;
        }
        m_Done = true;
        double sinceStart = Stopwatch.GetElapsedTime(m_ProcessStarted, now).TotalMilliseconds;
        Engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"{LogPrefix}the game showed {sinceStart:F0} ms after the process started, at frame {m_Frames}; the longest boot frame took {m_Longest:F0} ms (frame {m_LongestFrame})"));
    }
}
