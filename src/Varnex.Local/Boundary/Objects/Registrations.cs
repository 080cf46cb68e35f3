namespace Varnex.Local.Boundary;

/// <summary>The callbacks registered for one event of one object; guarded by the library's lock.</summary>
internal sealed class Registrations
{
    private readonly List<Registration> m_entries = new();

    public void Add(ulong id, nint function, bool callOnce) => m_entries.Add(new Registration(id, function, callOnce));

    /// <summary>The callbacks to call now; call-once ones end here, before they run.</summary>
    public Registration[] TakeForDelivery()
    {
        var due = m_entries.ToArray();
        m_entries.RemoveAll(r => r.CallOnce);
        return due;
    }

    public int Count => m_entries.Count;
}

internal readonly record struct Registration(ulong Id, nint Function, bool CallOnce);
