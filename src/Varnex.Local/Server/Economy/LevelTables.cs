using Newtonsoft.Json.Linq;

namespace Varnex.Local.Server.Economy;

/// <summary>
/// One rank: the total experience it needs and the reward of reaching it, in the client's level terms: gold and
/// diamonds, one unlock taken from an unlock order, and the items it forces open.
/// </summary>
internal sealed record RankStep(long Xp, long Gold, long Diamond, RankUnlock? Unlock, IReadOnlyList<(string Kind, string Name)> Forced)
{
    private static readonly string[] s_RewardKeys = ["gold", "diamond"];

    public static RankStep Read(JObject rank, string where)
    {
        var reward = EconomyTable.Section(rank, "reward", where);
        if (reward.Properties().FirstOrDefault(p => !s_RewardKeys.Contains(p.Name)) is { } other)
        {
            throw new InvalidDataException($"economy: {where}.reward has \"{other.Name}\"; a rank rewards only gold and diamond");
        }
        return new RankStep(EconomyTable.Number(rank["xp"], $"{where}.xp"),
            reward["gold"] == null ? 0 : EconomyTable.Number(reward["gold"], $"{where}.reward.gold"),
            reward["diamond"] == null ? 0 : EconomyTable.Number(reward["diamond"], $"{where}.reward.diamond"),
            rank["unlock"] == null ? null : RankUnlock.Read(EconomyTable.Object(rank["unlock"]!, $"{where}.unlock"), $"{where}.unlock"),
            Kinds(EconomyTable.Section(rank, "forced", where), $"{where}.forced"));
    }

    private static List<(string, string)> Kinds(JObject kinds, string where)
    {
        foreach (var kind in kinds.Properties().Where(k => !PurchaseTables.ForcedKinds.Contains(k.Name)))
        {
            throw new InvalidDataException($"economy: {where} has \"{kind.Name}\", which is no item kind");
        }
        return PurchaseTables.ForcedKinds.SelectMany(k => PurchaseTables.Names(kinds[k], $"{where}.{k}").Select(n => (k, n))).ToList();
    }
}

/// <summary>
/// The ordered unlock of a rank: an item kind by number (4 is nations), the place of the nation among the player's
/// unlocked nations, and the place in that nation's unlock order of the kind (for nations: the nation order list).
/// </summary>
internal sealed record RankUnlock(int Type, int Nation, int Order)
{
    public const int Nations = 4;

    private static readonly int[] s_Types = [0, 1, 2, 3, Nations, 6];

    public static RankUnlock Read(JObject unlock, string where)
    {
        int type = (int)EconomyTable.Number(unlock["type"], $"{where}.type");
        if (!s_Types.Contains(type))
        {
            throw new InvalidDataException($"economy: {where}.type {type} is no kind an unlock order holds");
        }
        return new RankUnlock(type, unlock["nation"] == null ? 0 : (int)EconomyTable.Number(unlock["nation"], $"{where}.nation"),
            (int)EconomyTable.Number(unlock["order"], $"{where}.order"));
    }
}

/// <summary>What the ranks' rewards share: a recon point every period-th rank, the nation and item unlock orders.</summary>
internal sealed record LevelRules(int ReconPeriod, IReadOnlyList<IReadOnlyList<string>> NationOrder,
    IReadOnlyDictionary<string, IReadOnlyDictionary<string, IReadOnlyList<string>>> ItemOrder)
{
    public static readonly LevelRules None = new(0, [], new Dictionary<string, IReadOnlyDictionary<string, IReadOnlyList<string>>>());

    public static LevelRules Read(JToken? token)
    {
        if (token == null)
        {
            return None;
        }
        var levels = EconomyTable.Object(token, "levels");
        var nations = levels["nations"] == null ? []
            : (levels["nations"] as JArray ?? throw new InvalidDataException("economy: levels.nations must be a list of nation lists"))
                .Select((n, i) => PurchaseTables.Names(n, $"levels.nations[{i}]")).ToList();
        var items = EconomyTable.Section(levels, "items", "levels").Properties().ToDictionary(nation => nation.Name, nation =>
            (IReadOnlyDictionary<string, IReadOnlyList<string>>)EconomyTable.Object(nation.Value, $"levels.items.{nation.Name}").Properties()
                .ToDictionary(kind => Kind(kind.Name, $"levels.items.{nation.Name}"), kind => PurchaseTables.Names(kind.Value, $"levels.items.{nation.Name}.{kind.Name}"),
                    StringComparer.Ordinal), StringComparer.Ordinal);
        return new LevelRules(levels["recon"] == null ? 0 : (int)EconomyTable.Number(levels["recon"], "levels.recon"), nations, items);
    }

    /// <summary>The item at that place of the nation's unlock order of the kind; none past its end.</summary>
    public string? OrderedItem(string nation, string kind, int order)
        => ItemOrder.TryGetValue(nation, out var kinds) && kinds.TryGetValue(kind, out var names) && order >= 0 && order < names.Count ? names[order] : null;

    private static string Kind(string kind, string where)
        => PurchaseTables.ForcedKinds.Contains(kind) ? kind : throw new InvalidDataException($"economy: {where} has \"{kind}\", which is no item kind");
}
