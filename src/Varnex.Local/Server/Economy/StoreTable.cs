using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Varnex.Local.Server.Economy;

/// <summary>
/// The real-money products (content/backend/store.json) by store product id: diamond packs with the diamonds of
/// each price tier, and paid special offers with their reward. Checked once at load, also against the offer table.
/// </summary>
internal sealed class StoreTable
{
    public IReadOnlyDictionary<string, StoreProduct> Products { get; private init; } = new Dictionary<string, StoreProduct>();

    public static StoreTable Read(JObject raw, RewardTables rewards)
    {
        var products = new Dictionary<string, StoreProduct>(StringComparer.Ordinal);
        foreach (var p in EconomyTable.Section(raw, "products", "store").Properties())
        {
            var where = $"store: products.{p.Name}";
            var o = EconomyTable.Object(p.Value, $"products.{p.Name}");
            var code = (int)Math.Min(int.MaxValue, EconomyTable.Number(o["code"], $"products.{p.Name}.code"));
            switch (o.Value<string>("kind"))
            {
                case "pack":
                    var tiers = (o["tiers"] as JArray)?.Select((t, i) => EconomyTable.Number(t, $"products.{p.Name}.tiers[{i}]")).ToList();
                    if (tiers is not { Count: > 0 })
                    {
                        throw new InvalidDataException($"{where}.tiers must list the diamonds of at least one tier");
                    }
                    products.Add(p.Name, new StoreProduct(p.Name, code, tiers, Price.Free, null, []) { Bonus = Bonus(o["bonus"], tiers.Count, $"products.{p.Name}.bonus") });
                    break;
                case "offer":
                    var offer = (int)Math.Min(int.MaxValue, EconomyTable.Number(o["offer"], $"products.{p.Name}.offer"));
                    if (!rewards.Offers.Contains(offer) && rewards.FallbackOffer != offer)
                    {
                        throw new InvalidDataException($"{where}.offer is {offer}, which the offer table does not have");
                    }
                    products.Add(p.Name, new StoreProduct(p.Name, code, [], Price.Read(o["reward"], $"products.{p.Name}.reward"), offer,
                        Items(o["items"], $"products.{p.Name}.items")));
                    break;
                default:
                    throw new InvalidDataException($"{where}.kind must be \"pack\" or \"offer\"");
            }
        }
        return new StoreTable { Products = products };
    }

    /// <summary>A pack's live-event bonus: {"event number": [price per tier]}, one entry per tier; none when absent.</summary>
    private static IReadOnlyDictionary<int, IReadOnlyList<Price>> Bonus(JToken? token, int tiers, string where)
    {
        var bonus = new Dictionary<int, IReadOnlyList<Price>>();
        if (token == null)
        {
            return bonus;
        }
        foreach (var e in EconomyTable.Object(token, where).Properties())
        {
            if (!int.TryParse(e.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var liveop) || liveop <= 0)
            {
                throw new InvalidDataException($"store: {where} names \"{e.Name}\", which is no live event number");
            }
            if (e.Value is not JArray rows || rows.Count != tiers)
            {
                throw new InvalidDataException($"store: {where}.{e.Name} must list one bonus per tier ({tiers})");
            }
            bonus.Add(liveop, rows.Select((r, i) => Price.Read(r, $"{where}.{e.Name}[{i}]")).ToList());
        }
        return bonus;
    }

    /// <summary>An offer's items by document section: {"weapons": ["name", …], …}; none when absent.</summary>
    private static IReadOnlyList<(string Kind, string Name)> Items(JToken? token, string where)
    {
        if (token == null)
        {
            return [];
        }
        var items = new List<(string, string)>();
        foreach (var kind in EconomyTable.Object(token, where).Properties())
        {
            if (kind.Name is not ("weapons" or "helmets" or "armor" or "binoculars" or "crest"))
            {
                throw new InvalidDataException($"store: {where} names \"{kind.Name}\", which is no item kind");
            }
            if (kind.Value is not JArray names || names.Any(n => n.Type != JTokenType.String || string.IsNullOrEmpty((string?)n)))
            {
                throw new InvalidDataException($"store: {where}.{kind.Name} must list item names");
            }
            items.AddRange(names.Select(n => (kind.Name, (string)n!)));
        }
        return items;
    }
}

/// <summary>A product: its item code (the key of its tier record), the pack's diamonds per tier or the offer it pays for with its items.</summary>
internal sealed record StoreProduct(string Id, int Code, IReadOnlyList<long> Tiers, Price Reward, int? Offer, IReadOnlyList<(string Kind, string Name)> Items)
{
    public bool IsPack => Offer == null;

    /// <summary>A pack's bonus per tier, by live event, credited while that event's offer is prepared on the player's device.</summary>
    public IReadOnlyDictionary<int, IReadOnlyList<Price>> Bonus { get; init; } = new Dictionary<int, IReadOnlyList<Price>>();

    public string CodeText => Code.ToString(CultureInfo.InvariantCulture);
}
