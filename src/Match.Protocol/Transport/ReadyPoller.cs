using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Fennick.Transport;

/// <summary>
/// The system's readiness poller (epoll) over a queue's sockets, so that the thread taking the events reads
/// the ready sockets itself: a message then wakes one thread on its way (the one waiting for it) instead of a
/// socket thread and then that one. Each socket is armed for one readiness at a time and its connection arms
/// it again when it has read, so only one thread reads a connection at once. Linux only; elsewhere the
/// connections read on the runtime's socket completions.
/// </summary>
internal sealed unsafe partial class ReadyPoller : IDisposable
{
    private const uint Readable = 0x001, PeerClosed = 0x2000, OneShot = 1u << 30;
    private const int CtlAdd = 1, CtlMod = 3;
    private const int CloseOnExec = 0x80000, NonBlocking = 0x800;
    public const int MaxEvents = 64;
    private const ulong WakeKey = ulong.MaxValue;

    // x86-64 packs an event's data right behind its 4-byte mask; the other systems align it to 8 bytes.
    public static readonly int EventSize = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 12 : 16;
    private static readonly int s_DataOffset = EventSize == 12 ? 4 : 8;

    private readonly Descriptor m_Epoll;
    private readonly Descriptor m_Wake;
    private readonly ConcurrentDictionary<int, FramedConnection> m_Connections = new();

    private ReadyPoller(Descriptor epoll, Descriptor wake)
    {
        m_Epoll = epoll;
        m_Wake = wake;
    }

    /// <summary>A poller, or null where the system has none (the connections then read on completions).</summary>
    public static ReadyPoller? TryCreate()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            var epoll = new Descriptor(epoll_create1(CloseOnExec));
            if (epoll.IsInvalid)
                return null;
            var wake = new Descriptor(eventfd(0, CloseOnExec | NonBlocking));
            if (wake.IsInvalid)
            {
                epoll.Dispose();
                return null;
            }
            var poller = new ReadyPoller(epoll, wake);
            if (!poller.Control(CtlAdd, wake, Readable, WakeKey))
            {
                poller.Dispose();
                return null;
            }
            return poller;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Watches a connection's socket, armed at once (data already there is reported at once).</summary>
    public bool Add(FramedConnection connection, SafeSocketHandle socket)
    {
        m_Connections[connection.id] = connection;
        if (Control(CtlAdd, socket, Readable | PeerClosed | OneShot, (ulong)connection.id))
            return true;
        m_Connections.TryRemove(connection.id, out _);
        return false;
    }

    /// <summary>Arms a connection's socket for its next readiness; false when the socket is gone or cannot be watched.</summary>
    public bool Arm(FramedConnection connection, SafeSocketHandle socket) =>
        Control(CtlMod, socket, Readable | PeerClosed | OneShot, (ulong)connection.id);

    /// <summary>The connection has ended: a readiness still on its way finds nobody (closing the socket unwatches it).</summary>
    public void Forget(FramedConnection connection) => m_Connections.TryRemove(new KeyValuePair<int, FramedConnection>(connection.id, connection));

    /// <summary>
    /// Waits up to <paramref name="milliseconds"/> (0: only looks, -1: no limit) for ready sockets and writes them
    /// into <paramref name="events"/> (at least <see cref="MaxEvents"/> times <see cref="EventSize"/> bytes).
    /// </summary>
    public int Wait(Span<byte> events, int milliseconds)
    {
        bool added = false;
        try
        {
            m_Epoll.DangerousAddRef(ref added);
            fixed (byte* buffer = events)
            {
                int count = epoll_wait((int)m_Epoll.DangerousGetHandle(), buffer, Math.Min(MaxEvents, events.Length / EventSize), milliseconds);
                // Interrupted by a signal (the runtime uses them) or closed under us: nothing this time.
                return Math.Max(0, count);
            }
        }
        catch (ObjectDisposedException)
        {
            return 0;
        }
        finally
        {
            if (added)
                m_Epoll.DangerousRelease();
        }
    }

    /// <summary>Reads the ready connections that <see cref="Wait"/> found, on the calling thread; how many there were.</summary>
    public int Dispatch(ReadOnlySpan<byte> events, int count)
    {
        int connections = 0;
        for (int i = 0; i < count; i++)
        {
            ulong key = MemoryMarshal.Read<ulong>(events.Slice(i * EventSize + s_DataOffset, sizeof(ulong)));
            if (key == WakeKey)
            {
                DrainWake();
                continue;
            }
            if (m_Connections.TryGetValue((int)key, out FramedConnection? connection))
            {
                connections++;
                connection.OnReady();
            }
        }
        return connections;
    }

    /// <summary>Wakes a thread waiting in <see cref="Wait"/> (an event came from elsewhere).</summary>
    public void Wake()
    {
        ulong one = 1;
        WriteDescriptor(m_Wake, &one);
    }

    public void Dispose()
    {
        m_Epoll.Dispose();
        m_Wake.Dispose();
    }

    private void DrainWake()
    {
        ulong value;
        bool added = false;
        try
        {
            m_Wake.DangerousAddRef(ref added);
            read((int)m_Wake.DangerousGetHandle(), &value, sizeof(ulong));
        }
        catch (ObjectDisposedException)
        {
        }
        finally
        {
            if (added)
                m_Wake.DangerousRelease();
        }
    }

    private static void WriteDescriptor(Descriptor descriptor, ulong* value)
    {
        bool added = false;
        try
        {
            descriptor.DangerousAddRef(ref added);
            write((int)descriptor.DangerousGetHandle(), value, sizeof(ulong));
        }
        catch (ObjectDisposedException)
        {
        }
        finally
        {
            if (added)
                descriptor.DangerousRelease();
        }
    }

    // Both handles are held while the call runs, so neither number can be closed and reused by another file under it.
    private bool Control(int operation, SafeHandle target, uint mask, ulong key)
    {
        bool epollAdded = false, targetAdded = false;
        try
        {
            m_Epoll.DangerousAddRef(ref epollAdded);
            target.DangerousAddRef(ref targetAdded);
            byte* evt = stackalloc byte[16];
            *(uint*)evt = mask;
            *(ulong*)(evt + s_DataOffset) = key;
            return epoll_ctl((int)m_Epoll.DangerousGetHandle(), operation, (int)target.DangerousGetHandle(), evt) == 0;
        }
        catch (ObjectDisposedException)
        {
            return false;
        }
        finally
        {
            if (targetAdded)
                target.DangerousRelease();
            if (epollAdded)
                m_Epoll.DangerousRelease();
        }
    }

    private sealed class Descriptor : SafeHandle
    {
        public Descriptor(int fd)
            : base(-1, ownsHandle: true) => SetHandle(fd);

        public override bool IsInvalid => handle == -1;

        protected override bool ReleaseHandle() => close((int)handle) == 0;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int epoll_create1(int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int epoll_ctl(int epfd, int op, int fd, byte* evt);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int epoll_wait(int epfd, byte* events, int maxevents, int timeout);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int eventfd(uint initval, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint read(int fd, void* buffer, nint count);

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint write(int fd, void* buffer, nint count);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
