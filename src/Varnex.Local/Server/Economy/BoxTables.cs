using Newtonsoft.Json.Linq;

namespace Varnex.Local.Server.Economy;

/// <summary>
/// The economy's "boxes" section: lootbox packs by product id, the free boxes granted for collected free points,
/// the drop table a box's cards are rolled from, and the supply-delivery slots.
/// </summary>
internal sealed class BoxTables
{
    private BoxTables()
    {
    }

    public Dictionary<string, CountedPack> Packs { get; private init; } = new(StringComparer.Ordinal);

    /// <summary>The free points a free grant takes, and the boxes it gives.</summary>
    public (long Points, long Count) Free { get; private init; }

    /// <summary>The cards of one opened box.</summary>
    public int Cards { get; private init; }

    /// <summary>The rewards a card may show, each with its weight, in the file's order.</summary>
    public IReadOnlyList<BoxDrop> Drops { get; private init; } = [];

    /// <summary>The supply-delivery slots by index.</summary>
    public IReadOnlyList<SupplySlot> Slots { get; private init; } = [];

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
        return new BoxTables
        {
            Packs = EconomyTable.Section(boxes, "packs", "boxes").Properties()
                .ToDictionary(p => p.Name, p => CountedPack.Read(p.Value, $"boxes.packs.{p.Name}"), StringComparer.Ordinal),
            Free = (free["points"] == null ? 0 : EconomyTable.Number(free["points"], "boxes.free.points"),
                free["count"] == null ? 0 : EconomyTable.Number(free["count"], "boxes.free.count")),
            Cards = cards,
            Drops = drops,
            Slots = slots,
        };
    }
}

/// <summary>A card's reward: currencies by document key, consumables as kind → name → count, free points as "box": { "fp" }.</summary>
internal sealed record BoxDrop(string Name, long Weight, JObject Reward)
{
    public const string FreePoints = "box";

    public static BoxDrop Read(JProperty drop)
    {
        var where = $"boxes.drops.{drop.Name}";
        var o = EconomyTable.Object(drop.Value, where);
        var reward = EconomyTable.Section(o, "reward", where);
        foreach (var part in reward.Properties())
        {
            if (EconomyTable.Currencies.Contains(part.Name))
            {
                EconomyTable.Number(part.Value, $"{where}.reward.{part.Name}");
            }
            else if (part.Name == FreePoints)
            {
                var box = EconomyTable.Object(part.Value, $"{where}.reward.box");
                if (box.Count != 1)
                {
                    throw new InvalidDataException($"economy: {where}.reward.box holds only \"fp\"");
                }
                EconomyTable.Number(box["fp"], $"{where}.reward.box.fp");
            }
            else if (ConsumableTables.Kinds.Contains(part.Name))
            {
                foreach (var named in EconomyTable.Object(part.Value, $"{where}.reward.{part.Name}").Properties())
                {
                    EconomyTable.Number(named.Value, $"{where}.reward.{part.Name}.{named.Name}");
                }
            }
            else
            {
                throw new InvalidDataException($"economy: {where}.reward names \"{part.Name}\", which is no currency or consumable kind");
            }
        }
        return new BoxDrop(drop.Name, EconomyTable.Number(o["weight"], $"{where}.weight"), reward);
    }
}

/// <summary>A supply slot: its delivery time in ms, the boxes it delivers and the price of delivering at once.</summary>
internal sealed record SupplySlot(long Millis, int Boxes, Price Instant)
{
    public static SupplySlot Read(JObject o, string where)
        => new(EconomyTable.Number(o["time"], $"{where}.time"), (int)EconomyTable.Number(o["boxes"], $"{where}.boxes"), Price.Read(o["instant"], $"{where}.instant"));
}
