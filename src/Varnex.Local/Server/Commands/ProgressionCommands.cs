using System.Text;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server.Economy;
using static Varnex.Local.Server.Commands.OwnershipRules;

namespace Varnex.Local.Server.Commands;

/// <summary>The player's own progress: the next rank once its experience is reached, and the nickname.</summary>
internal static class ProgressionCommands
{
    public static void Register(CommandTable table)
    {
        table.AddNamed("lvlup", LevelUp);
        table.AddNamed("editnick", EditNick);
    }

    /// <summary>
    /// Rank + 1 with the reward of the new rank, by the same rule as the client's level-up: its gold and diamonds, a
    /// recon point every period-th rank, its ordered nations or item, and its forced items the player lacks.
    /// </summary>
    private static void LevelUp(CommandContext c)
    {
        var purchases = c.Backend.Content.Economy.Purchases;
        int next = PurchaseCommands.Rank(c) + 1;
        if (next >= purchases.Ranks.Count)
        {
            throw Refused("the player is at the highest rank");
        }
        var step = purchases.Ranks[next];
        var rank = c.Section("rank");
        long xp = rank.Value<long?>("xp") ?? 0;
        if (xp < step.Xp)
        {
            throw Refused($"rank {next} needs {step.Xp} experience, the player has {xp}");
        }
        rank["level"] = next;
        c.Answer["rank"] = new JObject { ["level"] = 1 };
        int period = purchases.Levels.ReconPeriod;
        foreach (var (currency, amount) in new[] { ("gold", step.Gold), ("diamond", step.Diamond), ("recon", period != 0 && next % period == 0 ? 1L : 0L) })
        {
            if (amount == 0)
            {
                continue;
            }
            c.Document[currency] = (c.Document.Value<long?>(currency) ?? 0) + amount;
            c.Answer[currency] = amount;
        }
        var unlockOrder = UnlockOrder(c);
        if (step.Unlock is { Type: RankUnlock.Nations } nations)
        {
            GrantNations(c, nations.Order < purchases.Levels.NationOrder.Count ? purchases.Levels.NationOrder[nations.Order] : [], unlockOrder);
        }
        else if (step.Unlock is { } unlock && OrderedItem(purchases.Levels, unlock, unlockOrder) is { } item)
        {
            EquipmentCommands.Grant(c, [(Kinds[unlock.Type], item)]);
        }
        EquipmentCommands.Grant(c, step.Forced);
        Done(c);
    }

    private static List<string> UnlockOrder(CommandContext c)
        => (c.Document["nations"]?["unlockOrder"] as JArray)?.Select(n => n.Type == JTokenType.String ? (string)n! : "").ToList() ?? [];

    /// <summary>
    /// The item at the unlock's place for the nation at its place among the unlocked nations; a nation past them or
    /// without that entry falls back to the first unlocked nation that has it.
    /// </summary>
    internal static string? OrderedItem(LevelRules levels, RankUnlock unlock, IReadOnlyList<string> unlocked)
    {
        var kind = Kinds[unlock.Type];
        string? item = unlock.Nation < unlocked.Count ? levels.OrderedItem(unlocked[unlock.Nation], kind, unlock.Order) : null;
        for (int i = 0; item == null && i < unlocked.Count; i++)
        {
            item = levels.OrderedItem(unlocked[i], kind, unlock.Order);
        }
        return item;
    }

    /// <summary>Each known nation of the list that is not among the unlocked ones opens as new.</summary>
    private static void GrantNations(CommandContext c, IReadOnlyList<string> nations, IReadOnlyList<string> unlocked)
    {
        foreach (var nation in nations.Where(n => c.Backend.Content.Nations.Contains(n) && !unlocked.Contains(n)))
        {
            if (c.Section("nations")["unlocks"] is not JObject unlocks)
            {
                c.Section("nations")["unlocks"] = unlocks = new JObject();
            }
            unlocks[nation] = new JObject { ["pst"] = NewUnlocked };
            Answer(c, "nations")[$"unlocks.{nation}.pst"] = NewUnlocked - Locked;
        }
    }

    /// <summary>
    /// The first change is free, later ones cost the table's price. The name is checked here by the server's own
    /// rule, whatever the client checked; the account's stored nickname changes with the document.
    /// </summary>
    private static void EditNick(CommandContext c)
    {
        if (c.PayloadObject()["nick"] is not JValue { Type: JTokenType.String } value)
        {
            throw Form("\"nick\" must be a text");
        }
        var nick = (string)value!;
        var rule = c.Backend.Content.Economy.Purchases.Nickname;
        if (NickProblem(nick, rule) is { } problem)
        {
            throw Refused($"the nickname is refused: {problem}");
        }
        int edits = c.Document.Value<int?>("nickedit") ?? 0;
        if (edits > 0)
        {
            UpgradeCommands.Charge(c, rule.Price);
        }
        c.Document["nickedit"] = edits + 1;
        c.Answer["nickedit"] = 1;
        c.Backend.Store.SetNick(c.Transaction, c.Account, nick);
        c.Changed = true;
    }

    /// <summary>
    /// Letters and digits of any script, with single spaces, "_", "-" and "." between them; no control or format
    /// characters, no broken surrogates; the length counted in characters as a reader sees them (code points).
    /// </summary>
    internal static string? NickProblem(string nick, NicknameRule rule)
    {
        int length = 0;
        Rune previous = default;
        for (int i = 0; i < nick.Length;)
        {
            if (Rune.DecodeFromUtf16(nick.AsSpan(i), out var rune, out int used) != System.Buffers.OperationStatus.Done)
            {
                return "it holds a broken character";
            }
            bool separator = rune.Value is ' ' or '_' or '-' or '.';
            if (!separator && !Rune.IsLetterOrDigit(rune))
            {
                return $"U+{rune.Value:X4} is not allowed";
            }
            if (rune.Value == ' ' && (length == 0 || previous.Value == ' '))
            {
                return "spaces only between words, one at a time";
            }
            previous = rune;
            length++;
            i += used;
        }
        if (previous.Value == ' ')
        {
            return "spaces only between words, one at a time";
        }
        return length < rule.MinLength || length > rule.MaxLength ? $"it must have {rule.MinLength} to {rule.MaxLength} characters" : null;
    }
}
