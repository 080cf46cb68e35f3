using Fennick.MatchLocal;
using Varnex.Binding;
using Varnex.Local;
using Varnex.Local.Server;

namespace Desktop;

/// <summary>
/// Hands the game its backend library (the embedded local one, which needs no outside server) and wires the
/// embedded backend to the local match server, which runs in this process on 127.0.0.1.
/// </summary>
public static class BackendBoot
{
    private static LocalMatchServer? s_matches;

    /// <summary>The local match server of this process, once started (tests read its records).</summary>
    internal static LocalMatchServer? matchServer => s_matches;

    /// <summary>The embedded backend keeps its database in the engine's data directory (so tests can move it).</summary>
    public static void UseEmbedded()
    {
        // A damaged database moved aside is an error on the console and in the log file, with the moved file's name.
        LocalExports.Restart(new BackendOptions { DataDirectory = Engine.Application.persistentDataPath, Alert = line => Engine.Log.Error(line) });
        if (s_matches == null)
        {
            var root = Fennick.MatchLocal.Content.MatchContent.FindRoot();
            var rules = Fennick.MatchLocal.Content.MatchRulesContent.Apply(
                Fennick.MatchLocal.Content.MatchContent.Apply(new MatchServerOptions(), root, m => Engine.Log.Error(m)), root, m => Engine.Log.Error(m));
            // short matches for tests and trials: a file of rule changes named by the environment
            if (Environment.GetEnvironmentVariable(Fennick.MatchLocal.Content.MatchOverrides.EnvironmentVariable) is { Length: > 0 } overrides)
                rules = Fennick.MatchLocal.Content.MatchOverrides.Apply(rules, overrides, m => Engine.Log.Error(m));
            var server = new LocalMatchServer(rules) { Results = LocalExports.MatchResults };
            try
            {
                server.Start();
                s_matches = server;
            }
            catch (System.Net.Sockets.SocketException e)
            {
                server.Dispose();
                Engine.Log.Error($"Desktop.BackendBoot.UseEmbedded: the local match server could not start: {e.Message}");
            }
        }
        LocalExports.UseMatchHost(s_matches);
        Varnex.Native.Use(new FunctionTableSource(LocalExports.Name, LocalExports.GetExport));
    }

    public static void Shutdown()
    {
        LocalExports.UseMatchHost(null);
        s_matches?.Dispose();
        s_matches = null;
    }

    /// <summary>
    /// The embedded backend, or a real native module named "Varnex". False when the module was asked for and is not
    /// there: the game does not start on a backend that cannot answer.
    /// </summary>
    public static bool Use(DesktopOptions.BackendKind kind)
    {
        if (kind == DesktopOptions.BackendKind.Module)
        {
            var module = new NativeLibrarySource();
            if (!module.IsAvailable())
                return false;
            Varnex.Native.Use(module);
        }
        else
        {
            UseEmbedded();
        }
        return true;
    }
}
