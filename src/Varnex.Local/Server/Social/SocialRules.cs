/*
 * Turns the social settings JSON into an object whose values have been checked. Parse does the
 * checking and stops at the first bad entry with an InvalidDataException that names the key, so a
 * caller gets either a complete set of rules or none. The property initialisers themselves check
 * nothing, so an instance built without Parse carries no such promise.
 */
using Newtonsoft.Json.Linq;

namespace Varnex.Local.Server.Social;

/// <summary>The numbers of chat rooms and squads (content/backend/social.json), checked when they are read.</summary>
internal sealed class SocialRules
{
    public required int MessageLimit { get; init; }

    public required int PageLimit { get; init; }

    public required string SquadCurrency { get; init; }

    /// <summary>
    /// May be 0, unlike the limits read through Positive; a negative or missing amount is refused.
    /// </summary>
    public required long SquadPrice { get; init; }

    public required int SquadNameLength { get; init; }

    public required int SquadDescriptionLength { get; init; }

    public required int SquadSize { get; init; }

    /// <summary>
    /// The JSON gives hours: 48 becomes 48 * 3,600,000 = 172,800,000. The long factor keeps the
    /// product from overflowing an int.
    /// </summary>
    public required long MailExpiryMillis { get; init; }

    /// <summary>
    /// Optional: 0 when the key is missing, and no range is checked.
    /// </summary>
    public required int DefaultSquadCrest { get; init; }

    /// <summary>The squad crests a squad buys, by crest id; the others are free to choose.</summary>
    public IReadOnlyDictionary<int, Economy.Price> SquadCrestPrices { get; init; } = new Dictionary<int, Economy.Price>();

    /// <summary>The posts a global room opens with: the writer's nick and the message.</summary>
    public required IReadOnlyList<(string Nick, string Message)> GlobalOpening { get; init; }

    public static SocialRules Parse(JObject json)
    {
        // A missing key reads as null, which fails the > 0 pattern just as 0 or a negative number
        // does.
        int Positive(string key) => json.Value<int?>(key) is > 0 and var value ? value : throw Invalid(key);
        var price = json["squadPrice"] as JObject ?? throw Invalid("squadPrice");
        var currency = price.Value<string>("currency");
        if (currency is not ("gold" or "diamond"))
        {
            throw Invalid("squadPrice.currency");
        }
        // ToList runs the lazy Select at once, so a post without nick or message fails here and
        // not at some later reader.
        var opening = (json["globalRoomOpening"] as JArray ?? throw Invalid("globalRoomOpening"))
            .Select(p => (p.Value<string>("nick") ?? throw Invalid("globalRoomOpening.nick"), p.Value<string>("message") ?? throw Invalid("globalRoomOpening.message")))
            .ToList();
        if (opening.Count != 2)
        {
            throw Invalid("globalRoomOpening (two posts)");
        }
        return new SocialRules
        {
            MessageLimit = Positive("messageLimit"),
            PageLimit = Positive("pageLimit"),
            SquadCurrency = currency,
            SquadPrice = price.Value<long?>("amount") is >= 0 and var amount ? amount : throw Invalid("squadPrice.amount"),
            SquadNameLength = Positive("squadNameLength"),
            SquadDescriptionLength = Positive("squadDescriptionLength"),
            SquadSize = Positive("squadSize"),
            MailExpiryMillis = Positive("mailExpiryHours") * 3_600_000L,
            DefaultSquadCrest = json.Value<int?>("defaultSquadCrest") ?? 0,
            GlobalOpening = opening,
            SquadCrestPrices = CrestPrices(json["squadCrests"]),
        };
    }

    private static Dictionary<int, Economy.Price> CrestPrices(JToken? token)
    {
        // A missing squadCrests gives an empty dictionary, but an explicit JSON null or any other
        // non-object is refused.
        var prices = new Dictionary<int, Economy.Price>();
        if (token == null)
        {
            return prices;
        }
        foreach (var entry in (token as JObject ?? throw Invalid("squadCrests")).Properties())
        {
            // NumberStyles.None allows digits only: "12" passes, while "-1", "+1" and " 1" are
            // refused.
            if (!int.TryParse(entry.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var crest))
            {
                throw Invalid($"squadCrests.{entry.Name}");
            }
            var price = Economy.Price.Read(entry.Value, $"social squadCrests.{entry.Name}");
            // The price must be in exactly one currency. Names such as "7" and "07" parse to the
            // same crest, and the later one wins.
            prices[crest] = price.Amounts.Count == 1 ? price : throw Invalid($"squadCrests.{entry.Name} (one currency)");
        }
        return prices;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it in throw expressions
    /// after ?? and ?:.
    /// </summary>
    private static InvalidDataException Invalid(string key) => new($"social.json: \"{key}\" is missing or out of range");
}
