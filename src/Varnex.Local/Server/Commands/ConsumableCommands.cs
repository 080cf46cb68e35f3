using Newtonsoft.Json.Linq;
using Varnex.Local.Server.Economy;
using static Varnex.Local.Server.Commands.OwnershipRules;

namespace Varnex.Local.Server.Commands;

/// <summary>
/// Consumables by the economy table: packs bought by option (also in live events), equipping and the automatic
/// refill, and tier-ups once enough was bought. A consumable lives at document[kind][name] = { cnt, auto, pcnt, tier }.
/// </summary>
internal static class ConsumableCommands
{
    private const int NoRefill = -1;
    private const int LargestRefill = 2;

    public static void Register(CommandTable table)
    {
        table.AddNamed("purchaseconsumable", c => Purchase(c, null));
        table.AddNamed("purchaseconsumableliveop", c => Purchase(c, Integer(c.PayloadObject(), "liveop")));
        table.AddNamed("equipconsumable", Equip);
        table.AddNamed("tierupconsumable", Tierup);
    }

    /// <summary>
    /// The pack of the consumable's tier is sold (a live event's only while its offer runs); its count is added to the owned and the purchased count. When the purchase makes the next tier due,
    /// a selected refill is dropped as the client does, and its change is answered with the rest.
    /// </summary>
    private static void Purchase(CommandContext c, int? liveop)
    {
        var p = c.PayloadObject();
        var target = Target.Read(c, p);
        int option = Integer(p, "opt");
        bool refill = p["auto"] is JValue { Type: JTokenType.Boolean } auto ? auto.Value<bool>() : throw Form("\"auto\" must be true or false");
        var state = target.State();
        int tier = state.Value<int?>("tier") ?? 0;
        var packs = liveop is { } number
            ? ConsumableEconomy.PacksAt(target.Economy.TierLiveops.GetValueOrDefault(number)
                ?? throw new CommandFailure(ErrorCodes.ObjectIdNotValid, $"{target.Name} is not sold in the live event {number}"), tier)
            : ConsumableEconomy.PacksAt(target.Economy.TierPacks, tier);
        if (option < 0 || option >= packs.Count)
        {
            throw new CommandFailure(ErrorCodes.ObjectIdNotValid, $"{target.Name} has no pack {option}");
        }
        if (liveop is { } running && !c.Backend.Modules.IsOfferRunning(running, c.Now, c.Transaction))
        {
            throw Refused($"the live event {running} is not running");
        }
        var pack = packs[option];
        UpgradeCommands.Charge(c, pack.Price);
        state["cnt"] = (state.Value<long?>("cnt") ?? 0) + pack.Count;
        state["pcnt"] = (state.Value<long?>("pcnt") ?? 0) + pack.Count;
        var answer = Answer(c, target.Kind);
        answer[target.Name + ".cnt"] = pack.Count;
        answer[target.Name + ".pcnt"] = pack.Count;
        int selected = state.Value<int?>("auto") ?? NoRefill;
        if (refill && selected != NoRefill && target.TierDue(state))
        {
            state["auto"] = NoRefill;
            answer[target.Name + ".auto"] = NoRefill - selected;
        }
        Done(c);
    }

    /// <summary>Equips an owned consumable, takes off the equipped one, or sets its refill when "auto" is sent.</summary>
    private static void Equip(CommandContext c)
    {
        var p = c.PayloadObject();
        var target = Target.Read(c, p);
        bool equip = p["equip"] is JValue { Type: JTokenType.Boolean } e ? e.Value<bool>() : throw Form("\"equip\" must be true or false");
        int? refill = p["auto"] == null ? null : Integer(p, "auto");
        if (refill is < NoRefill or > LargestRefill)
        {
            throw Form($"there is no refill {refill}");
        }
        if (c.Document[target.Kind]?[target.Name] is not JObject state)
        {
            throw Refused($"the player does not own {target.Name}");
        }
        var equipped = c.Section("eqpcnsm");
        if (equip || refill == null)
        {
            if (!equip && equipped.Value<string?>(target.Kind) != target.Name)
            {
                throw Refused($"{target.Name} is not equipped");
            }
            var name = equip ? target.Name : string.Empty;
            equipped[target.Kind] = name;
            Answer(c, "eqpcnsm")[target.Kind] = name;
        }
        if (refill is { } value)
        {
            state["auto"] = value;
            Answer(c, target.Kind)[target.Name + ".auto"] = value;
        }
        Done(c);
    }

    private static void Tierup(CommandContext c)
    {
        var target = Target.Read(c, c.PayloadObject());
        var state = c.Document[target.Kind]?[target.Name] as JObject ?? throw Refused($"the player does not own {target.Name}");
        if (!target.TierDue(state))
        {
            throw Refused($"the next tier of {target.Name} is not reached");
        }
        state["tier"] = (state.Value<int?>("tier") ?? 0) + 1;
        Answer(c, target.Kind)[target.Name + ".tier"] = 1;
        Done(c);
    }

    /// <summary>The consumable a payload names by "type" and "id", known to the table.</summary>
    private sealed record Target(string Kind, string Name, ConsumableEconomy Economy, CommandContext Context)
    {
        public static Target Read(CommandContext c, JObject p)
        {
            int type = Integer(p, "type");
            var name = Text(p, "id");
            if (type < 0 || type >= ConsumableTables.Kinds.Count)
            {
                throw Form($"there is no consumable kind {type}");
            }
            var kind = ConsumableTables.Kinds[type];
            var economy = c.Backend.Content.Economy.Consumables.Find(kind, name)
                ?? throw new CommandFailure(ErrorCodes.ObjectIdNotValid, $"there is no {kind} consumable {name}");
            return new Target(kind, name, economy, c);
        }

        /// <summary>The document's state of the consumable, made when absent.</summary>
        public JObject State()
        {
            var section = Context.Section(Kind);
            if (section[Name] is not JObject state)
            {
                section[Name] = state = new JObject { ["cnt"] = 0, ["auto"] = NoRefill, ["pcnt"] = 0, ["tier"] = 0 };
            }
            return state;
        }

        /// <summary>A next tier exists and the purchased count has reached its need.</summary>
        public bool TierDue(JObject state)
        {
            int tier = state.Value<int?>("tier") ?? 0;
            return tier >= 0 && tier < Economy.Tiers.Count && (state.Value<long?>("pcnt") ?? 0) >= Economy.Tiers[tier];
        }
    }
}
