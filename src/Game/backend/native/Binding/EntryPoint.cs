namespace Varnex.Binding;

/// <summary>One exported function of the library, bound by name on first use.</summary>
internal sealed class EntryPoint
{
    private static readonly List<EntryPoint> s_all = new();

    private nint m_address;

    public EntryPoint(string name)
    {
        Name = name;
        lock (s_all)
        {
            s_all.Add(this);
        }
    }

    public string Name { get; }

    public nint Address
    {
        get
        {
            var address = Volatile.Read(ref m_address);
            if (address != 0)
            {
                return address;
            }
            // Two threads binding at once resolve the same address; the second write is harmless.
            address = Native.Resolve(Name);
            Volatile.Write(ref m_address, address);
            return address;
        }
    }

    internal static IReadOnlyList<string> Names
    {
        get
        {
            lock (s_all)
            {
                return s_all.Select(e => e.Name).ToArray();
            }
        }
    }

    internal static void ForgetAll()
    {
        lock (s_all)
        {
            foreach (var entry in s_all)
            {
                Volatile.Write(ref entry.m_address, 0);
            }
        }
    }
}
