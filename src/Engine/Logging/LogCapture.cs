/*
 * Log.Write adds to each open capture before its level and mute checks, so a capture also holds
 * lines the console and file skip, with secrets already masked. Dispose only unregisters the
 * capture from Log, so its lines stay readable afterwards.
 */
namespace Engine;

/// <summary>Collects every log line while it is open (tests): <c>using var cap = Log.Capture();</c>.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogLine> m_lines = new();

    internal LogCapture()
    {
    }

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (m_lines)
            {
                // Returns a copy, so a caller can enumerate it while other threads keep logging.
                return m_lines.ToArray();
            }
        }
    }

    public IEnumerable<LogLine> Errors => Lines.Where(static l => l.level == LogLevel.Error);

    public bool Contains(string text, LogLevel? level = null) =>
        Lines.Any(l => l.message.Contains(text, StringComparison.Ordinal) && (level is null || l.level == level));

    internal void Add(LogLine line)
    {
        lock (m_lines)
        {
            m_lines.Add(line);
        }
    }

    public void Clear()
    {
        lock (m_lines)
        {
            m_lines.Clear();
        }
    }

    public void Dispose() => Log.EndCapture(this);
}
