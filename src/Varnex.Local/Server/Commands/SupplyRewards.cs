using System.Globalization;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server.Economy;

namespace Varnex.Local.Server.Commands;

/// <summary>
/// The supply-delivery rules the client mirrors: a won battle puts new deliveries into free slots, one per win,
/// or, with no slot free and a delivery running, shortens that delivery; the instant price is the share of the
/// type's price that the time left is, rounded up, in whole numbers.
/// </summary>
internal static class SupplyRewards
{
    /// <summary>The slot kept for the daily pass; with it the slots are 0 to 3.</summary>
    public const int PassSlot = 3;
    public const int PassSlots = PassSlot + 1;

    /// <summary>The daily pass's key among the document's subscriptions.</summary>
    public const string DailyPass = "100";

    public static bool PassActive(JObject document, long now)
        => document["storeSpec"]?["sub"]?[DailyPass] is JObject pass && (pass.Value<long?>("expire") ?? 0) > now;

    /// <summary>The first started delivery, by slot number, that has not ended before <paramref name="now"/>.</summary>
    public static JObject? Running(JObject? states, long now, bool endingNowCounts = false)
    {
        if (states == null)
        {
            return null;
        }
        foreach (var (_, slot) in Slots(states))
        {
            if (slot.Value<long?>("end") is { } end && (end > now || (endingNowCounts && end == now)))
            {
                return slot;
            }
        }
        return null;
    }

    public static long InstantPrice(long timeLeft, long deliveryTime, long fullCost)
    {
        if (timeLeft <= 0 || fullCost <= 0)
        {
            return 0;
        }
        if (deliveryTime <= 0 || timeLeft >= deliveryTime)
        {
            return fullCost;
        }
        return (long)(((Int128)timeLeft * fullCost + deliveryTime - 1) / deliveryTime);
    }

    public static Price InstantPrice(SupplySlot type, long timeLeft)
        => new(type.Instant.Amounts.Select(a => (a.Currency, InstantPrice(timeLeft, type.Millis, a.Amount))).Where(a => a.Item2 > 0).ToList());

    /// <summary>
    /// A match result's change to the slots: with a win, new deliveries of the difficulty's type in the lowest free
    /// slots (one per win), else the running delivery shortened by the difficulty's reduction for the win and for a
    /// battle played under the daily pass. Answers the boxes given or the shortening, 0 for nothing.
    /// </summary>
    public static long ApplyBattle(JObject document, BoxTables table, string account, bool won, int difficulty, long now)
    {
        int wins = won ? 1 : 0;
        if (difficulty <= 0 || wins == 0 || table.Slots.Count == 0)
        {
            return 0;
        }
        if (document["box"] is not JObject box)
        {
            document["box"] = box = new JObject();
        }
        if (box["slots"] is not JObject states)
        {
            box["slots"] = states = new JObject();
        }
        bool pass = PassActive(document, now);
        int maxSlots = pass ? PassSlots : PassSlot;
        int boxes = Math.Min(maxSlots - states.Count, wins);
        var running = Running(states, now, endingNowCounts: true);
        if (boxes > 0)
        {
            int id = Math.Min(difficulty - 1, table.Slots.Count - 1);
            int given = 0;
            for (int slot = 0; slot < maxSlots && given < boxes; slot++)
            {
                var key = slot.ToString(CultureInfo.InvariantCulture);
                if (states[key] != null)
                {
                    continue;
                }
                states[key] = new JObject { ["tier"] = 0, ["id"] = id, ["pend"] = LootboxCommands.Open(table, account, document, box, table.Slots[id].Boxes) };
                given++;
            }
            return given;
        }
        if (running == null)
        {
            return 0;
        }
        long reduction = difficulty - 1 < table.Reductions.Count ? table.Reductions[difficulty - 1] : 0;
        long shortening = reduction * (pass ? 1 : 0) + wins * reduction;
        running["end"] = running.Value<long>("end") - shortening;
        return shortening;
    }

    private static IEnumerable<(int Key, JObject Slot)> Slots(JObject states)
        => states.Properties()
            .Select(p => (Ok: int.TryParse(p.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int key), Key: key, Slot: p.Value as JObject))
            .Where(s => s.Ok && s.Slot != null)
            .OrderBy(s => s.Key)
            .Select(s => (s.Key, s.Slot!));
}
