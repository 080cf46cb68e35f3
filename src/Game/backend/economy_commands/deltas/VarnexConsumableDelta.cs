/*
 * Holds the change expected from buying consumables or switching their refill, and compares it
 * with another delta of this class. The constructor records the price and counts, AddRefillUnequip
 * can then add refill entries to the same dictionaries, and Equal checks the currencies before the
 * four dictionaries.
 */
using Engine;
using Fennick.Backend;
using Fennick.Utils;
using Fennick.VarnexData;

namespace Fennick;

/// <summary>A currency change plus consumable counts and refill choices, one dictionary per consumable kind.</summary>
public sealed class VarnexConsumableDelta : VarnexCostDelta
{
    public Dictionary<string, long>? ammo;
    public Dictionary<string, long>? meds;
    public Dictionary<string, long>? camo;
    public Dictionary<string, long>? mre;

    public VarnexConsumableDelta()
    {
    }

    /// <summary>The price, then "name.cnt" and "name.pcnt" = the count bought.</summary>
    public VarnexConsumableDelta(Tuple<ECurrencyType, long>? cost, EConsumableType type, string itemName, long count)
        : base(cost)
    {
        // For a kind without a dictionary the delta holds the price alone.
        var dictionary = GetDictionary(type);
        if (dictionary != null)
        {
            // Buying 5 stores 5 under both keys; the base constructor has already stored the price
            // negated.
            Common.AddItemToDictionary(dictionary, Key(itemName, VarnexBase.s_Cnt), count);
            Common.AddItemToDictionary(dictionary, Key(itemName, VarnexBase.s_Pcnt), count);
        }
    }

    public Dictionary<string, long>? GetDictionary(EConsumableType type) => ConsumableDictionaries.Get(type, ref ammo, ref meds, ref camo, ref mre);

    /// <summary>"name.auto" = the complement of the refill choice (None gives 0); each consumable is added once.</summary>
    public void AddRefillUnequip(EConsumableType type, string itemName, ESelectedRefill refill)
    {
        var dictionary = GetDictionary(type);
        // The complement turns -1 into 0, 0 into -1 and 1 into -2. TryAdd keeps the first value
        // when the key is already there; a kind without a dictionary is skipped without a log
        // line.
        if (dictionary != null && !dictionary.TryAdd(Key(itemName, VarnexBase.s_Auto), ~(long)refill))
        {
            Log.Write(LogLevel.Error, VarnexCostDelta.CostLogChannel,
                $"{nameof(VarnexConsumableDelta)}::{nameof(AddRefillUnequip)} the refill of {itemName} was already added");
        }
    }

    public override bool Equal(VarnexDelta? data)
        => data?.GetType() == typeof(VarnexConsumableDelta) && data is VarnexConsumableDelta other
            && CostEqual(other) && ConsumableDictionaries.Equal(ammo, meds, camo, mre, other.ammo, other.meds, other.camo, other.mre);

    private static string Key(string itemName, string part) => string.Concat(itemName, ".", part);
}
