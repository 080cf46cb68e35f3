namespace Varnex.Callbacks;

/// <summary>
/// One callback kind's registrations by id. Registrations come from the main thread and dispatch from the pump
/// thread, so every access takes the table's lock; no callback ever runs under it.
/// </summary>
internal sealed class CallbackTable<T> where T : Delegate
{
    private readonly object m_lock = new();
    private readonly Dictionary<ulong, CallbackEntry<T>> m_entries = new();

    public CallbackTable(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public int Count
    {
        get
        {
            lock (m_lock)
            {
                return m_entries.Count;
            }
        }
    }

    public void Add(ulong id, CallbackEntry<T> entry)
    {
        lock (m_lock)
        {
            m_entries.Add(id, entry);
        }
    }

    public bool TryGet(ulong id, out CallbackEntry<T> entry)
    {
        lock (m_lock)
        {
            return m_entries.TryGetValue(id, out entry);
        }
    }

    public void Remove(ulong id)
    {
        lock (m_lock)
        {
            m_entries.Remove(id);
        }
    }

    public void RemoveIfCallOnce(ulong id)
    {
        lock (m_lock)
        {
            if (m_entries.TryGetValue(id, out var entry) && entry.CallOnce)
            {
                m_entries.Remove(id);
            }
        }
    }

    public void Clear()
    {
        lock (m_lock)
        {
            m_entries.Clear();
        }
    }
}

/// <param name="Answer">A single-send command, whose entries end with its one answer.</param>
internal readonly record struct CallbackEntry<T>(T Callback, bool CallOnce, Varnex.Commands.BaseCommand? Answer) where T : Delegate;
