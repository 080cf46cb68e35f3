/*
 * Saves what the player picks in the lobby into the player's document, through three commands that
 * Register puts in the table. Each one checks its payload, refuses bad input with a
 * CommandFailure, then writes the document, mirrors the new values in the answer and sets Changed.
 * Matchmaking reads the results when a search starts: the "chars" states are matched by index to
 * the nations' "unlockOrder" to find the nation to play.
 */
using Newtonsoft.Json.Linq;

namespace Varnex.Local.Server.Commands;

/// <summary>The lobby's saved choices: character slots, location, and the starting nation.</summary>
internal static class MatchSetupCommands
{
    /// <summary>
    /// Must stay a state that OwnershipRules.Owned accepts, or a nation chosen here would not count
    /// as owned on the next request.
    /// </summary>
    private const int PurchaseStatePurchased = 2;

    public static void Register(CommandTable table)
    {
        table.AddNamed("setcharacters", SetCharacters);
        table.AddNamed("setlocation", SetLocation);
        table.AddNamed("selectNation", SelectNation);
    }

    /// <summary>
    /// Replaces the whole slot list. The first slot with state 1 decides the nation: [0, 1] picks
    /// the second of "unlockOrder", or the first if the order has only one.
    /// </summary>
    private static void SetCharacters(CommandContext c)
    {
        if (c.PayloadObject()["chars"] is not JArray chars || chars.Count == 0 || chars.Count > c.Backend.Content.CharacterSlots)
        {
            throw new CommandFailure(ErrorCodes.JsonValidationFailed, $"\"chars\" must hold 1 to {c.Backend.Content.CharacterSlots} slot states");
        }
        var states = new JArray();
        foreach (var slot in chars)
        {
            // None 0, Main 1, Bot 2.
            if (slot.Type != JTokenType.Integer || slot.Value<long>() is < 0 or > 2)
            {
                throw new CommandFailure(ErrorCodes.JsonValidationFailed, "a slot state must be 0, 1 or 2");
            }
            // The range test above ran on a long, so this narrowing to int cannot overflow.
            states.Add(slot.Value<int>());
        }
        c.Section("mtchStp")["chars"] = states;
        c.Answer["mtchStp"] = new JObject { ["chars"] = states.DeepClone() };
        c.Changed = true;
    }

    private static void SetLocation(CommandContext c)
    {
        if (c.PayloadObject()["loc"] is not JValue { Type: JTokenType.String } value || string.IsNullOrEmpty((string?)value))
        {
            throw new CommandFailure(ErrorCodes.JsonValidationFailed, "\"loc\" must name a location");
        }
        var name = (string)value!;
        // an offered location (Unlocked) is not the player's until a recon point buys it
        if (!OwnershipRules.Owned(c.Document["locations"]?[name]?["pst"]))
        {
            throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, $"the location {name} is not open to the player");
        }
        c.Section("mtchStp")["loc"] = name;
        c.Answer["mtchStp"] = new JObject { ["loc"] = name };
        c.Changed = true;
    }

    /// <summary>The starting nation may be exchanged while it is the only one; an owned nation is already chosen.</summary>
    private static void SelectNation(CommandContext c)
    {
        if (c.PayloadObject()["nation"] is not JValue { Type: JTokenType.String } value || string.IsNullOrEmpty((string?)value))
        {
            throw new CommandFailure(ErrorCodes.JsonValidationFailed, "\"nation\" must name a nation");
        }
        var nation = (string)value!;
        if (!c.Backend.Content.Nations.Contains(nation))
        {
            throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, $"there is no nation {nation}");
        }
        var nations = c.Section("nations");
        // When missing, these two start detached and join the section only at the end, so an early
        // return or a refusal adds no empty containers.
        var unlocks = nations["unlocks"] as JObject ?? new JObject();
        var order = nations["unlockOrder"] as JArray ?? new JArray();
        // Owned is Purchased or NewPurchased: a nation only offered (Unlocked, NewUnlocked) is not chosen yet.
        if (OwnershipRules.Owned(unlocks[nation]?["pst"]?.Value<int?>() ?? 0))
        {
            // Comes before the count check, so naming an owned nation succeeds without a change
            // even when the player owns several.
            return;
        }
        // Copied to a list because the loop below removes entries from "unlocks". None owned is a
        // first choice, one is an exchange, two or more are refused.
        var owned = unlocks.Properties().Where(p => OwnershipRules.Owned(p.Value["pst"]?.Value<int?>() ?? 0)).ToList();
        if (owned.Count > 1)
        {
            throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, "the starting nation can no longer be exchanged");
        }
        var equipped = c.Section("equipped");
        foreach (var previous in owned)
        {
            unlocks.Remove(previous.Name);
            // The previous nation's equipment goes with it, so switching back later starts from a
            // bare entry.
            equipped.Remove(previous.Name);
        }
        unlocks[nation] = new JObject { ["pst"] = PurchaseStatePurchased };
        order.Clear();
        order.Add(nation);
        nations["unlocks"] = unlocks;
        nations["unlockOrder"] = order;
        // Keeps equipment already stored for this nation.
        equipped[nation] ??= new JObject { ["spawn"] = 0 };
        c.Answer["nations"] = new JObject { ["unlockOrder"] = order.DeepClone(), ["unlocks"] = new JObject { [nation] = unlocks[nation]!.DeepClone() } };
        c.Changed = true;
    }
}
