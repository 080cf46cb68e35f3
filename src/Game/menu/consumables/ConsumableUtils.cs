using Engine;
using Fennick.Configs;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.Consumable;

/// <summary>The purchase command and the tier-up recheck that the preview and the refill reset share.</summary>
public static class ConsumableUtils
{
    /// <summary>A live-event consumable is bought through its event's command; the delta goes with either.</summary>
    public static void SendPurchaseConsumableCommand(ConsumableData save, VarnexConsumableDelta delta, ELiveOpType liveopType, int option)
    {
        ArgumentNullException.ThrowIfNull(save);
        if (liveopType != ELiveOpType.None)
        {
            VarnexPurchaseLiveopConsumable.Send(new VarnexPurchaseLiveopConsumable.RequestData(save.id, option, save.type, true, liveopType), delta);
            return;
        }
        VarnexPurchaseConsumable.Send(new VarnexPurchaseConsumable.RequestData(save.id, option, save.type, true), delta);
    }

    /// <summary>
    /// Sets the tier-up flag from the next tier's need; once due, a selected refill is dropped without a command of
    /// its own: the given delta carries the change, and without one nothing is sent.
    /// </summary>
    public static void RecheckConsumableTierup(ConsumableData consumable, VarnexConsumableDelta? delta, BoolEvent? preventRefillSend, MetaContainer? meta, EnumValue requiredEnum)
    {
        ArgumentNullException.ThrowIfNull(consumable);
        var row = GetTierMeta(meta, consumable.m_Tier.value + 1);
        if (row == null || !TryGetValueFromTierMeta(row, requiredEnum, out long required))
            return;
        bool available = consumable.m_PurchasedCount.value >= required;
        consumable.m_TierupAvailable.SetUniqueValue(available);
        if (!available || !consumable.IsRefillEnabled())
            return;
        delta?.AddRefillUnequip(consumable.type, consumable.id, consumable.m_Refill.value);
        preventRefillSend?.SetValue(true);
        consumable.m_Refill.value = ESelectedRefill.None;
        preventRefillSend?.SetValue(false);
    }

    /// <summary>Row <paramref name="tier"/> of a tier list; none past the last row or for a row of another kind.</summary>
    public static EnumLinkedContainer? GetTierMeta(MetaContainer? meta, int tier)
        => meta != null && tier >= 0 && tier < meta.lenght ? meta[tier] as EnumLinkedContainer : null;

    /// <summary>False and 0 without a row; a row lacking the long value is logged and answers false too.</summary>
    public static bool TryGetValueFromTierMeta(EnumLinkedContainer? meta, EnumValue requiredEnum, out long result)
    {
        result = 0;
        if (meta == null)
            return false;
        if (meta.Get(requiredEnum) is not LongValue value)
        {
            Log.Error($"ConsumableUtils::TryGetValueFromTierMeta tier row {meta.name} holds no long value for the tier's need");
            return false;
        }
        result = value.value;
        return true;
    }

    /// <summary>The entry of a type's player list at the position of its configuration, or none (logged) when the list is short.</summary>
    public static ConsumableData? Partner(List<ConsumableData>? entries, int index, string owner, EConsumableType type)
    {
        if (entries != null && index >= 0 && index < entries.Count)
            return entries[index];
        Log.Error($"{owner} the {type} configuration entry {index} has no player entry; skipped");
        return null;
    }

    /// <summary>The first entry with that id, or none.</summary>
    public static ConsumableData? Find(ConsumableStates? states, string id)
        => states?.data?.FirstOrDefault(e => e != null && string.Equals(e.id, id, StringComparison.Ordinal));

    /// <summary>Milliseconds since the epoch, from the game's clock when it has one.</summary>
    public static long Now() => Utils.Time.HasClockSource ? Utils.Time.GetCurrentTimeMillis() : DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
