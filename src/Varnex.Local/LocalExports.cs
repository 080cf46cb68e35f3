using Varnex.Abi;
using Varnex.Local.Matches;
using Varnex.Local.Server;

namespace Varnex.Local;

/// <summary>
/// The embedded stand-in for the backend library: its C entry points by exported name, for the game's binding
/// (the desktop hands <see cref="GetExport"/> to the game at boot, so the game never references this assembly).
/// </summary>
public static class LocalExports
{
    public const string Name = "the embedded Varnex.Local library";

    /// <summary>The address of an exported entry point, or 0 when there is none by that name.</summary>
    public static nint GetExport(string name) => Exports.Table.TryGetValue(name, out var address) ? address : 0;

    public static IReadOnlyCollection<string> Names => (IReadOnlyCollection<string>)Exports.Table.Keys;

    /// <summary>A fresh library with these options, as in a new process; the registered match host stays.</summary>
    public static void Restart(BackendOptions? options = null) => Exports.Reset(options);

    /// <summary>The options of the running library (the test switches can be changed while it runs).</summary>
    public static BackendOptions Options => Exports.Library.Options;

    /// <summary>The match server that players are placed with; none: the configured endpoint.</summary>
    public static void UseMatchHost(IMatchHost? host) => Exports.Library.MatchHost = host;

    /// <summary>Where match servers report results; they reach the running library's next pump.</summary>
    public static IMatchResultSink MatchResults { get; } = new ResultSink();

    /// <summary>
    /// Changes the stored data modules of the running library's data folder; callbacks follow in its next pump (tests
    /// and tools). Rewards go to the given account, by default the signed-in one. Each change goes through a
    /// connection of its own: the library's connection belongs to the thread that pumps it.
    /// </summary>
    public static class Modules
    {
        private static Server.LocalBackend Backend => Exports.Library.Backend;

        private static string Owner(string? account)
            => account ?? Backend.Account ?? throw new InvalidOperationException("a reward needs an account: none is signed in");

        private static T OnOwnConnection<T>(Func<Server.Storage.Database, T> change)
        {
            using var database = Server.Storage.Database.Open(
                Path.Combine(Backend.DataDirectory, Server.DataLocation.DatabaseName), static line => Console.Error.WriteLine(line));
            return change(database);
        }

        private static void Put(Server.Modules.ModuleItem item, string account)
            => OnOwnConnection(database =>
            {
                Server.Modules.ModuleStore.Put(database, item, account);
                return true;
            });

        public static void PutLeaderboard(string id, string name, string dataJson, ulong endTime)
            => Put(new Server.Modules.ModuleItem(Server.Modules.ModuleStore.Leaderboard, id, name, dataJson, endTime, 0, 0), "");

        /// <param name="state">Pending 0, Running 1, Finished 2.</param>
        public static void PutOffer(string id, int code, int state, ulong endTime)
            => Put(new Server.Modules.ModuleItem(Server.Modules.ModuleStore.Offer, id, "", "", endTime, code, state), "");

        public static void PutReward(string id, int code, string dataJson, string? account = null)
            => Put(new Server.Modules.ModuleItem(Server.Modules.ModuleStore.Reward, id, "", dataJson, 0, code, 0), Owner(account));

        /// <param name="module">"leaderboard", "offer" or "reward".</param>
        public static bool Remove(string module, string id, string? account = null)
        {
            var owner = module == Server.Modules.ModuleStore.Reward ? Owner(account) : "";
            return OnOwnConnection(database => Server.Modules.ModuleStore.Remove(database, module, id, owner));
        }

        public static void Warn(uint code) => Backend.Modules.Warn(code);
    }

    private sealed class ResultSink : IMatchResultSink
    {
        public void Report(MatchResult result) => Exports.Library.ReportMatchResult(result);
    }
}
