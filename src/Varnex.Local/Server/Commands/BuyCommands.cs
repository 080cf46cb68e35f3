using Newtonsoft.Json.Linq;
using Varnex.Local.Server.Economy;
using Varnex.Local.Server.Purchases;
using static Varnex.Local.Server.Commands.OwnershipRules;

namespace Varnex.Local.Server.Commands;

/// <summary>
/// The built-in buy command: checks a local store receipt (signature, product, not credited before) and credits it by
/// the store table once. A refused receipt is a definite answer (status Failed, nothing granted) that the client may
/// consume; a fault of the backend itself fails the command as repeatable, so the paid purchase is verified again
/// later instead of being consumed without credit. No receipt, token or order id is ever logged or journalled.
/// </summary>
internal static class BuyCommands
{
    public const int Valid = 0;
    public const int Mock = 1;
    public const int Failed = 2;

    private const string JournalType = "store";

    /// <summary>The settings key of the live events an account last reported as prepared (running, allowed, downloaded).</summary>
    public const string PreparedSetting = "liveop_prepared:";

    private const int MaxReportedEvents = 16;

    public static void Register(CommandTable table)
    {
        table.AddBuiltIn("buy", Buy, faultsRepeatable: true);
        table.AddNamed("liveopprepared", ReportPrepared);
    }

    /// <summary>
    /// "liveopprepared" {"liveops": [event numbers]}: the live events whose content is ready on the player's device, the
    /// part of the bonus rule only the device knows. A pack credits the bonus of a reported event only while it runs.
    /// </summary>
    private static void ReportPrepared(CommandContext c)
    {
        var p = c.PayloadObject();
        if (p["liveops"] is not JArray list || list.Count > MaxReportedEvents
            || list.Any(e => e.Type != JTokenType.Integer || e.Value<long>() is <= 0 or > int.MaxValue))
        {
            throw new CommandFailure(ErrorCodes.JsonValidationFailed, $"\"liveops\" must list at most {MaxReportedEvents} live event numbers");
        }
        var events = list.Select(e => e.Value<int>()).Distinct().Order();
        c.Backend.Store.PutSetting(PreparedSetting + c.Account, string.Join(",", events.Select(e => e.ToString(System.Globalization.CultureInfo.InvariantCulture))), c.Transaction);
    }

    /// <summary>A new run of the game has downloaded nothing yet as far as the backend knows: it reports its prepared events anew.</summary>
    public static void ForgetPrepared(Storage.Database database, Microsoft.Data.Sqlite.SqliteTransaction transaction, string account)
        => database.Execute("DELETE FROM settings WHERE key = $k", transaction, ("$k", PreparedSetting + account));

    /// <summary>The reported prepared events that run on the backend's own calendar.</summary>
    private static IEnumerable<int> PreparedEvents(CommandContext c)
    {
        var stored = c.Backend.Store.GetSetting(PreparedSetting + c.Account, c.Transaction) ?? "";
        foreach (var part in stored.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (int.TryParse(part, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var liveop)
                && c.Backend.Modules.IsOfferRunning(liveop, c.Now, c.Transaction))
            {
                yield return liveop;
            }
        }
    }

    private static void Buy(CommandContext c)
    {
        var named = c.Request.Product ?? "";
        var key = SecretKey.LoadFile(c.Backend.DataDirectory, DataLocation.StoreKeyName);
        var receipt = Receipt.Check(c.Request.Token, key, out var refusal);
        StoreProduct? product = null;
        if (receipt != null)
        {
            if (!string.Equals(receipt.ProductId, named, StringComparison.Ordinal))
            {
                refusal = "another product";
            }
            else if (!c.Backend.Content.Store.Products.TryGetValue(named, out product))
            {
                refusal = "unknown product";
            }
            else if (c.Backend.Store.Database.Execute(
                "INSERT OR IGNORE INTO receipts (order_id, account, product, time) VALUES ($o, $a, $p, $t)",
                c.Transaction, ("$o", receipt.OrderId), ("$a", c.Account), ("$p", named), ("$t", c.Now)) == 0)
            {
                refusal = "credited before";
            }
        }
        if (receipt == null || product == null || refusal.Length > 0)
        {
            c.Answer = new JObject { ["status"] = Failed };
            Note(c, "refused", refusal, named, Failed);
            return;
        }
        if (product.IsPack)
        {
            CreditPack(c, product);
        }
        else
        {
            DeedCommands.Grant(c, product.Reward);
            GrantItems(c, product);
            var offer = StoreSpecialCommands.OfferRecord(c);
            if (StoreSpecialCommands.OfferAfter(c.Backend.Content.Economy.Rewards, product.Offer) is { } next)
            {
                offer["id"] = next;
            }
            c.Answer["ofrs"] = offer.DeepClone();
        }
        c.Answer["status"] = receipt.Test ? Mock : Valid;
        if (receipt.Test)
        {
            // Granted all the same, so the whole road can be seen without real money; the journal tells it apart.
            Note(c, "test purchase", null, named, Mock);
        }
        c.Changed = true;
    }

    /// <summary>An offer's items become Purchased; one the player owns already is left as it is and is not in the answer.</summary>
    private static void GrantItems(CommandContext c, StoreProduct offer)
    {
        foreach (var (kind, name) in offer.Items)
        {
            int state = OwnershipRules.State(c, kind, name);
            if (OwnershipRules.Owned(state))
            {
                continue;
            }
            OwnershipRules.SetState(c, kind, name, OwnershipRules.Purchased);
            OwnershipRules.Answer(c, kind)[name + ".pst"] = OwnershipRules.Purchased - state;
        }
    }

    /// <summary>The diamonds of the pack's current tier; the tier moves on, and stays at the last one.</summary>
    private static void CreditPack(CommandContext c, StoreProduct pack)
    {
        var store = c.Section("storeSpec");
        if (store["tiered"] is not JObject tiered)
        {
            store["tiered"] = tiered = new JObject();
        }
        if (tiered[pack.CodeText] is not JObject record)
        {
            tiered[pack.CodeText] = record = new JObject { ["tier"] = 0 };
        }
        int last = pack.Tiers.Count - 1;
        int tier = Math.Clamp(record.Value<int?>("tier") ?? 0, 0, last);
        DeedCommands.Grant(c, new Price([("diamond", pack.Tiers[tier])]));
        foreach (var liveop in PreparedEvents(c))
        {
            if (pack.Bonus.TryGetValue(liveop, out var bonus))
            {
                DeedCommands.Grant(c, bonus[tier]);
            }
        }
        record["tier"] = Math.Min(tier + 1, last);
    }

    private static void Note(CommandContext c, string eventName, string? reason, string product, int status)
    {
        try
        {
            c.Backend.Journal.Append(c.Now, c.Account, JournalType, "buy", eventName, reason, product, status);
        }
        catch (IOException e)
        {
            // The journal is a record, not part of the purchase: the answer stands without it.
            c.Backend.Log(LogLevels.Basic, $"Varnex.Local.Server.Commands.BuyCommands.Note: the journal could not be written: {e.Message}");
        }
    }
}
