using System.Diagnostics.Tracing;

namespace Benchmarks.Desktop;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB a heap allocates) counted by type while <see cref="on"/>
/// is set: which types a frame that allocates makes. The events come on a thread of their own.
/// </summary>
internal sealed class AllocationTypes : EventListener
{
    private const long GcKeyword = 0x1;
    private readonly Dictionary<string, long> m_Bytes = new(StringComparer.Ordinal);

    public volatile bool on;

    /// <summary>Only samples of this OS thread (the window's main thread) taken after this time count.</summary>
    public long thread;
    public DateTime since;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    public void Start()
    {
        thread = GetTid();
        since = DateTime.UtcNow;
        on = true;
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.OSThreadId != thread || e.TimeStamp.ToUniversalTime() < since || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null)
            return;
        int typeAt = e.PayloadNames.IndexOf("TypeName");
        int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (typeAt < 0 || e.Payload is null)
            return;
        string type = e.Payload[typeAt] as string ?? "?";
        long amount = amountAt >= 0 && e.Payload[amountAt] is ulong a ? (long)a : 100_000;
        lock (m_Bytes)
            m_Bytes[type] = m_Bytes.GetValueOrDefault(type) + amount;
    }

    public string Top(int count)
    {
        lock (m_Bytes)
        {
            var top = m_Bytes.OrderByDescending(p => p.Value).Take(count).Select(p => $"{p.Key} ~{p.Value / 1024} KB");
            string line = string.Join(", ", top);
            m_Bytes.Clear();
            return line.Length == 0 ? "no samples" : line;
        }
    }
}
