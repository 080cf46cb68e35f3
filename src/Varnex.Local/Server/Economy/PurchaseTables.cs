/*
 * Turns the economy's JSON into typed, keyed tables of what things cost and what unlocks them. The
 * constructor is private, so an instance comes only from PurchaseTables.Read, which reads section
 * by section and throws InvalidDataException with the path of the entry its own checks reject.
 * Order matters inside Read: traits must be complete before their requirements and the spawn
 * traits can be checked against them. Afterwards FindItem and FindLiveop answer price lookups,
 * with null for anything not listed. The rank and level readers share ForcedKinds and Names, so a
 * change to either also alters what those sections accept.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Varnex.Local.Server.Economy;

/// <summary>
/// The economy's sections of owning things: item prices with their unlock ranks, live-event prices, gold packs,
/// traits, locations, the rank table with its rewards, and the nickname's price and form. Checked once at load.
/// </summary>
internal sealed class PurchaseTables
{
    /// <summary>The item kinds that "purchases" and the rank rewards may name, in the order forced rewards are granted.</summary>
    public static readonly IReadOnlyList<string> ForcedKinds = ["weapons", "armor", "binoculars", "helmets", "roles"];

    /// <summary>
    /// The kinds accepted as keys under "purchases" and "liveops". It holds "crest" besides the
    /// five of ForcedKinds, so a crest can have a price, but a rank that forces one open fails to
    /// load.
    /// </summary>
    private static readonly string[] s_ItemKinds = ["weapons", "helmets", "armor", "binoculars", "crest", "roles"];

    /// <summary>
    /// Keyed by item kind, then item name; both compare by exact case.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, ItemPrice>> m_items;
    /// <summary>
    /// Keyed by live event number, then item kind, then item name.
    /// </summary>
    private readonly Dictionary<int, Dictionary<string, Dictionary<string, Price>>> m_liveops;

    private PurchaseTables(Dictionary<string, Dictionary<string, ItemPrice>> items, Dictionary<int, Dictionary<string, Dictionary<string, Price>>> liveops)
    {
        m_items = items;
        m_liveops = liveops;
    }

    public Dictionary<string, GoldPack> Packs { get; private init; } = new(StringComparer.Ordinal);

    public Dictionary<string, Trait> Traits { get; private init; } = new(StringComparer.Ordinal);

    /// <summary>The traits whose levels bound a nation's spawn value below (short range) and above (long range).</summary>
    public (string? Short, string? Long) SpawnTraits { get; private init; }

    public IReadOnlyList<string> LocationOrder { get; private init; } = [];

    public Price LocationPrice { get; private init; } = Price.Free;

    public IReadOnlyList<RankStep> Ranks { get; private init; } = [];

    /// <summary>What the ranks' rewards share: the recon period and the nation and item unlock orders.</summary>
    public LevelRules Levels { get; private init; } = LevelRules.None;

    /// <summary>
    /// Read sets this even when the section leaves the lengths out, using its own 3 and 16, so a
    /// new default must be changed there as well.
    /// </summary>
    public NicknameRule Nickname { get; private init; } = new(Price.Free, 3, 16);

    public ItemPrice? FindItem(string kind, string name)
        => m_items.TryGetValue(kind, out var named) && named.TryGetValue(name, out var item) ? item : null;

    /// <summary>
    /// Null means the event sets no price for the item; there is no fallback to the price FindItem
    /// gives.
    /// </summary>
    public Price? FindLiveop(int liveop, string kind, string name)
        => m_liveops.TryGetValue(liveop, out var kinds) && kinds.TryGetValue(kind, out var named) && named.TryGetValue(name, out var price) ? price : null;

    public static PurchaseTables Read(JObject raw)
    {
        var items = new Dictionary<string, Dictionary<string, ItemPrice>>(StringComparer.Ordinal);
        foreach (var kind in EconomyTable.Section(raw, "purchases", "economy").Properties())
        {
            // Building the path also validates the kind, since Kind throws on an unknown one
            // before any of its items are read.
            var where = $"purchases.{Kind(kind.Name, "purchases")}";
            items.Add(kind.Name, EconomyTable.Object(kind.Value, where).Properties().ToDictionary(p => p.Name, p =>
            {
                var o = EconomyTable.Object(p.Value, $"{where}.{p.Name}");
                return new ItemPrice(Price.Read(o["price"], $"{where}.{p.Name}.price"), (int)EconomyTable.Number(o["rank"], $"{where}.{p.Name}.rank"));
            }, StringComparer.Ordinal));
        }
        var liveops = new Dictionary<int, Dictionary<string, Dictionary<string, Price>>>();
        foreach (var liveop in EconomyTable.Section(raw, "liveops", "economy").Properties())
        {
            // NumberStyles.None takes digits only, so "-1", "+1" and " 1" are refused along with
            // 0.
            if (!int.TryParse(liveop.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number == 0)
            {
                throw new InvalidDataException($"economy: liveops has \"{liveop.Name}\", which is no live event number");
            }
            // Add throws when two keys parse to the same number, such as "7" and "07", so one
            // event can't silently replace another.
            liveops.Add(number, EconomyTable.Object(liveop.Value, $"liveops.{liveop.Name}").Properties().ToDictionary(
                k => Kind(k.Name, $"liveops.{liveop.Name}"),
                k => EconomyTable.Object(k.Value, $"liveops.{liveop.Name}.{k.Name}").Properties().ToDictionary(
                    i => i.Name, i => Price.Read(i.Value, $"liveops.{liveop.Name}.{k.Name}.{i.Name}"), StringComparer.Ordinal), StringComparer.Ordinal));
        }
        var packs = EconomyTable.Section(raw, "tiered", "economy").Properties().ToDictionary(p => p.Name, p =>
        {
            var o = EconomyTable.Object(p.Value, $"tiered.{p.Name}");
            return new GoldPack(Price.Read(o["price"], $"tiered.{p.Name}.price"), EconomyTable.Number(o["gold"], $"tiered.{p.Name}.gold"));
        }, StringComparer.Ordinal);
        var traits = EconomyTable.Section(raw, "traits", "economy");
        var traitList = EconomyTable.Section(traits, "list", "traits").Properties().ToDictionary(p => p.Name, p => Trait.Read(p), StringComparer.Ordinal);
        // Runs once the whole list is read, so a trait may require one that stands later in the
        // document.
        foreach (var (id, trait) in traitList)
        {
            // Names lets no null or empty name through, so a null from FirstOrDefault can only
            // mean that every required trait exists.
            if (trait.Requires.FirstOrDefault(r => !traitList.ContainsKey(r)) is { } missing)
            {
                throw new InvalidDataException($"economy: traits.list.{id} requires \"{missing}\", which is no trait");
            }
        }
        var spawn = EconomyTable.Section(traits, "spawn", "traits");
        var locations = EconomyTable.Section(raw, "locations", "economy");
        // Missing ranks give an empty list, while any other value than an array is an error. The
        // index goes into the path, so a fault in the third rank is reported under ranks[2].
        var ranks = raw["ranks"] == null ? new List<RankStep>()
            : (raw["ranks"] as JArray ?? throw new InvalidDataException("economy: ranks must be a list"))
                .Select((r, i) => RankStep.Read(EconomyTable.Object(r, $"ranks[{i}]"), $"ranks[{i}]")).ToList();
        var nickname = EconomyTable.Section(raw, "nickname", "economy");
        var rule = new NicknameRule(Price.Read(nickname["price"], "nickname.price"),
            nickname["minLength"] == null ? 3 : (int)EconomyTable.Number(nickname["minLength"], "nickname.minLength"),
            nickname["maxLength"] == null ? 16 : (int)EconomyTable.Number(nickname["maxLength"], "nickname.maxLength"));
        // Checked after the defaults are filled in, so a lone minLength of 20 fails against the
        // default maximum of 16.
        if (rule.MinLength < 1 || rule.MaxLength < rule.MinLength)
        {
            throw new InvalidDataException("economy: nickname needs 1 <= minLength <= maxLength");
        }
        return new PurchaseTables(items, liveops)
        {
            Packs = packs,
            Traits = traitList,
            SpawnTraits = (TraitId(spawn["short"], traitList, "traits.spawn.short"), TraitId(spawn["long"], traitList, "traits.spawn.long")),
            LocationOrder = Names(locations["order"], "locations.order"),
            LocationPrice = Price.Read(locations["price"], "locations.price"),
            Ranks = ranks,
            Levels = LevelRules.Read(raw["levels"]),
            Nickname = rule,
        };
    }

    /// <summary>
    /// Keeps order and duplicates. A missing token or an empty array gives an empty list; an
    /// explicit JSON null, a number or an empty string among the names throws.
    /// </summary>
    internal static IReadOnlyList<string> Names(JToken? token, string where)
        => token == null ? []
            : token is JArray names && names.All(n => n is JValue { Type: JTokenType.String } v && !string.IsNullOrEmpty((string?)v))
                ? names.Select(n => (string)n!).ToList()
                : throw new InvalidDataException($"economy: {where} must be a list of names");

    /// <summary>
    /// Returns the kind unchanged, so the check can sit inside a key selector or a path string.
    /// </summary>
    private static string Kind(string kind, string where)
        => s_ItemKinds.Contains(kind) ? kind : throw new InvalidDataException($"economy: {where} has \"{kind}\", which is no item kind");

    /// <summary>
    /// A missing token is allowed and gives null, but a given one must be a string key of the
    /// finished trait list.
    /// </summary>
    private static string? TraitId(JToken? token, Dictionary<string, Trait> traits, string where)
        => token == null ? null
            : token is JValue { Type: JTokenType.String } v && traits.ContainsKey((string)v!) ? (string)v! : throw new InvalidDataException($"economy: {where} must name a trait");
}

/// <summary>An item's price and the rank from which it can be bought.</summary>
internal sealed record ItemPrice(Price Price, int Rank);

internal sealed record GoldPack(Price Price, long Gold);

/// <summary>A trait: the price of each level in order, and the traits that must stand above it.</summary>
internal sealed record Trait(IReadOnlyList<Price> Levels, IReadOnlyList<string> Requires)
{
    /// <summary>
    /// Takes the whole property because the name is checked too. Whether the required traits exist
    /// is left to PurchaseTables.Read, which alone has the full list.
    /// </summary>
    public static Trait Read(JProperty trait)
    {
        var where = $"traits.list.{trait.Name}";
        // The parsed number is dropped and the trait stays keyed by its text, so "requires" must
        // spell it the same way: "07" does not find "7".
        if (!int.TryParse(trait.Name, NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            throw new InvalidDataException($"economy: the trait \"{trait.Name}\" must be named by its number");
        }
        var o = EconomyTable.Object(trait.Value, where);
        // A missing "levels" fails the pattern as well, so a loaded trait has at least one price,
        // with the first level at index 0.
        if (o["levels"] is not JArray levels || levels.Count == 0)
        {
            throw new InvalidDataException($"economy: {where}.levels must list at least one level");
        }
        return new Trait(levels.Select((l, i) => Price.Read(l, $"{where}.levels[{i}]")).ToList(), PurchaseTables.Names(o["requires"], $"{where}.requires"));
    }
}

/// <summary>The price of a nickname change after the free first one, and the length a nickname may have.</summary>
internal sealed record NicknameRule(Price Price, int MinLength, int MaxLength);
