using Varnex.Local.Server;

namespace Varnex.Local.Boundary;

/// <summary>
/// The state behind the entry points. Callers come from two threads at once, so one lock guards all of it;
/// callbacks are queued and delivered only inside the pump, on the pumping thread, never under that lock.
/// </summary>
internal sealed unsafe partial class LocalLibrary : IDisposable
{
    private readonly object m_lock = new();
    private readonly Dictionary<nint, LocalObject> m_objects = new();
    private readonly List<Action> m_pending = new();
    // Handles are unique in the process, not per library: a wrapper of an earlier library released late (by its
    // finalizer) then names nothing here instead of a live object of this one.
    private static long s_nextHandle = 0x100 - 0x10;

    private LocalManager? m_manager;
    private LocalSettings? m_settings;
    private LocalSession? m_session;
    private LocalSessionConnection? m_sessionConnection;
    private LocalUtils? m_utils;
    private LocalClock? m_clock;
    private LocalConsole? m_console;
    private readonly Dictionary<string, LocalObject> m_named = new();
    private readonly List<(int Level, string Line)> m_consoleLines = new();
    private readonly LocalBackend m_backend;
    private int m_pumping;

    public LocalLibrary(BackendOptions? options = null)
    {
        Options = options ?? new BackendOptions();
        m_backend = new LocalBackend(Options, Console, Logs);
    }

    public BackendOptions Options { get; }

    public Varnex.Local.Matches.IMatchHost? MatchHost
    {
        get => m_backend.Matchmaking.Host;
        set => m_backend.Matchmaking.Host = value;
    }

    public void ReportMatchResult(Varnex.Local.Matches.MatchResult result) => m_backend.ReportResult(result);

    /// <summary>The server behind the entry points; touched by the pumping thread only.</summary>
    internal LocalBackend Backend => m_backend;

    public int PendingDeliveries
    {
        get
        {
            lock (m_lock)
            {
                return m_pending.Count;
            }
        }
    }

    public int ObjectCount
    {
        get
        {
            lock (m_lock)
            {
                return m_objects.Count;
            }
        }
    }

    public void Dispose()
    {
        lock (m_lock)
        {
            foreach (var disposable in m_objects.Values.OfType<IDisposable>())
            {
                disposable.Dispose();
            }
            m_objects.Clear();
            m_pending.Clear();
        }
        m_backend.Dispose();
    }

    private T Add<T>(T created) where T : LocalObject
    {
        lock (m_lock)
        {
            created.Handle = (nint)Interlocked.Add(ref s_nextHandle, 0x10);
            m_objects.Add(created.Handle, created);
            return created;
        }
    }

    /// <summary>The object of that type named by the handle; none for 0, unknown or released handles.</summary>
    private T? Get<T>(nint handle) where T : LocalObject
    {
        lock (m_lock)
        {
            return m_objects.GetValueOrDefault(handle) as T;
        }
    }

    private void Remove(LocalObject gone)
    {
        lock (m_lock)
        {
            m_objects.Remove(gone.Handle);
            (gone as IDisposable)?.Dispose();
        }
    }

    private T Single<T>(ref T? slot) where T : LocalObject, new()
    {
        lock (m_lock)
        {
            return slot ??= Add(new T());
        }
    }

    private T Named<T>(string key, Func<T> make) where T : LocalObject
    {
        lock (m_lock)
        {
            if (!m_named.TryGetValue(key, out var found))
            {
                m_named[key] = found = Add(make());
            }
            return (T)found;
        }
    }

    /// <summary>Queues a delivery for the next pump.</summary>
    private void Later(Action delivery)
    {
        lock (m_lock)
        {
            m_pending.Add(delivery);
        }
    }

    /// <summary>One of the library's own log lines; it reaches the log callback at the end of the next pump.</summary>
    private void Console(int level, string line)
    {
        lock (m_lock)
        {
            m_consoleLines.Add((level, line));
        }
    }

    /// <summary>Whether a line of that level would reach the log callback now.</summary>
    private bool Logs(int level)
    {
        lock (m_lock)
        {
            return m_console is { OnLog: not 0 } console && level <= console.Level;
        }
    }

    /// <summary>Delivers queued log lines at or below the console's level; no secret leaves in a line.</summary>
    private void DeliverConsole()
    {
        (int Level, string Line)[] lines;
        nint function;
        int level;
        string?[] secrets;
        lock (m_lock)
        {
            if (m_consoleLines.Count == 0)
            {
                return;
            }
            lines = m_consoleLines.ToArray();
            m_consoleLines.Clear();
            function = m_console?.OnLog ?? 0;
            level = m_console?.Level ?? 0;
            secrets = [m_settings?.SecretKey, m_settings?.RemoteNotificationsToken];
        }
        if (function == 0)
        {
            return;
        }
        foreach (var (lineLevel, line) in lines)
        {
            if (lineLevel > level)
            {
                continue;
            }
            var masked = line;
            foreach (var secret in secrets)
            {
                if (!string.IsNullOrEmpty(secret))
                {
                    masked = masked.Replace(secret, "***", StringComparison.Ordinal);
                }
            }
            var text = Utf8.Alloc(masked);
            try
            {
                ((delegate* unmanaged<byte*, int>)function)(text);
            }
            finally
            {
                System.Runtime.InteropServices.NativeMemory.Free(text);
            }
        }
    }

    private Registration[] Due(Registrations registrations)
    {
        lock (m_lock)
        {
            return registrations.TakeForDelivery();
        }
    }
}
