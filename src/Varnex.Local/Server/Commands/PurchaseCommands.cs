using System.Globalization;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server.Economy;
using static Varnex.Local.Server.Commands.OwnershipRules;

namespace Varnex.Local.Server.Commands;

/// <summary>
/// Purchases by the economy table: items and bot roles, live-event items, gold packs, trait levels, locations and
/// nations. Each charges what the table says, changes the stored document and answers the change it made.
/// </summary>
internal static class PurchaseCommands
{
    public static void Register(CommandTable table)
    {
        table.AddNamed("purchase", Purchase);
        table.AddNamed("purchaseliveop", PurchaseLiveop);
        table.AddNamed("purchasetiered", PurchaseTiered);
        table.AddNamed("purchasetrait", PurchaseTrait);
        table.AddNamed("purchaselocation", PurchaseLocation);
        table.AddNamed("purchasenation", PurchaseNation);
    }

    private static void Purchase(CommandContext c)
    {
        var (kind, name) = ItemOf(c.PayloadObject());
        var item = Item(c, kind, name);
        int state = State(c, kind, name);
        // Unlocked by the document, or by the player's rank.
        if (state is not (Unlocked or NewUnlocked) && !Owned(state) && Rank(c) < item.Rank)
        {
            throw Refused($"{name} opens at rank {item.Rank}");
        }
        Buy(c, kind, name, state, item.Price);
    }

    private static void PurchaseLiveop(CommandContext c)
    {
        var p = c.PayloadObject();
        int liveop = Integer(p, "liveop");
        var (kind, name) = ItemOf(p);
        Item(c, kind, name);
        var price = c.Backend.Content.Economy.Purchases.FindLiveop(liveop, kind, name)
            ?? throw new CommandFailure(ErrorCodes.ObjectIdNotValid, $"{name} is not sold in the live event {liveop}");
        if (!c.Backend.Modules.IsOfferRunning(liveop, c.Now, c.Transaction))
        {
            throw Refused($"the live event {liveop} is not running");
        }
        Buy(c, kind, name, State(c, kind, name), price);
    }

    private static void PurchaseTiered(CommandContext c)
    {
        var id = Text(c.PayloadObject(), "id");
        var pack = c.Backend.Content.Economy.Purchases.Packs.GetValueOrDefault(id)
            ?? throw new CommandFailure(ErrorCodes.ObjectIdNotValid, $"there is no gold pack {id}");
        UpgradeCommands.Charge(c, pack.Price);
        c.Document["gold"] = (c.Document.Value<long?>("gold") ?? 0) + pack.Gold;
        c.Answer["gold"] = (c.Answer.Value<long?>("gold") ?? 0) + pack.Gold;
        Done(c);
    }

    /// <summary>The next level of a trait, while every trait it depends on stands above it.</summary>
    private static void PurchaseTrait(CommandContext c)
    {
        var id = Text(c.PayloadObject(), "id");
        var trait = c.Backend.Content.Economy.Purchases.Traits.GetValueOrDefault(id)
            ?? throw new CommandFailure(ErrorCodes.ObjectIdNotValid, $"there is no trait {id}");
        int level = TraitLevel(c, id);
        if (level >= trait.Levels.Count)
        {
            throw Refused($"the trait {id} is at its highest level");
        }
        if (trait.Requires.FirstOrDefault(r => TraitLevel(c, r) <= level) is { } below)
        {
            throw Refused($"the trait {id} needs {below} above level {level}");
        }
        UpgradeCommands.Charge(c, trait.Levels[level]);
        var traits = c.Section("trait");
        if (traits[id] is not JObject state)
        {
            traits[id] = state = new JObject();
        }
        state["lvl"] = level + 1;
        Answer(c, "trait")[id + ".lvl"] = 1;
        Done(c);
    }

    /// <summary>
    /// A location of the unlock order that is offered now: the first one left, and once one is open also the last
    /// one left. With points left the next offers open; with none the locations still offered close.
    /// </summary>
    private static void PurchaseLocation(CommandContext c)
    {
        var id = Text(c.PayloadObject(), "id");
        var order = c.Backend.Content.Economy.Purchases.LocationOrder;
        if (!order.Contains(id))
        {
            throw new CommandFailure(ErrorCodes.ObjectIdNotValid, $"there is no location {id}");
        }
        var remaining = order.Where(l => State(c, "locations", l) != Purchased).ToList();
        var offered = Offers(remaining, remaining.Count < order.Count);
        if (!offered.Contains(id))
        {
            throw Refused($"the location {id} is not offered");
        }
        UpgradeCommands.Charge(c, c.Backend.Content.Economy.Purchases.LocationPrice);
        var changes = new List<(string Name, int State)> { (id, Purchased) };
        offered.Remove(id);
        remaining.Remove(id);
        if ((c.Document.Value<long?>("recon") ?? 0) <= 0)
        {
            changes.AddRange(offered.Select(l => (l, Locked)));
        }
        else
        {
            changes.AddRange(Offers(remaining, true).Where(l => !offered.Contains(l)).Select(l => (l, Unlocked)));
        }
        var answer = Answer(c, "locations");
        foreach (var (name, state) in changes)
        {
            SetState(c, "locations", name, state);
            answer[name + ".pst"] = state;
        }
        Done(c);
    }

    /// <summary>
    /// One of the nations offered to the player becomes theirs, next in the unlock order; the other offered
    /// nations go back to locked until a later rank offers them again.
    /// </summary>
    private static void PurchaseNation(CommandContext c)
    {
        var id = Text(c.PayloadObject(), "id");
        var all = c.Backend.Content.Nations;
        if (!all.Contains(id))
        {
            throw new CommandFailure(ErrorCodes.ObjectIdNotValid, $"there is no nation {id}");
        }
        var nations = c.Section("nations");
        if (nations["unlocks"] is not JObject unlocks)
        {
            nations["unlocks"] = unlocks = new JObject();
        }
        if (nations["unlockOrder"] is not JArray order)
        {
            nations["unlockOrder"] = order = new JArray();
        }
        int State(string n) => unlocks[n]?["pst"]?.Value<int?>() ?? Locked;
        if (State(id) is not (Unlocked or NewUnlocked))
        {
            throw Refused($"the nation {id} is not offered to the player");
        }
        var answer = Answer(c, "nations");
        answer[string.Concat("unlockOrder.", order.Count.ToString(CultureInfo.InvariantCulture))] = id;
        order.Add(id);
        foreach (var nation in all.Where(n => State(n) is Unlocked or NewUnlocked))
        {
            int state = nation == id ? Purchased : Locked;
            unlocks[nation] = new JObject { ["pst"] = state };
            answer[$"unlocks.{nation}.pst"] = state.ToString(CultureInfo.InvariantCulture);
        }
        Equipped(c, id);
        Done(c);
    }

    /// <summary>The first and, once a location is open, the last of the locations left, in order.</summary>
    internal static List<string> Offers(IReadOnlyList<string> remaining, bool anyOpen)
        => remaining.Count == 0 ? [] : !anyOpen || remaining.Count == 1 ? [remaining[0]] : [remaining[0], remaining[^1]];

    private static (string Kind, string Name) ItemOf(JObject p)
    {
        var kind = Kind(Integer(p, "type"));
        var name = Text(p, "id");
        return kind == "nations"
            ? throw new CommandFailure(ErrorCodes.ObjectIdNotValid, "nations are bought with \"purchasenation\"")
            : (kind, name);
    }

    /// <summary>Charges the price and marks the item Purchased; the answer holds the change of its state.</summary>
    private static void Buy(CommandContext c, string kind, string name, int state, Price price)
    {
        if (Owned(state))
        {
            throw Refused($"the player already owns {name}");
        }
        UpgradeCommands.Charge(c, price);
        SetState(c, kind, name, Purchased);
        Answer(c, kind)[name + ".pst"] = Purchased - state;
        Done(c);
    }

    internal static int Rank(CommandContext c) => c.Document["rank"]?["level"]?.Value<int?>() ?? 0;

    internal static int TraitLevel(CommandContext c, string id) => c.Document["trait"]?[id]?["lvl"]?.Value<int?>() ?? 0;
}
