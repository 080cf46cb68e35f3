using Newtonsoft.Json.Linq;

namespace Varnex.Local.Server.Economy;

/// <summary>
/// The backend's economy (content/backend/economy.json): one section per kind of thing that has a price. Each
/// section is read and checked once at load by its own reader, so a later section is one more property here.
/// </summary>
internal sealed class EconomyTable
{
    /// <summary>The document keys of the currencies a price may name.</summary>
    public static readonly IReadOnlyList<string> Currencies = ["gold", "diamond", "talentLvl", "traitPoint", "recon", "pmp", "smen"];

    private readonly Dictionary<string, Dictionary<string, ItemEconomy>> m_items;

    private EconomyTable(JObject raw, Dictionary<string, Dictionary<string, ItemEconomy>> items)
    {
        Raw = raw;
        m_items = items;
    }

    /// <summary>Prices and rules of owning things: items, packs, traits, locations, ranks, the nickname.</summary>
    public PurchaseTables Purchases { get; private init; } = null!;

    public ConsumableTables Consumables { get; private init; } = null!;

    public BoxTables Boxes { get; private init; } = null!;

    /// <summary>Achievements, deeds, subscriptions, timed items and special offers.</summary>
    public RewardTables Rewards { get; private init; } = null!;

    /// <summary>What a finished match earns.</summary>
    public MatchRewardTable MatchRewards { get; private init; } = MatchRewardTable.None;

    /// <summary>The file as read, for sections that have no reader of their own yet.</summary>
    public JObject Raw { get; }

    public static EconomyTable Read(JObject raw)
    {
        var items = new Dictionary<string, Dictionary<string, ItemEconomy>>(StringComparer.Ordinal);
        foreach (var kind in Section(raw, "items", "economy").Properties())
        {
            var named = new Dictionary<string, ItemEconomy>(StringComparer.Ordinal);
            foreach (var item in Object(kind.Value, $"items.{kind.Name}").Properties())
            {
                named.Add(item.Name, ItemEconomy.Read(Object(item.Value, $"items.{kind.Name}.{item.Name}"), $"items.{kind.Name}.{item.Name}"));
            }
            items.Add(kind.Name, named);
        }
        var table = new EconomyTable(raw, items)
        {
            Purchases = PurchaseTables.Read(raw),
            Consumables = ConsumableTables.Read(raw),
            Boxes = BoxTables.Read(raw),
            Rewards = RewardTables.Read(raw),
            MatchRewards = MatchRewardTable.Read(raw),
        };
        table.Boxes.CheckItems(table.Purchases);
        return table;
    }

    /// <summary>The item of that document section ("weapons", "helmets", …) and name; none when the table lacks it.</summary>
    public ItemEconomy? FindItem(string kind, string name)
        => m_items.TryGetValue(kind, out var named) && named.TryGetValue(name, out var item) ? item : null;

    public IEnumerable<(string Kind, string Name, ItemEconomy Item)> AllItems()
        => m_items.SelectMany(k => k.Value.Select(i => (k.Key, i.Key, i.Value)));

    internal static JObject Section(JObject parent, string key, string where)
        => parent[key] == null ? new JObject() : Object(parent[key]!, $"{where}.{key}");

    internal static JObject Object(JToken token, string where)
        => token as JObject ?? throw new InvalidDataException($"economy: {where} must be an object");

    internal static long Number(JToken? token, string where)
        => token is JValue { Type: JTokenType.Integer } value && value.Value<long>() >= 0
            ? value.Value<long>()
            : throw new InvalidDataException($"economy: {where} must be a whole number of 0 or more");
}
