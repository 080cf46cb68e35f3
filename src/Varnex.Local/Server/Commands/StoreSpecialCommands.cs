using Newtonsoft.Json.Linq;
using Varnex.Local.Server.Economy;
using static Varnex.Local.Server.Commands.OwnershipRules;

namespace Varnex.Local.Server.Commands;

/// <summary>
/// The store's specials by the economy table: subscriptions turned on and off, timed items with their reset time
/// (both in "storeSpec"), squad crests, the supply slots and the next special offer.
/// </summary>
internal static class StoreSpecialCommands
{
    private const int Enable = 0;
    private const int Disable = 1;
    private const int Clear = 2;

    public static void Register(CommandTable table)
    {
        table.AddNamed("simplesub", SimpleSubscription);
        table.AddNamed("purchasetimed", PurchaseTimed);
        table.AddNamed("purchasesquadcrest", PurchaseSquadCrest);
        table.AddNamed("getsupply", c => c.Answer = c.Document["box"]?["slots"]?.DeepClone() as JObject ?? new JObject());
        table.AddNamed("nextoffer", NextOffer);
    }

    /// <summary>
    /// Enable turns renewal on and, when the subscription has run out, starts a new term for its price; with "trial"
    /// it starts the free trial instead, once per subscription and account, only before any term. Disable and clear
    /// need a record.
    /// </summary>
    private static void SimpleSubscription(CommandContext c)
    {
        var p = c.PayloadObject();
        var id = Text(p, "id");
        int action = Integer(p, "action");
        if (action is not (Enable or Disable or Clear))
        {
            throw Form($"there is no subscription action {action}");
        }
        bool trial = p["trial"] switch
        {
            null => false,
            JValue { Type: JTokenType.Boolean } flag => flag.Value<bool>(),
            _ => throw Form("\"trial\" must be true or false"),
        };
        if (!c.Backend.Content.Economy.Rewards.Subscriptions.TryGetValue(id, out var rule))
        {
            throw new CommandFailure(ErrorCodes.ObjectIdNotValid, $"there is no subscription {id}");
        }
        var subs = Special(c, "sub");
        var sub = subs[id] as JObject;
        if (action != Enable && sub == null)
        {
            throw Refused($"the subscription {id} was never enabled");
        }
        switch (action)
        {
            case Enable when trial:
                StartTrial(c, id, rule, subs, sub);
                break;
            case Enable:
                if (sub == null)
                {
                    subs[id] = sub = new JObject { ["expire"] = 0L };
                }
                if ((sub.Value<long?>("expire") ?? 0) <= c.Now)
                {
                    UpgradeCommands.Charge(c, rule.Price);
                    sub["expire"] = c.Now + rule.Duration;
                }
                sub["on"] = true;
                break;
            case Disable:
                sub!["on"] = false;
                break;
            default:
                subs.Remove(id);
                break;
        }
        Done(c);
    }

    /// <summary>The trial is ours to grant: recorded per account, so a client that asks again is refused.</summary>
    private static void StartTrial(CommandContext c, string id, SubscriptionRule rule, JObject subs, JObject? sub)
    {
        if (rule.Trial <= 0)
        {
            throw Refused($"the subscription {id} has no trial");
        }
        var trials = Special(c, "trial");
        if (trials[id] != null || sub != null)
        {
            throw Refused($"the trial of the subscription {id} was had already");
        }
        trials[id] = c.Now;
        subs[id] = new JObject { ["expire"] = c.Now + rule.Trial, ["on"] = true };
    }

    /// <summary>A timed item for its price, once its reset time has passed; the purchase sets the next one.</summary>
    private static void PurchaseTimed(CommandContext c)
    {
        var id = Text(c.PayloadObject(), "id");
        var item = c.Backend.Content.Economy.Rewards.Timed.GetValueOrDefault(id)
            ?? throw new CommandFailure(ErrorCodes.ObjectIdNotValid, $"there is no timed item {id}");
        var timed = Special(c, "timed");
        if (timed[id] is not JObject state)
        {
            timed[id] = state = new JObject();
        }
        long reset = state.Value<long?>("rst") ?? 0;
        if (reset > c.Now)
        {
            throw Refused($"the timed item {id} can be bought again at {reset}");
        }
        UpgradeCommands.Charge(c, item.Price);
        state["rst"] = c.Now + item.ResetMillis;
        Done(c);
    }

    /// <summary>
    /// A crest for the buyer's squad, paid by the buyer: he must be a member who may edit the squad, and the crest one
    /// the squad can buy and does not own yet.
    /// </summary>
    private static void PurchaseSquadCrest(CommandContext c)
    {
        var id = Text(c.PayloadObject(), "id");
        var squads = c.Backend.Squads;
        var me = squads.Membership(c.Transaction, c.Account) ?? throw Refused($"the player is not in a squad to buy {id} for");
        if (!Social.SquadRoles.CanEditSquad(me.Role))
        {
            throw Refused($"role {me.Role} cannot buy crests for the squad");
        }
        if (!int.TryParse(id, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var crest)
            || !c.Backend.Content.Social.SquadCrestPrices.TryGetValue(crest, out var price))
        {
            throw new CommandFailure(ErrorCodes.ObjectIdNotValid, $"there is no squad crest {id} for sale");
        }
        if (squads.Crests(c.Transaction, me.Squad).TryGetValue(crest, out var state) && state >= Purchased)
        {
            throw Refused($"the squad owns the crest {id} already");
        }
        UpgradeCommands.Charge(c, price);
        squads.PutCrest(c.Transaction, me.Squad, crest, Purchased);
        Done(c);
    }

    /// <summary>The offer after the current one in the table's order, or the fallback offer when one is asked for or the order is empty.</summary>
    private static void NextOffer(CommandContext c)
    {
        if (c.PayloadObject()["fall"] is not JValue { Type: JTokenType.Boolean } fall)
        {
            throw Form("\"fall\" must be true or false");
        }
        var rewards = c.Backend.Content.Economy.Rewards;
        var offer = OfferRecord(c);
        var next = (bool)fall! ? rewards.FallbackOffer : OfferAfter(rewards, offer.Value<int?>("id"));
        if (next is not { } id)
        {
            throw Refused("there is no special offer to give");
        }
        offer["id"] = id;
        c.Answer["ofrs"] = offer.DeepClone();
        c.Changed = true;
    }

    /// <summary>The offer after this one in the table's order (the first after one it lacks); the fallback when the order is empty.</summary>
    internal static int? OfferAfter(RewardTables rewards, int? current)
        => rewards.Offers.Count == 0
            ? rewards.FallbackOffer
            : rewards.Offers[(rewards.Offers.ToList().IndexOf(current ?? int.MinValue) + 1) % rewards.Offers.Count];

    /// <summary>The document's special-offer record, made when absent.</summary>
    internal static JObject OfferRecord(CommandContext c)
    {
        if (c.Document["ofrs"] is not JObject offer)
        {
            c.Document["ofrs"] = offer = new JObject();
        }
        return offer;
    }

    private static JObject Special(CommandContext c, string key)
    {
        var store = c.Section("storeSpec");
        if (store[key] is not JObject section)
        {
            store[key] = section = new JObject();
        }
        return section;
    }
}
