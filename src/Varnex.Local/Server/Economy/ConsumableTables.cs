using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Varnex.Local.Server.Economy;

/// <summary>
/// The economy's "consumables" section: per consumable kind ("ammo", "meds", "camo", "mre") and name, the packs
/// sold by option, the packs of live events by event number, and the purchased count each next tier needs.
/// </summary>
internal sealed class ConsumableTables
{
    /// <summary>The document sections of the consumable kinds, by kind number.</summary>
    public static readonly IReadOnlyList<string> Kinds = ["ammo", "meds", "camo", "mre"];

    private readonly Dictionary<string, Dictionary<string, ConsumableEconomy>> m_consumables;

    private ConsumableTables(Dictionary<string, Dictionary<string, ConsumableEconomy>> consumables) => m_consumables = consumables;

    public ConsumableEconomy? Find(string kind, string name)
        => m_consumables.TryGetValue(kind, out var named) && named.TryGetValue(name, out var consumable) ? consumable : null;

    public static ConsumableTables Read(JObject raw)
    {
        var consumables = new Dictionary<string, Dictionary<string, ConsumableEconomy>>(StringComparer.Ordinal);
        foreach (var kind in EconomyTable.Section(raw, "consumables", "economy").Properties())
        {
            if (!Kinds.Contains(kind.Name))
            {
                throw new InvalidDataException($"economy: consumables has \"{kind.Name}\", which is no consumable kind");
            }
            consumables.Add(kind.Name, EconomyTable.Object(kind.Value, $"consumables.{kind.Name}").Properties().ToDictionary(
                p => p.Name, p => ConsumableEconomy.Read(EconomyTable.Object(p.Value, $"consumables.{kind.Name}.{p.Name}"), $"consumables.{kind.Name}.{p.Name}"),
                StringComparer.Ordinal));
        }
        return new ConsumableTables(consumables);
    }
}

/// <summary>One consumable: its packs, its live-event packs and the purchased count of each next tier, in order.</summary>
internal sealed record ConsumableEconomy(IReadOnlyList<CountedPack> Packs, IReadOnlyDictionary<int, IReadOnlyList<CountedPack>> Liveops, IReadOnlyList<long> Tiers)
{
    public static ConsumableEconomy Read(JObject o, string where)
    {
        var liveops = new Dictionary<int, IReadOnlyList<CountedPack>>();
        foreach (var liveop in EconomyTable.Section(o, "liveops", where).Properties())
        {
            if (!int.TryParse(liveop.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number == 0)
            {
                throw new InvalidDataException($"economy: {where}.liveops has \"{liveop.Name}\", which is no live event number");
            }
            liveops.Add(number, CountedPack.List(liveop.Value, $"{where}.liveops.{liveop.Name}"));
        }
        var tiers = o["tiers"] == null ? new List<long>()
            : (o["tiers"] as JArray ?? throw new InvalidDataException($"economy: {where}.tiers must be a list"))
                .Select((t, i) => EconomyTable.Number(t, $"{where}.tiers[{i}]")).ToList();
        return new ConsumableEconomy(o["packs"] == null ? [] : CountedPack.List(o["packs"]!, $"{where}.packs"), liveops, tiers);
    }
}

/// <summary>A pack of things counted: its price and how many it holds (at least one).</summary>
internal sealed record CountedPack(Price Price, long Count)
{
    public static CountedPack Read(JToken token, string where)
    {
        var o = EconomyTable.Object(token, where);
        long count = EconomyTable.Number(o["count"], $"{where}.count");
        return count > 0 ? new CountedPack(Price.Read(o["price"], $"{where}.price"), count)
            : throw new InvalidDataException($"economy: {where}.count must be 1 or more");
    }

    public static IReadOnlyList<CountedPack> List(JToken token, string where)
        => (token as JArray ?? throw new InvalidDataException($"economy: {where} must be a list of packs")).Select((p, i) => Read(p, $"{where}[{i}]")).ToList();
}
