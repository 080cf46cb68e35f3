using Newtonsoft.Json.Linq;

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
        var map = c.Backend.Content.Config["bonusMap"] as JObject ?? new JObject();
        var locations = map["locations"]?.Values<string>().OfType<string>().ToList() ?? new List<string>();
        var period = Math.Max(1, map.Value<long?>("periodMinutes") ?? 60) * 60_000L;
        var index = c.Now / period;
        c.Answer["loc"] = locations.Count == 0 ? null : locations[(int)(index % locations.Count)];
        c.Answer["gold"] = map.Value<double?>("gold") ?? 1;
        c.Answer["xp"] = map.Value<double?>("xp") ?? 1;
        c.Answer["end"] = (index + 1) * period;
    }
}
