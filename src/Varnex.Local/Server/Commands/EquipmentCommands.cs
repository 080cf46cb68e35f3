using Newtonsoft.Json.Linq;
using static Varnex.Local.Server.Commands.OwnershipRules;

namespace Varnex.Local.Server.Commands;

/// <summary>
/// Equipment and item marks without a price: equipping owned items and crests, clearing the new mark, the forced
/// rewards of levels already passed, and a nation's spawn value within its range traits.
/// </summary>
internal static class EquipmentCommands
{
    public static void Register(CommandTable table)
    {
        table.AddNamed("equip", Equip);
        table.AddNamed("equipcrest", EquipCrest);
        table.AddNamed("removenew", RemoveNew);
        table.AddNamed("forceunlock", ForceUnlock);
        table.AddNamed("setspawn", SetSpawn);
    }

    /// <summary>The request names the item either way: naming the one already in the slot takes it off.</summary>
    private static void Equip(CommandContext c)
    {
        var p = c.PayloadObject();
        int number = Integer(p, "nation");
        var kind = Kind(Integer(p, "type"));
        var name = Text(p, "id");
        if (kind is "nations" or "crest")
        {
            throw new CommandFailure(ErrorCodes.ObjectIdNotValid, $"items of kind {kind} are not equipped by \"equip\"");
        }
        var nation = OwnedNation(c, number);
        Item(c, kind, name);
        if (!Owned(State(c, kind, name)))
        {
            throw Refused($"the player does not own {name}");
        }
        var slots = Equipped(c, nation);
        var value = slots.Value<string>(kind) == name ? "" : name;
        slots[kind] = value;
        Answer(c, "equipped")[$"{nation}.{kind}"] = value;
        Done(c);
    }

    private static void EquipCrest(CommandContext c)
    {
        var id = Text(c.PayloadObject(), "id");
        Item(c, "crest", id);
        if (!Owned(State(c, "crest", id)))
        {
            throw Refused($"the player does not own the crest {id}");
        }
        c.Document["eqpcrest"] = id;
        c.Answer["eqpcrest"] = id;
        Done(c);
    }

    private static void RemoveNew(CommandContext c)
    {
        var p = c.PayloadObject();
        var kind = Kind(Integer(p, "type"));
        var name = Text(p, "id");
        if (kind == "nations")
        {
            throw new CommandFailure(ErrorCodes.ObjectIdNotValid, "nations have no new mark to clear here");
        }
        Item(c, kind, name);
        int state = State(c, kind, name);
        if (state is not (NewUnlocked or NewPurchased))
        {
            throw Refused($"{name} has no new mark");
        }
        SetState(c, kind, name, state - 2);
        Answer(c, kind)[name + ".pst"] = -2;
        Done(c);
    }

    /// <summary>
    /// The forced items of the given levels below the player's rank that the player neither has nor may buy yet
    /// open as new; an item of two levels opens once.
    /// </summary>
    private static void ForceUnlock(CommandContext c)
    {
        if (c.PayloadObject()["lvls"] is not JArray lvls || lvls.Count == 0
            || lvls.Any(l => l is not JValue { Type: JTokenType.Integer } v || v.Value<long>() is < int.MinValue or > int.MaxValue))
        {
            throw Form("\"lvls\" must list level numbers");
        }
        var ranks = c.Backend.Content.Economy.Purchases.Ranks;
        int rank = PurchaseCommands.Rank(c);
        var levels = lvls.Select(l => l.Value<int>()).Distinct().ToList();
        if (levels.Where(l => l < 0 || l >= rank || l >= ranks.Count).Take(1).ToList() is [var past])
        {
            throw Refused($"the level {past} is not below the player's rank {rank}");
        }
        foreach (var level in levels)
        {
            Grant(c, ranks[level].Forced);
        }
        c.Answer["achvs"] = new JObject();
        c.Changed = c.Answer.Count > 1;
    }

    /// <summary>Between minus the short-range trait's level and the long-range trait's level.</summary>
    private static void SetSpawn(CommandContext c)
    {
        var p = c.PayloadObject();
        int number = Integer(p, "nation");
        int value = Integer(p, "val");
        var nation = OwnedNation(c, number);
        var (shortRange, longRange) = c.Backend.Content.Economy.Purchases.SpawnTraits;
        int low = shortRange == null ? 0 : -PurchaseCommands.TraitLevel(c, shortRange);
        int high = longRange == null ? 0 : PurchaseCommands.TraitLevel(c, longRange);
        if (value < low || value > high)
        {
            throw Refused($"the spawn value {value} is outside {low}..{high}");
        }
        Equipped(c, nation)["spawn"] = value;
        Answer(c, "equipped")[nation + ".spawn"] = value;
        Done(c);
    }

    /// <summary>Opens each locked item of the list as new; the answer holds the steps, 3 from locked.</summary>
    internal static void Grant(CommandContext c, IEnumerable<(string Kind, string Name)> items)
    {
        foreach (var (kind, name) in items)
        {
            if (c.Backend.Content.Economy.Purchases.FindItem(kind, name) == null || State(c, kind, name) != Locked)
            {
                continue;
            }
            SetState(c, kind, name, NewUnlocked);
            Answer(c, kind)[name + ".pst"] = NewUnlocked - Locked;
        }
    }
}
