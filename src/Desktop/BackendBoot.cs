using Varnex.Binding;
using Varnex.Local;
using Varnex.Local.Server;

namespace Desktop;

/// <summary>Hands the game its backend library: the embedded local one, which needs no outside server.</summary>
public static class BackendBoot
{
    /// <summary>The embedded backend keeps its database in the engine's data directory (so tests can move it).</summary>
    public static void UseEmbedded()
    {
        LocalExports.Restart(new BackendOptions { DataDirectory = Engine.Application.persistentDataPath });
        Varnex.Native.Use(new FunctionTableSource(LocalExports.Name, LocalExports.GetExport));
    }
}
