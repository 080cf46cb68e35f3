using System.Globalization;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server.Economy;
using static Varnex.Local.Server.Commands.OwnershipRules;

namespace Varnex.Local.Server.Commands;

/// <summary>
/// Achievement claims and the daily deeds by the economy table: a level claimed once its count is reached, a
/// finished deed of the current period rewarded once, a slot reshuffled or every slot of a new period dealt.
/// </summary>
internal static class DeedCommands
{
    private const int BoxReward = 2;

    public static void Register(CommandTable table)
    {
        table.AddNamed("claimachievement", ClaimAchievement);
        table.AddNamed("claimdeed", ClaimDeed);
        table.AddNamed("generatedeed", GenerateDeed);
        table.AddNamed("getdeeds", c => c.Answer = Deeds(c).DeepClone() as JObject ?? new JObject());
    }

    /// <summary>The next level of the achievement, when the stored count of its event has reached that level's goal.</summary>
    private static void ClaimAchievement(CommandContext c)
    {
        int id = Integer(c.PayloadObject(), "id");
        var achievement = c.Backend.Content.Economy.Rewards.Achievements.GetValueOrDefault(id)
            ?? throw new CommandFailure(ErrorCodes.ObjectIdNotValid, $"there is no achievement {id}");
        var achvs = c.Section("achvs");
        var claimed = Object(achvs, "claim");
        var key = id.ToString(CultureInfo.InvariantCulture);
        int level = claimed.Value<int?>(key) ?? 0;
        if (level >= achievement.Levels.Count)
        {
            throw Refused($"every level of the achievement {id} is claimed");
        }
        long count = achvs["track"]?[achievement.Event.ToString(CultureInfo.InvariantCulture)]?.Value<long?>() ?? 0;
        if (count < achievement.Levels[level].Goal)
        {
            throw Refused($"the achievement {id} needs {achievement.Levels[level].Goal} for level {level + 1}, the count is {count}");
        }
        claimed[key] = level + 1;
        Grant(c, achievement.Levels[level].Reward);
        c.Answer["achvs"] = new JObject { [string.Concat("claim.", key)] = 1 };
        c.Changed = true;
    }

    /// <summary>A deed of the current period whose progress has reached its goal and that was not yet rewarded.</summary>
    private static void ClaimDeed(CommandContext c)
    {
        int slotIndex = SlotAndTime(c.PayloadObject(), true).Slot!.Value;
        var deeds = Deeds(c);
        if ((deeds.Value<long?>("end") ?? 0) <= c.Now)
        {
            throw Refused("the deeds period is over");
        }
        var slot = deeds["slots"]?[slotIndex.ToString(CultureInfo.InvariantCulture)] as JObject ?? throw Refused($"there is no deed in slot {slotIndex}");
        var deed = Find(c, slot.Value<int?>("id") ?? -1);
        if ((slot.Value<int?>("done") ?? 0) != 0)
        {
            throw Refused($"the deed in slot {slotIndex} is rewarded already");
        }
        if ((slot.Value<long?>("track") ?? 0) < deed.Goal)
        {
            throw Refused($"the deed in slot {slotIndex} is not finished");
        }
        int rank = PurchaseCommands.Rank(c);
        long reward = c.Backend.Content.Economy.Rewards.Deeds.RewardOf(deed, rank) ?? throw Refused($"there is no deed reward for rank {rank}");
        slot["done"] = 1;
        if (deed.Type == BoxReward)
        {
            var box = c.Section("box");
            box["cnt"] = (box.Value<long?>("cnt") ?? 0) + reward;
            Answer(c, "box")["cnt"] = reward;
        }
        else
        {
            Grant(c, new Price([(deed.Type == 0 ? "gold" : "diamond", reward)]));
        }
        Done(c);
    }

    /// <summary>
    /// With a slot: that deed of the current period is swapped for the next one not dealt, free for the first
    /// shuffles and for the table's price after. Without: every slot is dealt anew, once the period has ended.
    /// </summary>
    private static void GenerateDeed(CommandContext c)
    {
        var (slotIndex, _) = SlotAndTime(c.PayloadObject(), false);
        var table = c.Backend.Content.Economy.Rewards.Deeds;
        var deeds = Deeds(c);
        bool running = (deeds.Value<long?>("end") ?? 0) > c.Now;
        var slots = Object(deeds, "slots");
        if (slotIndex is { } index)
        {
            if (!running)
            {
                throw Refused("the deeds period is over");
            }
            var slot = slots[index.ToString(CultureInfo.InvariantCulture)] as JObject ?? throw Refused($"there is no deed in slot {index}");
            if ((slot.Value<int?>("done") ?? 0) != 0)
            {
                throw Refused($"the deed in slot {index} is rewarded already");
            }
            var dealt = slots.Properties().Select(p => p.Value.Value<int?>("id") ?? -1).ToHashSet();
            int current = table.List.ToList().FindIndex(d => d.Id == (slot.Value<int?>("id") ?? -1));
            var next = Enumerable.Range(1, table.List.Count).Select(i => table.List[(current + i + table.List.Count) % table.List.Count])
                .FirstOrDefault(d => !dealt.Contains(d.Id)) ?? throw Refused("there is no other deed to deal");
            int shuffles = slot.Value<int?>("shfl") ?? 0;
            if (shuffles >= table.FreeShuffles)
            {
                int rank = PurchaseCommands.Rank(c);
                UpgradeCommands.Charge(c, table.ShufflePriceAt(rank) ?? throw Refused($"there is no shuffle price for rank {rank}"));
            }
            slots[index.ToString(CultureInfo.InvariantCulture)] = Slot(next, shuffles + 1);
        }
        else
        {
            if (running)
            {
                throw Refused("the deeds period has not ended");
            }
            long period = c.Now / table.PeriodMillis;
            slots.RemoveAll();
            for (int i = 0; i < table.Slots; i++)
            {
                slots[i.ToString(CultureInfo.InvariantCulture)] = Slot(table.List[(int)((period + i) % table.List.Count)], 0);
            }
            deeds["end"] = (period + 1) * table.PeriodMillis;
        }
        c.Answer["deed"] = deeds.DeepClone();
        Done(c);
    }

    private static JObject Slot(Deed deed, int shuffles) => new() { ["id"] = deed.Id, ["shfl"] = shuffles, ["tier"] = deed.Tier, ["track"] = 0, ["done"] = 0 };

    private static Deed Find(CommandContext c, int id)
        => c.Backend.Content.Economy.Rewards.Deeds.List.FirstOrDefault(d => d.Id == id) ?? throw Refused($"the deed {id} is not in the table");

    /// <summary>The payload's slot (required or optional) and client time; the time is checked but the backend's clock rules.</summary>
    private static (int? Slot, long Now) SlotAndTime(JObject p, bool slotRequired)
    {
        if (p["now"] is not JValue { Type: JTokenType.Integer } now)
        {
            throw Form("\"now\" must be a whole number");
        }
        int? slot = slotRequired || p["slot"] != null ? Integer(p, "slot") : null;
        return (slot, now.Value<long>());
    }

    private static JObject Deeds(CommandContext c) => c.Section("deed");

    private static JObject Object(JObject parent, string key)
    {
        if (parent[key] is not JObject found)
        {
            parent[key] = found = new JObject();
        }
        return found;
    }

    /// <summary>Adds every amount of a reward to the document and to the answer.</summary>
    internal static void Grant(CommandContext c, Price reward)
    {
        foreach (var (currency, amount) in reward.Amounts)
        {
            c.Document[currency] = (c.Document.Value<long?>(currency) ?? 0) + amount;
            c.Answer[currency] = (c.Answer.Value<long?>(currency) ?? 0) + amount;
        }
    }
}
