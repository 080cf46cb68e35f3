using Varnex.Binding;
using Varnex.Local;

namespace Desktop;

/// <summary>Hands the game its backend library: the embedded local one, which needs no outside server.</summary>
public static class BackendBoot
{
    public static void UseEmbedded() => Varnex.Native.Use(new FunctionTableSource(LocalExports.Name, LocalExports.GetExport));
}
