/*
 * Builds the offer command, which stores a live event as a module item with an empty account, or
 * removes it. The validator first settles that the options make sense together; the action then
 * opens an existing database, finds the item id the event already uses, and either removes that
 * item or stores it with a new end time. Both paths share the id lookup, so starting, extending
 * and removing act on the same item.
 */
using System.CommandLine;
using System.Globalization;
using Varnex.Local.Server;
using Varnex.Local.Server.Modules;
using Varnex.Local.Server.Storage;

namespace Varnex.Local.Cli;

/// <summary>The verb that starts or ends a live event for everyone, as the backend's offer module announces it.</summary>
public static partial class Program
{
    private static Command Offer(Context cli)
    {
        var type = Switches.Number("--type", "the live event (1: Halloween, 2: Christmas)", 1, int.MaxValue, 0, "N");
        type.Required = true;
        var minutes = Switches.Number("--minutes", "how long the event runs from now", 1, 10 * 366 * 24 * 60, 0, "M");
        var remove = new Option<bool>("--remove") { Description = "take the event's offer away instead" };
        var command = new Command("offer", "start a live event for M minutes, or take it away (a running game sees it at its next pump)")
        {
            type, minutes, remove,
        };
        command.Validators.Add(result =>
        {
            // An option left out can still have a result made from its default, marked Implicit,
            // so only a typed --type counts.
            if (result.GetResult(type) is not { Implicit: false })
            {
                result.AddError("offer needs --type N");
            }
            bool removing = result.GetValue(remove);
            bool timed = result.GetResult(minutes) is { Implicit: false };
            // Equal flags mean both or neither were given: "--remove --minutes 5" is true and
            // true, a bare "--type 2" is false and false, and both are refused.
            if (removing == timed)
            {
                result.AddError("offer needs either --minutes M or --remove");
            }
        });
        command.SetAction(parsed => cli.Guard(parsed, () =>
        {
            using var database = cli.OpenExisting(parsed);
            if (database is null)
            {
                return Switches.BadUsage;
            }
            // The lookup below prefers an item that is not removed, then the latest change; with
            // no item for code 2 the id becomes "liveop-2".
            int code = parsed.GetValue(type);
            // the event keeps the item it was seeded or started with, so a game sees one offer change, not a second offer
            var id = database.Scalar(
                "SELECT id FROM module_items WHERE module = $m AND account = '' AND code = $c ORDER BY removed, change DESC LIMIT 1",
                null, ("$m", ModuleStore.Offer), ("$c", code)) as string ?? "liveop-" + code.ToString(CultureInfo.InvariantCulture);
            if (parsed.GetValue(remove))
            {
                if (!ModuleStore.Remove(database, ModuleStore.Offer, id, ""))
                {
                    cli.Errors.WriteLine($"no offer of the live event {code} to remove");
                    return 1;
                }
                cli.Output.WriteLine($"the live event {code} ({id}) is taken away");
                return 0;
            }
            // The stored skew shifts the end by the same milliseconds; a missing or unreadable
            // setting counts as 0.
            var skew = long.TryParse(new AccountStore(database).GetSetting(LocalBackend.SkewSetting), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 0;
            // The long factor keeps the product from overflowing: the largest --minutes, 5270400,
            // is 316224000000 ms, far beyond an int.
            long end = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + skew + parsed.GetValue(minutes) * 60_000L;
            ModuleStore.Put(database, new ModuleItem(ModuleStore.Offer, id, "", "", (ulong)end, code, 1), "");
            cli.Output.WriteLine($"the live event {code} ({id}) runs until {DateTimeOffset.FromUnixTimeMilliseconds(end).ToString("u", CultureInfo.InvariantCulture)}");
            return 0;
        }));
        return command;
    }
}
