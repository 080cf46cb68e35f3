using System.Diagnostics;
using System.Globalization;

namespace Desktop.Boot;

/// <summary>
/// How the start went for the player: the longest frame while the boot screen showed (the screen stands still for
/// that long), when the game first showed and when it first showed the player's values, counted from the process
/// start. Logged once each, for the start-up benchmark.
/// </summary>
internal sealed class BootTiming
{
    public const string LogPrefix = "BootTiming: ";

    private readonly long m_ProcessStarted;
    private long m_FrameStarted;
    private double m_LongestBoot, m_Longest;
    private int m_LongestBootFrame, m_LongestFrame, m_Frames;
    private bool m_Shown;

    public BootTiming()
    {
        using var process = Process.GetCurrentProcess();
        // The process start in the stopwatch's ticks, so both ends of the span come from one clock.
        double sinceStart = (DateTime.Now - process.StartTime).TotalSeconds;
        m_ProcessStarted = Stopwatch.GetTimestamp() - (long)(sinceStart * Stopwatch.Frequency);
    }

    /// <summary>True once both lines are logged.</summary>
    public bool done { get; private set; }

    public void FrameStarted() => m_FrameStarted = Stopwatch.GetTimestamp();

    /// <summary>
    /// After a frame is drawn; <paramref name="shown"/> says whether it showed the game, <paramref name="valuesShown"/>
    /// whether it showed the player's values.
    /// </summary>
    public void FrameEnded(bool shown, bool valuesShown)
    {
        if (done)
            return;
        long now = Stopwatch.GetTimestamp();
        m_Frames++;
        double took = Stopwatch.GetElapsedTime(m_FrameStarted, now).TotalMilliseconds;
        if (took > m_Longest)
        {
            m_Longest = took;
            m_LongestFrame = m_Frames;
        }
        if (!shown)
        {
            if (took > m_LongestBoot)
            {
                m_LongestBoot = took;
                m_LongestBootFrame = m_Frames;
            }
            return;
        }
        double sinceStart = Stopwatch.GetElapsedTime(m_ProcessStarted, now).TotalMilliseconds;
        if (!m_Shown)
        {
            m_Shown = true;
            Engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"{LogPrefix}the game showed {sinceStart:F0} ms after the process started, at frame {m_Frames}; the longest boot frame took {m_LongestBoot:F0} ms (frame {m_LongestBootFrame}), the first shown frame {took:F0} ms"));
        }
        if (!valuesShown)
            return;
        done = true;
        Engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"{LogPrefix}the player's values showed {sinceStart:F0} ms after the process started, at frame {m_Frames}; the longest frame until then took {m_Longest:F0} ms (frame {m_LongestFrame})"));
    }
}
