using Newtonsoft.Json.Linq;
using Varnex.Local.Server.Economy;

namespace Varnex.Local.Server.Commands;

/// <summary>The bonus values of every bonus type, and the bonus location of the current period.</summary>
internal static class BonusCommands
{
    public static void Register(CommandTable table)
    {
        table.AddNamed("getbonuses", c => c.Answer["bonuses"] = c.Backend.Content.Config["bonuses"]?.DeepClone() ?? new JObject());
        table.AddNamed("getbonusmap", GetBonusMap);
    }

    private static void GetBonusMap(CommandContext c)
    {
        var map = Map(c.Backend.Content.Config);
        var (location, end) = CurrentLocation(map, c.Now);
        // the map holds multipliers, the client shows the bonus: the share added on top, as the match rewards add it
        var multipliers = LocationMultipliers(c.Backend.Content.Config);
        c.Answer["loc"] = location;
        c.Answer["gold"] = Math.Max(0, multipliers.Gold - 1);
        c.Answer["xp"] = Math.Max(0, multipliers.Xp - 1);
        c.Answer["end"] = end;
    }

    public static JObject Map(JObject config) => config["bonusMap"] as JObject ?? new JObject();

    /// <summary>The bonus location of the period that holds the time, and when that period ends.</summary>
    public static (string? Location, long End) CurrentLocation(JObject map, long now)
    {
        var locations = map["locations"]?.Values<string>().OfType<string>().ToList() ?? new List<string>();
        var period = Math.Max(1, map.Value<long?>("periodMinutes") ?? 60) * 60_000L;
        var index = Math.Max(0, now) / period;
        return (locations.Count == 0 ? null : locations[(int)(index % locations.Count)], (index + 1) * period);
    }

    /// <summary>The bonus map's multipliers per currency; one that is missing or not a number above 0 gives no bonus.</summary>
    public static Multipliers LocationMultipliers(JObject config)
    {
        var map = Map(config);
        double Factor(string key) => map[key] is JValue { Type: JTokenType.Integer or JTokenType.Float } v && v.Value<double>() is > 0 and var f && double.IsFinite(f) ? f : 1;
        return new Multipliers(Factor("gold"), Factor("diamond"), Factor("xp"));
    }

    /// <summary>The backend's value of one bonus type, 0 when it has none.</summary>
    public static double Bonus(JObject config, int type)
        => config["bonuses"]?[type.ToString(System.Globalization.CultureInfo.InvariantCulture)] is JValue { Type: JTokenType.Integer or JTokenType.Float } v
            && v.Value<double>() is var value && double.IsFinite(value) ? value : 0;
}
