using System.Globalization;
using System.Text;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server.Economy;
using static Varnex.Local.Server.Commands.OwnershipRules;

namespace Varnex.Local.Server.Commands;

/// <summary>
/// Lootboxes and supply deliveries by the economy table, in the document's box section { cnt, fp, used, pend, slots }.
/// Opened boxes are pending under a ticket id until a card is picked; their cards are rolled from the drop table,
/// seeded by account and ticket id so the same account always opens the same boxes.
/// </summary>
internal static class LootboxCommands
{
    public static void Register(CommandTable table)
    {
        table.AddNamed("purchaseticket", PurchaseTicket);
        table.AddNamed("useticket", UseTicket);
        table.AddNamed("pickbox", PickBox);
        table.AddNamed("startsupply", c => StartSupply(c, c.PayloadObject()));
    }

    /// <summary>A pack by its product id, or without one the free boxes, taken from the collected free points.</summary>
    private static void PurchaseTicket(CommandContext c)
    {
        var p = c.PayloadObject();
        var table = c.Backend.Content.Economy.Boxes;
        var box = c.Section("box");
        var answer = Answer(c, "box");
        long count;
        if (p["id"] == null)
        {
            // Only our own count of free points decides how many grants there are; the rest stays collected.
            var (points, freeCount) = table.Free;
            long collected = box.Value<long?>("fp") ?? 0;
            long grants = points > 0 ? collected / points : 0;
            if (freeCount <= 0 || grants <= 0)
            {
                throw Refused($"free boxes need {points} free points, the player has {collected}");
            }
            count = freeCount * grants;
            box["fp"] = collected - points * grants;
            answer["fp"] = -points * grants;
        }
        else
        {
            var id = Text(p, "id");
            var levels = table.Packs.GetValueOrDefault(id) ?? throw new CommandFailure(ErrorCodes.ObjectIdNotValid, $"there is no lootbox pack {id}");
            var pack = table.PackLevel(levels, box.Value<long?>("used") ?? 0);
            UpgradeCommands.Charge(c, pack.Price);
            count = pack.Count;
        }
        box["cnt"] = (box.Value<long?>("cnt") ?? 0) + count;
        answer["cnt"] = count;
        Done(c);
    }

    /// <summary>Opens every held box: each becomes pending with its rolled cards.</summary>
    private static void UseTicket(CommandContext c)
    {
        var box = c.Section("box");
        int held = box.Value<int?>("cnt") ?? 0;
        if (held <= 0)
        {
            throw Refused("the player holds no lootbox");
        }
        var opened = Open(c, box, held);
        box["cnt"] = 0;
        box["used"] = (box.Value<int?>("used") ?? 0) + held;
        Pending(box).Merge(opened);
        c.Answer["box"] = new JObject { ["cnt"] = -held, ["used"] = held, ["pend"] = opened };
        Done(c);
    }

    /// <summary>Claims one card of a pending box, once: its reward, free points included.</summary>
    private static void PickBox(CommandContext c)
    {
        var p = c.PayloadObject();
        int index = Integer(p, "box");
        long ticket = p["tickId"] is JValue { Type: JTokenType.Integer } t ? t.Value<long>() : throw Form("\"tickId\" must be a whole number");
        var box = c.Section("box");
        var key = ticket.ToString(CultureInfo.InvariantCulture);
        if (Pending(box)[key] is not JObject pending)
        {
            throw Refused($"there is no pending box {ticket}");
        }
        if (pending["list"] is not JArray cards || index < 0 || index >= cards.Count || cards[index] is not JObject card)
        {
            throw Refused($"the box {ticket} has no card {index}");
        }
        // An item the player came to own since the box was opened is not granted twice: the card's compensation is.
        var compensation = pending["comp"] is JArray comps && index < comps.Count ? comps[index] as JObject : null;
        var grant = card;
        if (compensation is { Count: > 0 } && card.Properties().Select(r => r.Value).OfType<JObject>().Any(r => OwnsAnyItem(c, r)))
        {
            grant = compensation;
        }
        foreach (var reward in grant.Properties().Select(r => r.Value).OfType<JObject>())
        {
            Grant(c, reward);
        }
        Pending(box).Remove(key);
        Done(c);
    }

    /// <summary>
    /// A waiting delivery (one a battle put in the slot) starts, ending at the request's time plus its type's time,
    /// while no other runs. A started one is claimed when its end passed by our clock, or for the share of its instant
    /// price that the time left is; its boxes become pending. An empty slot has nothing to start.
    /// </summary>
    private static void StartSupply(CommandContext c, JObject p)
    {
        int index = Integer(p, "slot");
        long now = p["now"] is JValue { Type: JTokenType.Integer } n ? n.Value<long>() : throw Form("\"now\" must be a time in milliseconds");
        if (index < 0)
        {
            throw Form($"there is no slot {index}");
        }
        if (index >= SupplyRewards.PassSlots)
        {
            throw new CommandFailure(ErrorCodes.ObjectIdNotValid, $"there is no supply slot {index}");
        }
        if (Math.Abs(now - c.Now) > UpgradeCommands.ClockToleranceMillis)
        {
            throw Refused($"the request's time {now} is too far from the server's {c.Now}");
        }
        var box = c.Section("box");
        var states = box["slots"] as JObject;
        var key = index.ToString(CultureInfo.InvariantCulture);
        if (states?[key] is not JObject slot)
        {
            throw Refused($"there is no delivery in the supply slot {index}");
        }
        var types = c.Backend.Content.Economy.Boxes.Slots;
        int id = slot.Value<int?>("id") ?? 0;
        var type = id >= 0 && id < types.Count ? types[id] : throw new CommandFailure(ErrorCodes.ObjectIdNotValid, $"there is no supply delivery type {id}");
        if (slot.Value<long?>("end") is not { } end)
        {
            if (SupplyRewards.Running(states, now) != null)
            {
                throw Refused("another supply delivery runs");
            }
            if (index == SupplyRewards.PassSlot && !SupplyRewards.PassActive(c.Document, c.Now))
            {
                throw Refused("the pass slot starts only while the daily pass runs");
            }
            long ends = now + type.Millis;
            slot["end"] = ends;
            c.Answer["box"] = new JObject { [$"slots.{key}.end"] = ends };
            Done(c);
            return;
        }
        // Never earlier than our clock: a request clock ahead of ours must not make the claim free or cheaper.
        long at = Math.Min(now, c.Now);
        if (end > at)
        {
            UpgradeCommands.Charge(c, SupplyRewards.InstantPrice(type, end - at));
        }
        var delivered = slot["pend"] as JObject ?? new JObject();
        Pending(box).Merge(delivered);
        box["used"] = (box.Value<int?>("used") ?? 0) + delivered.Count;
        states.Remove(key);
        c.Answer["box"] = new JObject { ["used"] = delivered.Count, ["pend"] = delivered };
        Done(c);
    }

    private static JObject Pending(JObject box)
    {
        if (box["pend"] is not JObject pending)
        {
            box["pend"] = pending = new JObject();
        }
        return pending;
    }

    /// <summary>Boxes under the next ticket ids, each with its cards rolled from the drop table.</summary>
    private static JObject Open(CommandContext c, JObject box, int count) => Open(c.Backend.Content.Economy.Boxes, c.Account, c.Document, box, count);

    internal static JObject Open(BoxTables table, string account, JObject document, JObject box, int count)
    {
        var opened = new JObject();
        long next = box.Value<long?>("tick") ?? 1;
        for (int i = 0; i < count; i++, next++)
        {
            var random = new Random(Seed(account, next));
            var cards = new JArray();
            var comps = new JArray();
            for (int card = 0; card < table.Cards && table.Drops.Count > 0; card++)
            {
                var drop = Roll(table.Drops, random);
                cards.Add(new JObject { [drop.Name] = CardReward(document, drop.Reward) });
                comps.Add(drop.Compensation == null ? new JObject() : new JObject { [drop.Name] = drop.Compensation.DeepClone() });
            }
            opened[next.ToString(CultureInfo.InvariantCulture)] = new JObject { ["list"] = cards, ["comp"] = comps, ["tier"] = 0 };
        }
        box["tick"] = next;
        return opened;
    }

    internal static BoxDrop Roll(IReadOnlyList<BoxDrop> drops, Random random)
    {
        long pick = random.NextInt64(drops.Sum(d => d.Weight));
        foreach (var drop in drops)
        {
            if (pick < drop.Weight)
            {
                return drop;
            }
            pick -= drop.Weight;
        }
        return drops[^1];
    }

    /// <summary>A stable seed (FNV-1a) of the account and the ticket: the same on every run and machine.</summary>
    internal static int Seed(string account, long ticket)
    {
        ulong hash = 14695981039346656037;
        foreach (var b in Encoding.UTF8.GetBytes(string.Concat(account, ":", ticket.ToString(CultureInfo.InvariantCulture))))
        {
            hash = (hash ^ b) * 1099511628211;
        }
        return (int)(hash ^ (hash >> 32));
    }

    /// <summary>
    /// A drop's reward as a card: items in the reward records' form, "name.pst" → the steps from the player's state
    /// now to a new purchase, as the client moves its own state.
    /// </summary>
    private static JObject CardReward(JObject document, JObject reward)
    {
        var card = (JObject)reward.DeepClone();
        foreach (var kind in card.Properties().Where(p => BoxDrop.ItemKinds.Contains(p.Name)).ToList())
        {
            var items = new JObject();
            foreach (var item in ((JObject)kind.Value).Properties())
            {
                items[item.Name + ".pst"] = NewPurchased - State(document, kind.Name, item.Name);
            }
            kind.Value = items;
        }
        return card;
    }

    private static bool OwnsAnyItem(CommandContext c, JObject reward)
        => reward.Properties().Where(p => BoxDrop.ItemKinds.Contains(p.Name)).Any(kind => kind.Value is JObject items
            && items.Properties().Any(i => Owned(State(c, kind.Name, ItemName(i.Name)))));

    private static string ItemName(string key)
    {
        int dot = key.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? key : key[..dot];
    }

    /// <summary>Adds a card's currencies, free points, consumables and items to the document and the answer.</summary>
    private static void Grant(CommandContext c, JObject reward)
    {
        foreach (var part in reward.Properties())
        {
            if (BoxDrop.ItemKinds.Contains(part.Name) && part.Value is JObject items)
            {
                foreach (var item in items.Properties())
                {
                    var name = ItemName(item.Name);
                    int state = State(c, part.Name, name);
                    if (!Owned(state))
                    {
                        SetState(c, part.Name, name, NewPurchased);
                        Answer(c, part.Name)[name + ".pst"] = NewPurchased - state;
                    }
                }
            }
            else if (part.Name == BoxDrop.FreePoints)
            {
                long points = part.Value["fp"]!.Value<long>();
                var box = c.Section("box");
                box["fp"] = (box.Value<long?>("fp") ?? 0) + points;
                Answer(c, "box")["fp"] = (Answer(c, "box").Value<long?>("fp") ?? 0) + points;
            }
            else if (part.Value is JObject named)
            {
                var section = c.Section(part.Name);
                var answer = Answer(c, part.Name);
                foreach (var item in named.Properties())
                {
                    long amount = item.Value.Value<long>();
                    if (section[item.Name] is not JObject state)
                    {
                        section[item.Name] = state = new JObject { ["cnt"] = 0, ["auto"] = -1, ["pcnt"] = 0, ["tier"] = 0 };
                    }
                    state["cnt"] = (state.Value<long?>("cnt") ?? 0) + amount;
                    answer[item.Name] = (answer.Value<long?>(item.Name) ?? 0) + amount;
                }
            }
            else
            {
                long amount = part.Value.Value<long>();
                c.Document[part.Name] = (c.Document.Value<long?>(part.Name) ?? 0) + amount;
                c.Answer[part.Name] = (c.Answer.Value<long?>(part.Name) ?? 0) + amount;
            }
        }
    }
}
