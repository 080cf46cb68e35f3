using Newtonsoft.Json.Linq;
using Varnex.Local.Server.Economy;

namespace Varnex.Local.Server.Commands;

/// <summary>What the rules of owning things share: payload reads, purchase states and the answer's sections.</summary>
internal static class OwnershipRules
{
    public const int Locked = 0;
    public const int Unlocked = 1;
    public const int Purchased = 2;
    public const int NewUnlocked = 3;
    public const int NewPurchased = 4;

    /// <summary>Document sections by item kind number (nations keep theirs under "nations.unlocks").</summary>
    public static readonly string[] Kinds = ["weapons", "helmets", "armor", "binoculars", "nations", "crest", "roles"];

    public static bool Owned(int state) => state is Purchased or NewPurchased;

    /// <summary>A stored purchase state (any token, from the document) that says owned.</summary>
    public static bool Owned(JToken? state) => state is JValue { Type: JTokenType.Integer } v && v.Value<long>() is Purchased or NewPurchased;

    public static int Integer(JObject p, string key)
        => p[key] is JValue { Type: JTokenType.Integer } v && v.Value<long>() is >= int.MinValue and <= int.MaxValue
            ? v.Value<int>()
            : throw Form($"\"{key}\" must be a whole number");

    public static string Text(JObject p, string key)
        => p[key] is JValue { Type: JTokenType.String } v && !string.IsNullOrEmpty((string?)v) ? (string)v! : throw Form($"\"{key}\" must be a text");

    /// <summary>The document section of an item kind number; a number outside the kinds is a malformed payload.</summary>
    public static string Kind(int type)
        => type >= 0 && type < Kinds.Length ? Kinds[type] : throw Form($"there is no item kind {type}");

    /// <summary>An item of the economy table; none is an unknown item.</summary>
    public static ItemPrice Item(CommandContext c, string kind, string name)
        => c.Backend.Content.Economy.Purchases.FindItem(kind, name) ?? throw new CommandFailure(ErrorCodes.ObjectIdNotValid, $"there is no {kind} item {name}");

    public static int State(CommandContext c, string kind, string name) => State(c.Document, kind, name);

    public static int State(JObject document, string kind, string name) => document[kind]?[name]?["pst"]?.Value<int?>() ?? Locked;

    public static void SetState(CommandContext c, string kind, string name, int state)
    {
        var section = c.Section(kind);
        if (section[name] is not JObject item)
        {
            section[name] = item = new JObject();
        }
        item["pst"] = state;
    }

    /// <summary>The answer's object under the key, made when absent.</summary>
    public static JObject Answer(CommandContext c, string key)
    {
        if (c.Answer[key] is not JObject section)
        {
            c.Answer[key] = section = new JObject();
        }
        return section;
    }

    /// <summary>The player's nation by its number, which must be one the player owns.</summary>
    public static string OwnedNation(CommandContext c, int number)
    {
        var nations = c.Backend.Content.Nations;
        if (number < 0 || number >= nations.Count)
        {
            throw Form($"there is no nation {number}");
        }
        var nation = nations[number];
        if (!Owned(c.Document["nations"]?["unlocks"]?[nation]?["pst"]?.Value<int?>() ?? Locked))
        {
            throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, $"the player does not own the nation {nation}");
        }
        return nation;
    }

    /// <summary>The equipped object of a nation, made when absent.</summary>
    public static JObject Equipped(CommandContext c, string nation)
    {
        var equipped = c.Section("equipped");
        if (equipped[nation] is not JObject slots)
        {
            equipped[nation] = slots = new JObject { ["spawn"] = 0 };
        }
        return slots;
    }

    /// <summary>An answered change: no achievement counts, the document stored.</summary>
    public static void Done(CommandContext c)
    {
        c.Answer["achvs"] = new JObject();
        c.Changed = true;
    }

    public static CommandFailure Form(string reason) => new(ErrorCodes.JsonValidationFailed, reason);

    public static CommandFailure Refused(string reason) => new(ErrorCodes.ValidationFailedFromServer, reason);
}
