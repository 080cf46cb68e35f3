namespace Fennick.TestFixtures.Backend;

/// <summary>One object of the fake library, named by its handle.</summary>
public sealed class FakeObject
{
    internal FakeObject(nint handle, FakeObjectKind kind, string? name)
    {
        Handle = handle;
        Kind = kind;
        Name = name;
    }

    public nint Handle { get; }

    public FakeObjectKind Kind { get; }

    /// <summary>Command, blob, channel or item identifier, as the kind has it.</summary>
    public string? Name { get; }

    /// <summary>Values set through the entry points, and scripted values the getters answer.</summary>
    public Dictionary<string, object?> Properties { get; } = new();

    public List<FakeRegistration> Registrations { get; } = new();

    /// <summary>False once released, or, for objects lent to one callback, once that callback returned.</summary>
    public bool Alive { get; internal set; } = true;

    /// <summary>The game owns it and must release it: the manager, error copies, subscription instances.</summary>
    public bool Owned { get; internal init; }

    public object? Get(string property, object? fallback = null)
        => Properties.TryGetValue(property, out var value) ? value : fallback;

    public override string ToString() => $"{Kind} {Name} 0x{Handle:x}";
}
