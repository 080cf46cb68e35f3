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

/// <summary>
/// One consumable: its packs by tier, its live-event packs by event number and tier, the purchased count each next
/// tier needs, and the in-battle refill rows by tier and size. A plain list of packs sells the same packs at every tier.
/// </summary>
internal sealed record ConsumableEconomy(IReadOnlyList<IReadOnlyList<CountedPack>> TierPacks, IReadOnlyDictionary<int, IReadOnlyList<IReadOnlyList<CountedPack>>> TierLiveops,
    IReadOnlyList<long> Tiers, IReadOnlyList<IReadOnlyList<RefillRow>> Refills)
{
    /// <summary>The packs at <paramref name="tier"/>: a tier past the table's last sells the last tier's packs.</summary>
    public static IReadOnlyList<CountedPack> PacksAt(IReadOnlyList<IReadOnlyList<CountedPack>> byTier, int tier)
        => byTier.Count == 0 ? [] : byTier[Math.Clamp(tier, 0, byTier.Count - 1)];

    public static ConsumableEconomy Read(JObject o, string where)
    {
        var liveops = new Dictionary<int, IReadOnlyList<IReadOnlyList<CountedPack>>>();
        foreach (var liveop in EconomyTable.Section(o, "liveops", where).Properties())
        {
            if (!int.TryParse(liveop.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number == 0)
            {
                throw new InvalidDataException($"economy: {where}.liveops has \"{liveop.Name}\", which is no live event number");
            }
            liveops.Add(number, ByTier(liveop.Value, $"{where}.liveops.{liveop.Name}"));
        }
        var tiers = o["tiers"] == null ? new List<long>()
            : (o["tiers"] as JArray ?? throw new InvalidDataException($"economy: {where}.tiers must be a list"))
                .Select((t, i) => EconomyTable.Number(t, $"{where}.tiers[{i}]")).ToList();
        var refills = o["refills"] == null ? new List<IReadOnlyList<RefillRow>>()
            : (o["refills"] as JArray ?? throw new InvalidDataException($"economy: {where}.refills must be a list of tiers"))
                .Select((t, i) => RefillRow.List(t, $"{where}.refills[{i}]")).ToList();
        return new ConsumableEconomy(o["packs"] == null ? [] : ByTier(o["packs"]!, $"{where}.packs"), liveops, tiers, refills);
    }

    /// <summary>A list of packs (one tier for all) or a list of such lists, one per tier.</summary>
    private static IReadOnlyList<IReadOnlyList<CountedPack>> ByTier(JToken token, string where)
    {
        var list = token as JArray ?? throw new InvalidDataException($"economy: {where} must be a list of packs");
        if (list.Count > 0 && list.All(t => t is JArray))
        {
            return list.Select((t, i) => CountedPack.List(t, $"{where}[{i}]")).ToList();
        }
        var packs = CountedPack.List(list, where);
        return packs.Count == 0 ? [] : [packs];
    }
}

/// <summary>An in-battle refill of one size: its gold price, its diamond price (used when gold runs short) and its count.</summary>
internal sealed record RefillRow(long Gold, long Diamond, long Count)
{
    public static IReadOnlyList<RefillRow> List(JToken token, string where)
        => (token as JArray ?? throw new InvalidDataException($"economy: {where} must be a list of refill sizes")).Select((r, i) =>
        {
            var o = EconomyTable.Object(r, $"{where}[{i}]");
            var row = new RefillRow(EconomyTable.Number(o["gold"], $"{where}[{i}].gold"), EconomyTable.Number(o["diamond"], $"{where}[{i}].diamond"),
                EconomyTable.Number(o["count"], $"{where}[{i}].count"));
            return row.Gold < 0 || row.Diamond < 0 || row.Count <= 0
                ? throw new InvalidDataException($"economy: {where}[{i}] needs prices of 0 or more and a count of 1 or more") : row;
        }).ToList();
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
