/*
 * Builds the reward command, which stores one module item for a single account, holding the
 * amounts to apply as JSON. The action opens an existing database, checks that the account is
 * there, builds the JSON from the amounts given and stores it under a new id. The account's
 * document is not touched here.
 */
using System.CommandLine;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server.Modules;
using Varnex.Local.Server.Storage;

namespace Varnex.Local.Cli;

/// <summary>The verb that gives an account a reward to claim, as the backend does for a leaderboard prize.</summary>
public static partial class Program
{
    private static Command Reward(Context cli)
    {
        var account = AccountOption();
        var code = Switches.Number("--code", "the reward's code (10: a leaderboard prize; without a title of its own: the default one)", 0, int.MaxValue, 0, "C");
        code.Required = true;
        var gold = Switches.Number("--gold", "gold the reward brings", 0, int.MaxValue, 0);
        var diamond = Switches.Number("--diamond", "diamonds the reward brings", 0, int.MaxValue, 0);
        var box = Switches.Number("--box", "lootbox tickets the reward brings", 0, int.MaxValue, 0);
        var command = new Command("reward", "give an account a reward that waits until the player claims it (a running game shows it at its next pump)")
        {
            account, code, gold, diamond, box,
        };
        command.SetAction(parsed => cli.Guard(parsed, () =>
        {
            using var database = cli.OpenExisting(parsed);
            if (database is null)
            {
                return Switches.BadUsage;
            }
            var id = parsed.GetRequiredValue(account);
            // A null revision means there is no such account, so a mistyped id ends with exit code
            // 1 before anything is stored.
            if (new AccountStore(database).Revision(null, id) is null)
            {
                cli.Errors.WriteLine($"no account {id}");
                return 1;
            }
            // Only amounts above 0 get a key: "--gold 50 --box 2" gives
            // {"apply":{"gold":50,"box":{"cnt":2}}}. With no amounts, apply stays an empty object
            // and the reward is still stored.
            var apply = new JObject();
            if (parsed.GetValue(gold) is var g and > 0)
            {
                apply["gold"] = g;
            }
            if (parsed.GetValue(diamond) is var d and > 0)
            {
                apply["diamond"] = d;
            }
            if (parsed.GetValue(box) is var b and > 0)
            {
                apply["box"] = new JObject { ["cnt"] = b };
            }
            // A new id for each run, so repeating the command adds a second reward instead of
            // replacing the first.
            var rewardId = "cli-" + Guid.NewGuid().ToString("N");
            var data = AccountStore.Compact(new JObject { ["apply"] = apply });
            ModuleStore.Put(database, new ModuleItem(ModuleStore.Reward, rewardId, "", data, 0, parsed.GetValue(code), 0), id);
            cli.Output.WriteLine($"account {id}: reward {rewardId} (code {parsed.GetValue(code)}) {data} waits to be claimed");
            return 0;
        }));
        return command;
    }
}
