using Newtonsoft.Json.Linq;
using Varnex.Local.Matches;

namespace Varnex.Local.Server.Commands;

/// <summary>Start and stop of a search; the statuses follow on the matchmaking channel.</summary>
internal static class MatchmakingCommands
{
    private const int CodeOk = 0;

    // the selection state of a lobby slot whose nation the player plays
    private const long MainState = 1;

    public static void Register(CommandTable table)
    {
        table.AddNamed("startmatchmaking", Start);
        table.AddNamed("stopmatchmaking", c =>
        {
            c.Backend.Matchmaking.Stop();
            Answer(c, null);
        });
    }

    private static void Start(CommandContext c)
    {
        var request = c.PayloadObject();
        var mode = Number(request, "mode", 0, 3);
        var match = Number(request, "match", 0, 6);
        if (request["map"] is not JValue { Type: JTokenType.String } mapValue || string.IsNullOrEmpty((string?)mapValue))
        {
            throw new CommandFailure(ErrorCodes.JsonValidationFailed, "\"map\" must name a scene");
        }
        var map = (string)mapValue!;
        var (location, skill) = SplitMap(map);
        // the lobby offers only owned locations: anything else was not chosen there
        if (!OwnershipRules.Owned(c.Document["locations"]?[location]?["pst"]))
        {
            throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, $"the location {location} is not open to the player");
        }
        var nation = MainNation(c.Document);
        var loadout = new Dictionary<string, string>();
        if (c.Document["equipped"]?[nation] is JObject equipped)
        {
            foreach (var kind in new[] { "weapons", "helmets", "armor", "binoculars", "roles" })
            {
                if (equipped[kind]?.Value<string>() is { Length: > 0 } item)
                {
                    loadout[kind] = item;
                }
            }
        }
        // the camouflage the player wears, which the match server's profiles carry
        if (c.Document["eqpcnsm"]?["camo"] is JValue { Type: JTokenType.String } camoValue && (string?)camoValue is { Length: > 0 } camo)
        {
            loadout["camo"] = camo;
        }
        // the equipped meds and how many the player holds: the match server hands them out as aid kits
        if (c.Document["eqpcnsm"]?["meds"] is JValue { Type: JTokenType.String } medsValue && (string?)medsValue is { Length: > 0 } meds)
        {
            loadout["meds"] = meds;
            if (c.Document["meds"]?[meds]?["cnt"] is JValue { Type: JTokenType.Integer } count && count.Value<long>() is > 0 and <= int.MaxValue)
            {
                loadout["meds_count"] = count.Value<long>().ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        var bonusLocation = BonusCommands.CurrentLocation(BonusCommands.Map(c.Backend.Content.Config), c.Now).Location;
        var ticket = new MatchTicket(c.Account, c.Backend.Store.Nick(c.Transaction, c.Account), mode, match, location, nation, loadout,
            string.Equals(bonusLocation, location, StringComparison.Ordinal), skill);
        c.Backend.Matchmaking.Start(ticket, c.Backend.PumpMillis);
        Answer(c, map, LocationTimings.IsNight(c.Backend.Content.Config, location, c.Now));
    }

    /// <summary>The location and the bots' skill of a map name ("Farmland_Easy"); a map without a known suffix is a bare location.</summary>
    internal static (string Location, string? Skill) SplitMap(string map)
    {
        foreach (var skill in s_Skills)
        {
            if (map.Length > skill.Length + 1 && map.EndsWith("_" + skill, StringComparison.Ordinal))
            {
                return (map[..^(skill.Length + 1)], skill);
            }
        }
        return (map, null);
    }

    private static readonly string[] s_Skills = { "Training", "Training2", "Easy", "Normal", "Hard" };

    /// <summary>
    /// The nation the player plays: the one in the lobby slot marked Main (slots follow the unlock order), else the first
    /// unlocked nation.
    /// </summary>
    private static string MainNation(JObject document)
    {
        var order = document["nations"]?["unlockOrder"] as JArray;
        var slot = -1;
        if (document["mtchStp"]?["chars"] is JArray chars)
        {
            for (var i = 0; i < chars.Count && slot < 0; i++)
            {
                if (chars[i] is JValue { Type: JTokenType.Integer } state && state.Value<long>() == MainState)
                {
                    slot = i;
                }
            }
        }
        var chosen = order != null && slot >= 0 && slot < order.Count ? order[slot] : order?.FirstOrDefault();
        return chosen is JValue { Type: JTokenType.String } name ? (string)name! : "";
    }

    private static int Number(JObject request, string key, int low, int high)
    {
        if (request[key] is not JValue { Type: JTokenType.Integer } value || value.Value<long>() < low || value.Value<long>() > high)
        {
            throw new CommandFailure(ErrorCodes.JsonValidationFailed, $"\"{key}\" must be a number from {low} to {high}");
        }
        return value.Value<int>();
    }

    private static void Answer(CommandContext c, string? map, bool night = false)
    {
        c.Answer["code"] = CodeOk;
        c.Answer["desc"] = map == null ? "stopped" : "searching";
        c.Answer["map"] = map;
        c.Answer["night"] = night;
    }
}
