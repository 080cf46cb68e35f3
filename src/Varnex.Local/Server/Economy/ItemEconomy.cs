using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Varnex.Local.Server.Economy;

/// <summary>One item's upgrades: per slot number and option letter its levels in order, and the price of finishing early.</summary>
internal sealed class ItemEconomy
{
    private readonly Dictionary<int, Dictionary<string, UpgradeLevel[]>> m_slots;

    private ItemEconomy(Dictionary<int, Dictionary<string, UpgradeLevel[]>> slots, FinishTable? finish)
    {
        m_slots = slots;
        Finish = finish;
    }

    /// <summary>The price of finishing a running delivery now; none: a delivery can only be waited out.</summary>
    public FinishTable? Finish { get; }

    public IEnumerable<(int Slot, string Option, UpgradeLevel[] Levels)> Options()
        => m_slots.SelectMany(s => s.Value.Select(o => (s.Key, o.Key, o.Value)));

    /// <summary>The levels of one option; none when the item has no such slot or option.</summary>
    public UpgradeLevel[]? Levels(int slot, string option)
        => m_slots.TryGetValue(slot, out var options) && options.TryGetValue(option, out var levels) ? levels : null;

    public static ItemEconomy Read(JObject item, string where)
    {
        var slots = new Dictionary<int, Dictionary<string, UpgradeLevel[]>>();
        foreach (var slot in EconomyTable.Section(item, "slots", where).Properties())
        {
            if (!int.TryParse(slot.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            {
                throw new InvalidDataException($"economy: {where}.slots has the slot \"{slot.Name}\", which is not a number");
            }
            var options = new Dictionary<string, UpgradeLevel[]>(StringComparer.Ordinal);
            foreach (var option in EconomyTable.Object(slot.Value, $"{where}.slots.{slot.Name}").Properties())
            {
                var path = $"{where}.slots.{slot.Name}.{option.Name}";
                if (option.Value is not JArray levels)
                {
                    throw new InvalidDataException($"economy: {path} must be a list of levels");
                }
                options.Add(option.Name, levels.Select((level, i) => UpgradeLevel.Read(EconomyTable.Object(level, $"{path}[{i}]"), $"{path}[{i}]")).ToArray());
            }
            slots.Add(number, options);
        }
        var finish = item["finish"] == null ? null : FinishTable.Read(EconomyTable.Object(item["finish"]!, $"{where}.finish"), $"{where}.finish");
        return new ItemEconomy(slots, finish);
    }
}

/// <summary>One level of an option: its price with a delivery, its price without one, and the delivery's length.</summary>
internal sealed record UpgradeLevel(Price Price, Price Instant, long DeliveryMillis)
{
    public static UpgradeLevel Read(JObject level, string where)
        => new(Price.Read(level["price"], $"{where}.price"), Price.Read(level["instant"], $"{where}.instant"),
            EconomyTable.Number(level["delivery"], $"{where}.delivery"));
}

/// <summary>Amounts by currency (document keys); an absent price costs nothing.</summary>
internal sealed record Price(IReadOnlyList<(string Currency, long Amount)> Amounts)
{
    public static readonly Price Free = new(Array.Empty<(string, long)>());

    public long Of(string currency) => Amounts.Where(a => a.Currency == currency).Sum(a => a.Amount);

    public static Price Read(JToken? token, string where)
    {
        if (token == null)
        {
            return Free;
        }
        var amounts = new List<(string, long)>();
        foreach (var entry in EconomyTable.Object(token, where).Properties())
        {
            if (!EconomyTable.Currencies.Contains(entry.Name))
            {
                throw new InvalidDataException($"economy: {where} names \"{entry.Name}\", which is no currency");
            }
            var amount = EconomyTable.Number(entry.Value, $"{where}.{entry.Name}");
            if (amount > 0)
            {
                amounts.Add((entry.Name, amount));
            }
        }
        return new Price(amounts);
    }
}
