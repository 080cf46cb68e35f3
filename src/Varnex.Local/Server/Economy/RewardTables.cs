using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Varnex.Local.Server.Economy;

/// <summary>
/// The economy's sections of claims and specials: achievement levels with their rewards, the daily deeds, the
/// special subscriptions, the timed items and the special offers. Checked once at load.
/// </summary>
internal sealed class RewardTables
{
    public Dictionary<int, Achievement> Achievements { get; private init; } = new();

    public DeedTable Deeds { get; private init; } = new(86_400_000, 0, 0, Price.Free, []);

    /// <summary>Each subscription's term once enabled (ms), the price of a new term and its one free trial (ms, 0 for none).</summary>
    public Dictionary<string, SubscriptionRule> Subscriptions { get; private init; } = new(StringComparer.Ordinal);

    public Dictionary<string, TimedItem> Timed { get; private init; } = new(StringComparer.Ordinal);

    /// <summary>The special offers in the order they follow each other.</summary>
    public IReadOnlyList<int> Offers { get; private init; } = [];

    public int? FallbackOffer { get; private init; }

    public static RewardTables Read(JObject raw)
    {
        var achievements = new Dictionary<int, Achievement>();
        foreach (var a in EconomyTable.Section(raw, "achievements", "economy").Properties())
        {
            var where = $"achievements.{a.Name}";
            var o = EconomyTable.Object(a.Value, where);
            var levels = o["levels"] as JArray ?? throw new InvalidDataException($"economy: {where}.levels must be a list of levels");
            achievements.Add(Id(a.Name, "achievements"), new Achievement((int)EconomyTable.Number(o["event"], $"{where}.event"),
                levels.Select((l, i) =>
                {
                    var level = EconomyTable.Object(l, $"{where}.levels[{i}]");
                    return new AchievementLevel(EconomyTable.Number(level["goal"], $"{where}.levels[{i}].goal"), Price.Read(level["reward"], $"{where}.levels[{i}].reward"));
                }).ToList()));
        }
        var deeds = EconomyTable.Section(raw, "deeds", "economy");
        var list = EconomyTable.Section(deeds, "list", "deeds").Properties().Select(d =>
        {
            var o = EconomyTable.Object(d.Value, $"deeds.list.{d.Name}");
            var type = EconomyTable.Number(o["type"], $"deeds.list.{d.Name}.type");
            if (type > 2)
            {
                throw new InvalidDataException($"economy: deeds.list.{d.Name}.type must be 0 (gold), 1 (diamond) or 2 (box)");
            }
            // With rank tables the reward comes from them; a fixed reward is only needed without.
            long reward = o["reward"] == null && deeds["daily"] != null ? 0 : EconomyTable.Number(o["reward"], $"deeds.list.{d.Name}.reward");
            return new Deed(Id(d.Name, "deeds.list"), (int)type, reward,
                EconomyTable.Number(o["goal"], $"deeds.list.{d.Name}.goal"), (int)EconomyTable.Number(o["tier"] ?? 0, $"deeds.list.{d.Name}.tier"));
        }).ToList();
        var shuffle = EconomyTable.Section(deeds, "shuffle", "deeds");
        var table = new DeedTable(Math.Max(1, EconomyTable.Number(deeds["period"] ?? 86_400_000, "deeds.period")),
            (int)EconomyTable.Number(deeds["slots"] ?? 0, "deeds.slots"), (int)EconomyTable.Number(shuffle["free"] ?? 0, "deeds.shuffle.free"),
            Price.Read(shuffle["price"] ?? new JObject(), "deeds.shuffle.price"), list) { Daily = DailyDeedTables.Read(deeds["daily"]) };
        if (table.Slots > list.Count)
        {
            throw new InvalidDataException($"economy: deeds.slots is {table.Slots}, but deeds.list has only {list.Count} deeds");
        }
        var offers = EconomyTable.Section(raw, "offers", "economy");
        var order = offers["list"] as JArray ?? new JArray();
        return new RewardTables
        {
            Achievements = achievements,
            Deeds = table,
            Subscriptions = EconomyTable.Section(raw, "subscriptions", "economy").Properties().ToDictionary(
                s => s.Name, s => SubscriptionRule.Read(EconomyTable.Object(s.Value, $"subscriptions.{s.Name}"), $"subscriptions.{s.Name}"), StringComparer.Ordinal),
            Timed = EconomyTable.Section(raw, "timed", "economy").Properties().ToDictionary(t => t.Name, t =>
            {
                var o = EconomyTable.Object(t.Value, $"timed.{t.Name}");
                return new TimedItem(Price.Read(o["price"], $"timed.{t.Name}.price"), EconomyTable.Number(o["reset"], $"timed.{t.Name}.reset"));
            }, StringComparer.Ordinal),
            Offers = order.Select((o, i) => (int)EconomyTable.Number(o, $"offers.list[{i}]")).ToList(),
            FallbackOffer = offers["fallback"] == null ? null : (int)EconomyTable.Number(offers["fallback"], "offers.fallback"),
        };
    }

    private static int Id(string name, string where)
        => int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var id)
            ? id
            : throw new InvalidDataException($"economy: {where} has \"{name}\", which is no id number");
}

/// <summary>An achievement's levels in order, each reached when the tracked event's count meets its goal.</summary>
internal sealed record Achievement(int Event, IReadOnlyList<AchievementLevel> Levels);

internal sealed record AchievementLevel(long Goal, Price Reward);

/// <summary>A daily deed: its reward (0 gold, 1 diamonds, 2 one box) and the progress that finishes it.</summary>
internal sealed record Deed(int Id, int Type, long Reward, long Goal, int Tier);

/// <summary>The deeds period, the slots of a period, the free shuffles per slot and the price of the others.</summary>
internal sealed record DeedTable(long PeriodMillis, int Slots, int FreeShuffles, Price ShufflePrice, IReadOnlyList<Deed> List)
{
    /// <summary>Rewards and shuffle prices by the player's rank, when the table has them (the client shows the same).</summary>
    public DailyDeedTables? Daily { get; init; }

    /// <summary>What the deed pays a player of the rank: one box, or the rank's minimum times the tier + 1; null for a rank past the tables.</summary>
    public long? RewardOf(Deed deed, int rank)
    {
        if (Daily == null)
        {
            return deed.Reward;
        }
        if (deed.Type == 2)
        {
            return 1;
        }
        var minimum = DailyDeedTables.At(deed.Type == 0 ? Daily.GoldTask : Daily.DiamondTask, rank);
        return minimum * (deed.Tier + 1);
    }

    /// <summary>The price of a paid shuffle for a player of the rank; null for a rank past the tables.</summary>
    public Price? ShufflePriceAt(int rank)
        => Daily == null ? ShufflePrice : DailyDeedTables.At(Daily.Shuffle, rank) is { } diamonds ? new Price([("diamond", diamonds)]) : null;
}

/// <summary>The minimum gold and diamond deed rewards and the shuffle price in diamonds, one entry per rank.</summary>
internal sealed record DailyDeedTables(IReadOnlyList<long> GoldTask, IReadOnlyList<long> DiamondTask, IReadOnlyList<long> Shuffle)
{
    public static long? At(IReadOnlyList<long> table, int rank) => rank >= 0 && rank < table.Count ? table[rank] : null;

    public static DailyDeedTables? Read(JToken? raw)
    {
        if (raw == null)
        {
            return null;
        }
        var o = EconomyTable.Object(raw, "deeds.daily");
        IReadOnlyList<long> Column(string key)
            => (o[key] as JArray ?? throw new InvalidDataException($"economy: deeds.daily.{key} must be a list"))
                .Select((v, i) => EconomyTable.Number(v, $"deeds.daily.{key}[{i}]")).ToList();
        return new DailyDeedTables(Column("goldTask"), Column("diamondTask"), Column("shuffle"));
    }
}

/// <summary>A timed item: its price and how long after a purchase it can be bought again, in milliseconds.</summary>
internal sealed record TimedItem(Price Price, long ResetMillis);

/// <summary>A subscription's term in ms, the price of a new term (none: free) and the free trial's term (0: no trial).</summary>
/// <summary>
/// A special subscription: its term, price and free trial, and what a battle fought while it runs earns once more
/// (<c>battleBonus</c>: "gold" and/or "xp").
/// </summary>
internal sealed record SubscriptionRule(long Duration, Price Price, long Trial, IReadOnlyList<string> BattleBonus)
{
    private static readonly HashSet<string> s_BattleCurrencies = new(StringComparer.Ordinal) { "gold", "xp" };

    public static SubscriptionRule Read(JObject o, string where)
    {
        long trial = o["trial"] == null ? 0 : EconomyTable.Number(o["trial"], $"{where}.trial");
        if (trial < 0)
        {
            throw new InvalidDataException($"economy: {where}.trial must not be negative");
        }
        var bonus = o["battleBonus"] switch
        {
            null => new List<string>(),
            JArray list when list.All(t => t is JValue { Type: JTokenType.String } v && s_BattleCurrencies.Contains(v.Value<string>()!))
                => list.Select(t => t.Value<string>()!).Distinct(StringComparer.Ordinal).ToList(),
            _ => throw new InvalidDataException($"economy: {where}.battleBonus must list \"gold\" and \"xp\" only"),
        };
        return new(EconomyTable.Number(o["duration"], $"{where}.duration"), Price.Read(o["price"], $"{where}.price"), trial, bonus);
    }
}
