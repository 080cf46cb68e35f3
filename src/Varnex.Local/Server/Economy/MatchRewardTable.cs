using Newtonsoft.Json.Linq;
using Varnex.Local.Matches;

namespace Varnex.Local.Server.Economy;

/// <summary>
/// The economy's "rewards" section: gold per body, head and mark kill, per mark and per assist, experience per point
/// of score, the bonus share of each battle medal (by medal number), and the event currency each seasonal object's kill
/// earns (one per kill, by object type). The backend credits a reported match by it, apart from what the match server
/// told the player.
/// </summary>
internal sealed record MatchRewardTable(
    long GoldPerBodyKill,
    long GoldPerHeadKill,
    long GoldPerMarkKill,
    long GoldPerMark,
    long GoldPerAssist,
    double XpPerScore,
    IReadOnlyList<double> MedalBonus,
    IReadOnlyDictionary<int, string> SpecialObjectCurrency)
{
    public static readonly MatchRewardTable None = new(0, 0, 0, 0, 0, 0, [], new Dictionary<int, string>());

    public static MatchRewardTable Read(JObject raw)
    {
        if (raw["rewards"] == null)
        {
            return None;
        }
        var section = EconomyTable.Section(raw, "rewards", "economy");
        var gold = EconomyTable.Section(section, "gold", "rewards");
        long Gold(string key) => EconomyTable.Number(gold[key] ?? 0, $"rewards.gold.{key}");
        var medals = section["medals"] ?? new JArray();
        if (medals is not JArray list)
        {
            throw new InvalidDataException("economy: rewards.medals must be a list of medals by medal number");
        }
        return new MatchRewardTable(Gold("bodyKill"), Gold("headKill"), Gold("markKill"), Gold("mark"), Gold("assist"),
            Fraction(section["xpPerScore"] ?? 1, "rewards.xpPerScore"),
            list.Select((m, i) => Fraction(EconomyTable.Object(m, $"rewards.medals[{i}]")["bonus"] ?? 0, $"rewards.medals[{i}].bonus")).ToList(),
            Currencies(section["specialObjects"]));
    }

    // The document keys an object's kill adds to; only the event currencies may be named.
    private static readonly HashSet<string> s_EventCurrencies = new(StringComparer.Ordinal) { "pmp", "smen" };

    private static Dictionary<int, string> Currencies(JToken? table)
    {
        var currencies = new Dictionary<int, string>();
        if (table == null)
        {
            return currencies;
        }
        foreach (var (key, value) in EconomyTable.Object(table, "rewards.specialObjects"))
        {
            if (!int.TryParse(key, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var type)
                || value is not JValue { Type: JTokenType.String } named || !s_EventCurrencies.Contains(named.Value<string>()!))
            {
                throw new InvalidDataException($"economy: rewards.specialObjects must map object type numbers to an event currency (\"{key}\")");
            }
            currencies[type] = named.Value<string>()!;
        }
        return currencies;
    }

    /// <summary>The event currencies the result's seasonal-object kills earn, by document key.</summary>
    public void AddEventCurrencies(MatchResult result, Dictionary<string, long> earned)
    {
        for (var type = 0; result.SpecialObjectKills != null && type < result.SpecialObjectKills.Count; type++)
        {
            if (result.SpecialObjectKills[type] > 0 && SpecialObjectCurrency.TryGetValue(type, out var currency))
            {
                earned[currency] = (earned.TryGetValue(currency, out var sum) ? sum : 0) + result.SpecialObjectKills[type];
            }
        }
    }

    /// <summary>
    /// The currencies one result earns: per currency its base, the medal and location bonus on that base, then the
    /// standard modifier (experience only) and the victory modifier on the sum. Nothing at all for a base of 0.
    /// </summary>
    public MatchRewardChange Compute(MatchResult result, Multipliers location, double standardModifier, double victoryModifier)
    {
        var medalShare = 0.0;
        for (var type = 0; result.Medals != null && type < result.Medals.Count && type < MedalBonus.Count; type++)
        {
            medalShare += Math.Max(0, result.Medals[type]) * MedalBonus[type];
        }
        var victory = result.Won && !result.Draw ? victoryModifier : 0;
        var baseGold = result.BodyKills * GoldPerBodyKill + result.HeadKills * GoldPerHeadKill + result.MarkKills * GoldPerMarkKill
            + result.Marks * GoldPerMark + result.Assists * GoldPerAssist;
        var baseXp = Round(result.Score * XpPerScore);
        long Total(long baseValue, double locationMultiplier, double standard)
        {
            if (baseValue <= 0)
            {
                return 0;
            }
            var locationBonus = result.BonusLocation ? Round(baseValue * Math.Max(0, locationMultiplier - 1)) : 0;
            var sum = baseValue + Round(baseValue * medalShare) + locationBonus;
            var standardPart = Round(sum * standard);
            return standardPart + sum + Round((standardPart + sum) * victory);
        }
        return new MatchRewardChange(Total(baseGold, location.Gold, 0), 0, Total(baseXp, location.Xp, standardModifier));
    }

    internal static long Round(double value) => (long)Math.Round(value, MidpointRounding.AwayFromZero);

    private static double Fraction(JToken token, string where)
        => token is JValue { Type: JTokenType.Integer or JTokenType.Float } value && value.Value<double>() is >= 0 and var number && double.IsFinite(number)
            ? number
            : throw new InvalidDataException($"economy: {where} must be a number of 0 or more");
}

/// <summary>The location bonus of the bonus map per currency, as multipliers (1: no bonus).</summary>
internal readonly record struct Multipliers(double Gold, double Diamond, double Xp)
{
    public static readonly Multipliers One = new(1, 1, 1);
}

/// <summary>What a match adds to the document.</summary>
internal readonly record struct MatchRewardChange(long Gold, long Diamond, long Xp);
