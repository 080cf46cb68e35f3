using System.Diagnostics;

namespace Fennick.Transport;

/// <summary>
/// One timer on the shared pool for every open connection: asynchronous sockets have no blocking call to
/// time out, so stalled frames and sends that the peer stopped taking are found here. It runs only while a
/// connection is open.
/// </summary>
internal static class ConnectionWatchdog
{
    public const int PeriodMilliseconds = 20;
    public static readonly long PeriodTicks = Stopwatch.Frequency * PeriodMilliseconds / 1000;

    private static readonly object s_Lock = new();
    private static readonly HashSet<FramedConnection> s_Connections = new();
    private static readonly object s_CheckLock = new();
    private static FramedConnection[] s_Scratch = new FramedConnection[16];
    private static Timer? s_Timer;

    public static void Add(FramedConnection connection)
    {
        lock (s_Lock)
        {
            s_Connections.Add(connection);
            s_Timer ??= new Timer(_ => Check(), null, PeriodMilliseconds, PeriodMilliseconds);
        }
    }

    public static void Remove(FramedConnection connection)
    {
        lock (s_Lock)
        {
            if (!s_Connections.Remove(connection) || s_Connections.Count > 0)
                return;
            s_Timer?.Dispose();
            s_Timer = null;
        }
    }

    private static void Check()
    {
        // A slow round is not run twice at once.
        if (!Monitor.TryEnter(s_CheckLock))
            return;
        try
        {
            int count;
            lock (s_Lock)
            {
                count = s_Connections.Count;
                if (s_Scratch.Length < count)
                    s_Scratch = new FramedConnection[Math.Max(count, s_Scratch.Length * 2)];
                s_Connections.CopyTo(s_Scratch);
            }
            long now = Stopwatch.GetTimestamp();
            // Closing takes the lock above again, so it happens outside it.
            for (int i = 0; i < count; i++)
            {
                s_Scratch[i].CheckTimeouts(now);
                s_Scratch[i] = null!;
            }
        }
        finally
        {
            Monitor.Exit(s_CheckLock);
        }
    }
}
