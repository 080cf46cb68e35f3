namespace Varnex.Local.Server;

/// <summary>The backend's time: the wall clock plus a skew. Read from any thread.</summary>
internal sealed class BackendClock
{
    private long m_skewMillis;

    public long SkewMillis
    {
        get => Interlocked.Read(ref m_skewMillis);
        set => Interlocked.Exchange(ref m_skewMillis, value);
    }

    public long NowMillis => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + SkewMillis;
}
