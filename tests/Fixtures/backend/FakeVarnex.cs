using System.Runtime.InteropServices;
using Varnex;
using Varnex.Binding;
using Varnex.Local.Boundary;

namespace Fennick.TestFixtures.Backend;

/// <summary>
/// A scriptable, recording stand-in for the backend library. It is reached only through the same C entry points
/// as the real module: creating one binds <see cref="Native"/> to it. It records every call with its arguments
/// and thread, answers commands from a script, queues pushes for the next pump (which, like the real library,
/// delivers every callback from inside <c>Varnex_Manager_OnUpdate</c> and never under its own lock), injects
/// faults and counts the texts and owned objects the game has not given back.
/// </summary>
public sealed unsafe partial class FakeVarnex : IDisposable
{
    private static FakeVarnex? s_current;

    private readonly object m_lock = new();
    private readonly List<FakeCall> m_calls = new();
    private readonly Dictionary<nint, FakeObject> m_objects = new();
    private readonly Dictionary<string, FakeObject> m_singletons = new();
    private readonly HashSet<nint> m_outstandingTexts = new();
    private readonly List<string> m_faults = new();
    private readonly HashSet<string> m_missing = new();
    private readonly Dictionary<string, int> m_lookups = new();
    private readonly Dictionary<string, Func<FakeCall, object?>> m_overrides = new();
    private readonly List<(string Kind, int ThreadId)> m_deliveries = new();
    private nint m_nextHandle = 0x1000;
    private int m_foreignFrees;
    private int m_zeroReleases;
    private int m_unknownReleases;
    private int m_callbacksDelivered;
    private int m_callbacksReturned;
    private bool m_disposed;

    public FakeVarnex()
    {
        s_current = this;
        Native.Use(Source = new FakeSymbolSource(this));
    }

    /// <summary>The fake the entry points talk to: the one made last, until it is disposed.</summary>
    public static FakeVarnex? Current => Volatile.Read(ref s_current);

    public ISymbolSource Source { get; }

    /// <summary>Backend clock, milliseconds since the Unix epoch.</summary>
    public ulong ClockMillis { get; set; } = 1_700_000_000_000;

    /// <summary>
    /// Off for long runs such as benchmarks: calls and sends are not kept, and a named command's objects end with
    /// its answer, so the fake's memory stays flat. Tests that read <see cref="Calls"/> or <see cref="Sends"/> keep it on.
    /// </summary>
    public bool Recording { get; set; } = true;

    /// <summary>Every look-up of the module fails, as when no "Varnex" module is installed.</summary>
    public bool ModuleMissing { get; set; }

    public IReadOnlyList<FakeCall> Calls
    {
        get
        {
            lock (m_lock)
            {
                return m_calls.ToArray();
            }
        }
    }

    public IReadOnlyList<FakeCall> CallsTo(string entryPoint) => Calls.Where(c => c.EntryPoint == entryPoint).ToArray();

    /// <summary>Returned texts the game has not freed yet.</summary>
    public int OutstandingTexts
    {
        get
        {
            lock (m_lock)
            {
                return m_outstandingTexts.Count;
            }
        }
    }

    /// <summary>Frees of texts this fake never returned (or freed twice).</summary>
    public int ForeignFrees => Volatile.Read(ref m_foreignFrees);

    /// <summary>Objects the game owns and has not released: the manager, error copies and subscription instances.</summary>
    public int OwnedObjects
    {
        get
        {
            lock (m_lock)
            {
                return m_objects.Values.Count(o => o.Owned && o.Alive);
            }
        }
    }

    /// <summary>Release calls that passed the none handle 0.</summary>
    public int ZeroReleases => Volatile.Read(ref m_zeroReleases);

    /// <summary>Releases of handles this fake never made (e.g. a finalizer of an earlier test's object).</summary>
    public int UnknownReleases => Volatile.Read(ref m_unknownReleases);

    /// <summary>Callbacks the fake called into the game.</summary>
    public int CallbacksDelivered => Volatile.Read(ref m_callbacksDelivered);

    /// <summary>Callbacks that came back normally: anything escaping a callback would end the process instead.</summary>
    public int CallbacksReturned => Volatile.Read(ref m_callbacksReturned);

    /// <summary>Each delivered callback's kind and the thread it ran on.</summary>
    public IReadOnlyList<(string Kind, int ThreadId)> Deliveries
    {
        get
        {
            lock (m_lock)
            {
                return m_deliveries.ToArray();
            }
        }
    }

    /// <summary>Misuse the fake noticed: a handle of the wrong kind, a view used after its callback, and the like.</summary>
    public IReadOnlyList<string> Faults
    {
        get
        {
            lock (m_lock)
            {
                return m_faults.ToArray();
            }
        }
    }

    /// <summary>The entry point is not exported: binding it fails.</summary>
    public void RemoveEntryPoint(string entryPoint)
    {
        lock (m_lock)
        {
            m_missing.Add(entryPoint);
        }
    }

    public int Lookups(string entryPoint)
    {
        lock (m_lock)
        {
            return m_lookups.GetValueOrDefault(entryPoint);
        }
    }

    /// <summary>Replaces the default behaviour of one entry point; the function's result is the call's result.</summary>
    public void Returns(string entryPoint, Func<FakeCall, object?> result)
    {
        lock (m_lock)
        {
            m_overrides[entryPoint] = result;
        }
    }

    public void Returns(string entryPoint, object? value) => Returns(entryPoint, _ => value);

    public FakeObject Settings => Singleton(FakeObjectKind.Settings, "settings");

    public FakeObject Session => Singleton(FakeObjectKind.Session, "session");

    public FakeObject Console => Singleton(FakeObjectKind.Console, "console");

    public FakeObject? Find(nint handle)
    {
        lock (m_lock)
        {
            return m_objects.GetValueOrDefault(handle);
        }
    }

    public IReadOnlyList<FakeObject> Objects(FakeObjectKind kind)
    {
        lock (m_lock)
        {
            return m_objects.Values.Where(o => o.Kind == kind).ToArray();
        }
    }

    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }
        m_disposed = true;
        Interlocked.CompareExchange(ref s_current, null, this);
        FreeBlobBlocks();
        FreeOutstandingTexts();
    }

    internal void CountLookup(string entryPoint)
    {
        lock (m_lock)
        {
            m_lookups[entryPoint] = m_lookups.GetValueOrDefault(entryPoint) + 1;
        }
    }

    internal bool IsMissing(string entryPoint)
    {
        lock (m_lock)
        {
            return m_missing.Contains(entryPoint);
        }
    }

    internal void RecordFault(string fault)
    {
        lock (m_lock)
        {
            m_faults.Add(fault);
        }
    }

    internal object? Handle(string entryPoint, object?[] args)
    {
        var call = new FakeCall(entryPoint, args, Environment.CurrentManagedThreadId);
        Func<FakeCall, object?>? result;
        lock (m_lock)
        {
            if (Recording)
            {
                m_calls.Add(call);
            }
            m_overrides.TryGetValue(entryPoint, out result);
        }
        return result != null ? result(call) : Behave(call);
    }

    internal byte* ReturnText(string? text)
    {
        var block = Utf8.Alloc(text);
        if (block != null)
        {
            lock (m_lock)
            {
                m_outstandingTexts.Add((nint)block);
            }
        }
        return block;
    }

    /// <summary>
    /// The free the game's wrapper calls for every text it took: the only way a text of this fake counts as given
    /// back. A text the fake did not hand out (or one freed twice) is counted and left alone.
    /// </summary>
    internal void FreeText(nint text)
    {
        lock (m_lock)
        {
            if (!m_outstandingTexts.Remove(text))
            {
                m_foreignFrees++;
                return;
            }
        }
        NativeMemory.Free((void*)text);
    }

    // Leaks were counted by the test; the blocks themselves go back so a leaking test does not leak for the run.
    private void FreeOutstandingTexts()
    {
        lock (m_lock)
        {
            foreach (var text in m_outstandingTexts)
            {
                NativeMemory.Free((void*)text);
            }
        }
    }

    private FakeObject NewObject(FakeObjectKind kind, string? name, bool owned = false)
    {
        lock (m_lock)
        {
            var handle = m_nextHandle;
            m_nextHandle += 0x10;
            var created = new FakeObject(handle, kind, name) { Owned = owned };
            m_objects.Add(handle, created);
            return created;
        }
    }

    private FakeObject Singleton(FakeObjectKind kind, string name)
    {
        lock (m_lock)
        {
            var key = $"{kind}:{name}";
            if (!m_singletons.TryGetValue(key, out var found))
            {
                m_singletons[key] = found = NewObject(kind, name);
            }
            return found;
        }
    }

    /// <summary>The live object of one of the kinds named by a handle, or a recorded fault.</summary>
    private FakeObject? Use(string entryPoint, object? handle, params FakeObjectKind[] kinds)
    {
        var value = handle is nint n ? n : 0;
        var found = Find(value);
        string? fault = null;
        if (found == null)
        {
            fault = $"{entryPoint}: unknown handle 0x{value:x}";
        }
        else if (kinds.Length > 0 && !kinds.Contains(found.Kind))
        {
            fault = $"{entryPoint}: handle 0x{value:x} is a {found.Kind}";
        }
        else if (!found.Alive)
        {
            fault = $"{entryPoint}: {found} used after it ended";
        }
        if (fault == null)
        {
            return found;
        }
        RecordFault(fault);
        return null;
    }

    private void Release(string entryPoint, object? handle, params FakeObjectKind[] kinds)
    {
        var value = handle is nint n ? n : 0;
        if (value == 0)
        {
            Interlocked.Increment(ref m_zeroReleases);
            return;
        }
        var found = Find(value);
        if (found == null)
        {
            Interlocked.Increment(ref m_unknownReleases);
            return;
        }
        if (!kinds.Contains(found.Kind) || !found.Owned)
        {
            RecordFault($"{entryPoint}: {found} is not an owned object of this kind");
            return;
        }
        lock (m_lock)
        {
            if (!found.Alive)
            {
                m_faults.Add($"{entryPoint}: {found} released twice");
            }
            found.Alive = false;
        }
    }
}
