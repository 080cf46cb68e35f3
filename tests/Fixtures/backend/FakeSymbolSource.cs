/*
 * Resolves entry-point names to addresses in the export table and counts each look-up before
 * anything can fail. A missing module throws, while a name declared missing or absent from the
 * table answers 0, so the caller can tell the two cases apart.
 */
using Varnex.Binding;

namespace Fennick.TestFixtures.Backend;

/// <summary>Serves the fake's entry points, minus those a test declared missing, and counts every look-up.</summary>
internal sealed class FakeSymbolSource : ISymbolSource
{
    private readonly FakeVarnex m_fake;

    public FakeSymbolSource(FakeVarnex fake)
    {
        m_fake = fake;
    }

    public string Name => "the fake backend library";

    public nint GetExport(string name)
    {
        m_fake.CountLookup(name);
        if (m_fake.ModuleMissing)
        {
            throw new DllNotFoundException($"Varnex: the fake module is missing (needed for the entry point \"{name}\").");
        }
        if (m_fake.IsMissing(name))
        {
            return 0;
        }
        return Varnex.Abi.Exports.Table.TryGetValue(name, out var address) ? address : 0;
    }

    public void FreeText(nint text) => m_fake.FreeText(text);
}
