using Newtonsoft.Json.Linq;

namespace Varnex.Local.Server.Economy;

/// <summary>
/// The economy's "boxes" section: lootbox packs by product id (one level, or levels chosen by the tickets used
/// against "tiers"), the free boxes granted for collected free points, the drop table a box's cards are rolled
/// from, and the supply-delivery slots.
/// </summary>
internal sealed class BoxTables
{
    private BoxTables()
    {
    }

    public Dictionary<string, IReadOnlyList<CountedPack>> Packs { get; private init; } = new(StringComparer.Ordinal);

    /// <summary>Used-ticket thresholds: a pack sells its level k while the tickets used stay below threshold k.</summary>
    public IReadOnlyList<long> Tiers { get; private init; } = [];

    /// <summary>The free points a free grant takes, and the boxes it gives.</summary>
    public (long Points, long Count) Free { get; private init; }

    /// <summary>The cards of one opened box.</summary>
    public int Cards { get; private init; }

    /// <summary>The rewards a card may show, each with its weight, in the file's order.</summary>
    public IReadOnlyList<BoxDrop> Drops { get; private init; } = [];

    /// <summary>The supply-delivery types by their id: time, boxes and the instant price.</summary>
    public IReadOnlyList<SupplySlot> Slots { get; private init; } = [];

    /// <summary>By battle difficulty (entry d - 1 for difficulty d): how much a won battle shortens the running delivery, ms.</summary>
    public IReadOnlyList<long> Reductions { get; private init; } = [];

    /// <summary>The first level whose threshold the used tickets stay below, else the last; within the pack's levels.</summary>
    public CountedPack PackLevel(IReadOnlyList<CountedPack> levels, long used)
    {
        int tier = 0;
        while (tier < Tiers.Count && used >= Tiers[tier])
        {
            tier++;
        }
        return levels[Math.Min(tier, levels.Count - 1)];
    }

    public static BoxTables Read(JObject raw)
    {
        var boxes = EconomyTable.Section(raw, "boxes", "economy");
        var free = EconomyTable.Section(boxes, "free", "boxes");
        var drops = EconomyTable.Section(boxes, "drops", "boxes").Properties().Select(d => BoxDrop.Read(d)).ToList();
        int cards = boxes["cards"] == null ? 3 : (int)EconomyTable.Number(boxes["cards"], "boxes.cards");
        if (drops.Count > 0 && (cards < 1 || drops.Sum(d => d.Weight) <= 0))
        {
            throw new InvalidDataException("economy: boxes need at least one card and a drop of some weight");
        }
        var slots = boxes["supply"] == null ? new List<SupplySlot>()
            : (boxes["supply"] as JArray ?? throw new InvalidDataException("economy: boxes.supply must be a list"))
                .Select((s, i) => SupplySlot.Read(EconomyTable.Object(s, $"boxes.supply[{i}]"), $"boxes.supply[{i}]")).ToList();
        var reductions = boxes["reduction"] == null ? new List<long>()
            : (boxes["reduction"] as JArray ?? throw new InvalidDataException("economy: boxes.reduction must be a list"))
                .Select((r, i) => EconomyTable.Number(r, $"boxes.reduction[{i}]")).ToList();
        return new BoxTables
        {
            Reductions = reductions,
            Packs = EconomyTable.Section(boxes, "packs", "boxes").Properties()
                .ToDictionary(p => p.Name, p => p.Value is JArray
                    ? NonEmpty(CountedPack.List(p.Value, $"boxes.packs.{p.Name}"), $"boxes.packs.{p.Name}")
                    : (IReadOnlyList<CountedPack>)[CountedPack.Read(p.Value, $"boxes.packs.{p.Name}")], StringComparer.Ordinal),
            Tiers = boxes["tiers"] == null ? []
                : (boxes["tiers"] as JArray ?? throw new InvalidDataException("economy: boxes.tiers must be a list"))
                    .Select((t, i) => EconomyTable.Number(t, $"boxes.tiers[{i}]")).ToList(),
            Free = (free["points"] == null ? 0 : EconomyTable.Number(free["points"], "boxes.free.points"),
                free["count"] == null ? 0 : EconomyTable.Number(free["count"], "boxes.free.count")),
            Cards = cards,
            Drops = drops,
            Slots = slots,
        };
    }

    /// <summary>A drop may grant only items the purchase table sells.</summary>
    public void CheckItems(PurchaseTables purchases)
    {
        foreach (var drop in Drops)
        {
            foreach (var kind in drop.Reward.Properties().Where(p => BoxDrop.ItemKinds.Contains(p.Name)))
            {
                foreach (var item in ((JObject)kind.Value).Properties())
                {
                    if (purchases.FindItem(kind.Name, item.Name) == null)
                    {
                        throw new InvalidDataException($"economy: boxes.drops.{drop.Name} grants {kind.Name}.{item.Name}, which the purchase table lacks");
                    }
                }
            }
        }
    }

    private static IReadOnlyList<CountedPack> NonEmpty(IReadOnlyList<CountedPack> levels, string where)
        => levels.Count > 0 ? levels : throw new InvalidDataException($"economy: {where} needs at least one level");
}

/// <summary>
/// A card's reward: currencies by document key, consumables as kind → name → count, free points as "box": { "fp" },
/// items as kind → name → 1. A drop with items carries the compensation ("comp") shown instead when the player
/// already owns one of them; "rare" is the rarity the client's drop table shows.
/// </summary>
internal sealed record BoxDrop(string Name, long Weight, JObject Reward, JObject? Compensation, int Rare)
{
    public const string FreePoints = "box";

    public static readonly IReadOnlyList<string> ItemKinds = ["weapons", "helmets", "armor", "binoculars"];

    public bool HasItems => Reward.Properties().Any(p => ItemKinds.Contains(p.Name));

    public static BoxDrop Read(JProperty drop)
    {
        var where = $"boxes.drops.{drop.Name}";
        var o = EconomyTable.Object(drop.Value, where);
        var reward = ReadReward(EconomyTable.Section(o, "reward", where), $"{where}.reward", true);
        var comp = o["comp"] == null ? null : ReadReward(EconomyTable.Object(o["comp"]!, $"{where}.comp"), $"{where}.comp", false);
        var read = new BoxDrop(drop.Name, EconomyTable.Number(o["weight"], $"{where}.weight"), reward, comp,
            o["rare"] == null ? 0 : (int)EconomyTable.Number(o["rare"], $"{where}.rare"));
        if (read.HasItems && comp == null)
        {
            throw new InvalidDataException($"economy: {where} grants an item and needs a \"comp\" for players who own it");
        }
        return read;
    }

    private static JObject ReadReward(JObject reward, string where, bool items)
    {
        foreach (var part in reward.Properties())
        {
            if (EconomyTable.Currencies.Contains(part.Name))
            {
                EconomyTable.Number(part.Value, $"{where}.{part.Name}");
            }
            else if (part.Name == FreePoints)
            {
                var box = EconomyTable.Object(part.Value, $"{where}.box");
                if (box.Count != 1)
                {
                    throw new InvalidDataException($"economy: {where}.box holds only \"fp\"");
                }
                EconomyTable.Number(box["fp"], $"{where}.box.fp");
            }
            else if (items && ItemKinds.Contains(part.Name))
            {
                if (EconomyTable.Object(part.Value, $"{where}.{part.Name}").Count == 0)
                {
                    throw new InvalidDataException($"economy: {where}.{part.Name} names no item");
                }
            }
            else if (ConsumableTables.Kinds.Contains(part.Name))
            {
                foreach (var named in EconomyTable.Object(part.Value, $"{where}.{part.Name}").Properties())
                {
                    EconomyTable.Number(named.Value, $"{where}.{part.Name}.{named.Name}");
                }
            }
            else
            {
                throw new InvalidDataException($"economy: {where} names \"{part.Name}\", which is no currency, consumable or item kind");
            }
        }
        return reward;
    }
}

/// <summary>A supply slot: its delivery time in ms, the boxes it delivers and the price of delivering at once.</summary>
internal sealed record SupplySlot(long Millis, int Boxes, Price Instant)
{
    public static SupplySlot Read(JObject o, string where)
        => new(EconomyTable.Number(o["time"], $"{where}.time"), (int)EconomyTable.Number(o["boxes"], $"{where}.boxes"), Price.Read(o["instant"], $"{where}.instant"));
}
