using System.Globalization;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server.Economy;

namespace Varnex.Local.Server.Commands;

/// <summary>
/// Upgrades of an owned item's option by the economy table: start a timed delivery, buy a level at once, or claim a
/// delivery that is due or paid off. The option's state lives at document[kind][item][slot][option] = { lvl, delivery }.
/// </summary>
internal static class UpgradeCommands
{
    /// <summary>How far the request's clock may be from ours.</summary>
    public const long ClockToleranceMillis = 5 * 60_000;

    // Document sections by item kind number; nations, crests and roles have no upgrades.
    private static readonly string?[] s_Kinds = ["weapons", "helmets", "armor", "binoculars", null, null, null];

    // The tracked count of a delivery finished early, by item kind number.
    private static readonly int[] s_InstantDeliveryEvents = [8, 9, 10, 11];

    // The bonus type of each item kind's shorter deliveries.
    private static readonly int[] s_DeliveryBonusTypes = [2, 3, 4, 5];

    public static void Register(CommandTable table)
    {
        table.AddNamed("upgrade", Upgrade);
        table.AddNamed("instantupgrade", InstantUpgrade);
        table.AddNamed("deliveryupgrade", DeliveryUpgrade);
    }

    private static void Upgrade(CommandContext c)
    {
        var target = Target.Read(c);
        target.RequireNoDelivery("upgrade");
        var level = target.NextLevel();
        long duration = level.DeliveryMillis - BonusCompensation(level.DeliveryMillis, DeliveryBonus(c, target.KindNumber));
        long end = target.Now + duration;
        Charge(c, level.Price);
        target.State["lvl"] = target.Level + 1;
        target.State["delivery"] = end;
        target.Answer(s => { s[target.Key("lvl")] = 1; s[target.Key("delivery")] = end; });
        Done(c, null);
    }

    private static void InstantUpgrade(CommandContext c)
    {
        var target = Target.Read(c);
        target.RequireNoDelivery("instantupgrade");
        var level = target.NextLevel();
        Charge(c, level.Instant);
        target.State["lvl"] = target.Level + 1;
        target.Answer(s => s[target.Key("lvl")] = 1);
        Done(c, null);
    }

    private static void DeliveryUpgrade(CommandContext c)
    {
        var target = Target.Read(c);
        if (target.Delivery == 0)
        {
            throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, $"{target.Name} has no delivery on {target.Slot}.{target.Option}");
        }
        int? tracked = null;
        if (target.Now >= target.Delivery)
        {
            // The request's clock says the delivery is due: a claim that pays nothing, so it must be due on ours as well.
            if (c.Now < target.Delivery)
            {
                throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, $"the delivery of {target.Name} {target.Slot}.{target.Option} ends in {target.Delivery - c.Now} ms");
            }
        }
        // Never earlier than our clock: a request clock ahead of ours must not make the finish cheaper.
        else if (target.Delivery - Math.Min(target.Now, c.Now) is var left and > 0)
        {
            var finish = target.Item.Finish
                ?? throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, $"the delivery of {target.Name} cannot be finished early");
            Charge(c, new Price([(finish.Currency, finish.Cost(left))]));
            tracked = s_InstantDeliveryEvents[target.KindNumber];
        }
        target.State["delivery"] = 0L;
        target.Answer(s => s[target.Key("delivery")] = 0L);
        Done(c, tracked);
    }

    /// <summary>Takes every amount of the price from the document; short of any of them, nothing is taken.</summary>
    internal static void Charge(CommandContext c, Price price)
    {
        foreach (var (currency, amount) in price.Amounts)
        {
            if ((c.Document.Value<long?>(currency) ?? 0) < amount)
            {
                throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, $"{amount} {currency} needed, the player has {c.Document.Value<long?>(currency) ?? 0}");
            }
        }
        foreach (var (currency, amount) in price.Amounts)
        {
            c.Document[currency] = (c.Document.Value<long?>(currency) ?? 0) - amount;
            c.Answer[currency] = (c.Answer.Value<long?>(currency) ?? 0) - amount;
        }
    }

    private static void Done(CommandContext c, int? trackedEvent)
    {
        var achievements = new JObject();
        if (trackedEvent is { } id)
        {
            var key = id.ToString(CultureInfo.InvariantCulture);
            var achvs = c.Section("achvs");
            if (achvs["track"] is not JObject track)
            {
                achvs["track"] = track = new JObject();
            }
            track[key] = (track.Value<long?>(key) ?? 0) + 1;
            achievements[key] = 1;
        }
        c.Answer["achvs"] = achievements;
        c.Changed = true;
    }

    private static double DeliveryBonus(CommandContext c, int kindNumber)
        => c.Backend.Content.Config["bonuses"]?[s_DeliveryBonusTypes[kindNumber].ToString(CultureInfo.InvariantCulture)]?.Value<double?>() ?? 0;

    /// <summary>The client's rule: the bonus in thousandths (halves to even) times the whole seconds of the delivery.</summary>
    private static long BonusCompensation(long baseMillis, double bonus)
        => (long)Math.Round(bonus * 1000, MidpointRounding.ToEven) * (baseMillis / 1000);

    /// <summary>The item option a request names, checked against the payload's form, the table and the document.</summary>
    private sealed class Target
    {
        public required string Kind { get; init; }
        public required int KindNumber { get; init; }
        public required string Name { get; init; }
        public required int Slot { get; init; }
        public required string Option { get; init; }
        public required long Now { get; init; }
        public required ItemEconomy Item { get; init; }
        public required UpgradeLevel[] Levels { get; init; }
        public required JObject State { get; init; }
        public required CommandContext Context { get; init; }

        public int Level => State.Value<int?>("lvl") ?? 0;

        public long Delivery => State.Value<long?>("delivery") ?? 0;

        public string Key(string part) => string.Join('.', Name, Slot.ToString(CultureInfo.InvariantCulture), Option, part);

        public static Target Read(CommandContext c)
        {
            var p = c.PayloadObject();
            int type = Integer(p, "type");
            int slot = Integer(p, "upgrade");
            long now = p["now"] is JValue { Type: JTokenType.Integer } n ? n.Value<long>() : throw Form("\"now\" must be a time in milliseconds");
            var option = Text(p, "path");
            var name = Text(p, "id");
            if (type < 0 || type >= s_Kinds.Length)
            {
                throw Form($"there is no item kind {type}");
            }
            if (Math.Abs(now - c.Now) > ClockToleranceMillis)
            {
                throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, $"the request's time {now} is too far from the server's {c.Now}");
            }
            var kind = s_Kinds[type] ?? throw new CommandFailure(ErrorCodes.ObjectIdNotValid, $"items of kind {type} have no upgrades");
            var item = c.Backend.Content.Economy.FindItem(kind, name)
                ?? throw new CommandFailure(ErrorCodes.ObjectIdNotValid, $"there is no {kind} item {name} with upgrades");
            var levels = item.Levels(slot, option)
                ?? throw new CommandFailure(ErrorCodes.ObjectIdNotValid, $"{name} has no upgrade {slot}.{option}");
            // Purchased 2 or newly purchased 4.
            if (c.Document[kind]?[name] is not JObject owned || owned.Value<int?>("pst") is not (2 or 4))
            {
                throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, $"the player does not own {name}");
            }
            var slotKey = slot.ToString(CultureInfo.InvariantCulture);
            // Set only when made: a token already in the tree would be stored as a copy.
            if (owned[slotKey] is not JObject slotState)
            {
                owned[slotKey] = slotState = new JObject();
            }
            if (slotState[option] is not JObject state)
            {
                slotState[option] = state = new JObject();
            }
            return new Target
            {
                Kind = kind, KindNumber = type, Name = name, Slot = slot, Option = option, Now = now,
                Item = item, Levels = levels, State = state, Context = c,
            };
        }

        public void RequireNoDelivery(string command)
        {
            if (Delivery != 0)
            {
                throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, $"\"{command}\": {Name} {Slot}.{Option} has a delivery to claim first");
            }
        }

        public UpgradeLevel NextLevel()
            => Level >= 0 && Level < Levels.Length
                ? Levels[Level]
                : throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, $"{Name} {Slot}.{Option} is at its highest level");

        /// <summary>Writes the option's entries into the item kind's dictionary of the answer.</summary>
        public void Answer(Action<JObject> fill)
        {
            if (Context.Answer[Kind] is not JObject section)
            {
                Context.Answer[Kind] = section = new JObject();
            }
            fill(section);
        }

        private static int Integer(JObject p, string key)
            => p[key] is JValue { Type: JTokenType.Integer } v && v.Value<long>() is >= int.MinValue and <= int.MaxValue
                ? v.Value<int>()
                : throw Form($"\"{key}\" must be a whole number");

        private static string Text(JObject p, string key)
            => p[key] is JValue { Type: JTokenType.String } v && !string.IsNullOrEmpty((string?)v) ? (string)v! : throw Form($"\"{key}\" must be a text");

        private static CommandFailure Form(string reason) => new(ErrorCodes.JsonValidationFailed, reason);
    }
}
