namespace Varnex.Binding;

/// <summary>
/// Entry points handed over in process as a table of function addresses: the embedded stand-in library and test fakes.
/// </summary>
public sealed class FunctionTableSource : ISymbolSource
{
    private readonly Func<string, nint> m_lookup;

    public FunctionTableSource(string name, Func<string, nint> lookup)
    {
        ArgumentNullException.ThrowIfNull(lookup);
        Name = name;
        m_lookup = lookup;
    }

    public FunctionTableSource(string name, IReadOnlyDictionary<string, nint> table)
        : this(name, n => table.TryGetValue(n, out var address) ? address : 0)
    {
    }

    public string Name { get; }

    public nint GetExport(string name) => m_lookup(name);
}
