/*
 * Holds the tier step expected for one consumable and compares it with another delta of this
 * class; the constructor fills the dictionary of the given kind and leaves the others null.
 */
using Fennick.Backend;
using Fennick.Utils;
using Fennick.VarnexData;

namespace Fennick;

/// <summary>One consumable's tier step, "name.tier" = 1; no currencies.</summary>
public sealed class VarnexConsumableTierupDelta : VarnexDelta
{
    public Dictionary<string, long>? ammo;
    public Dictionary<string, long>? meds;
    public Dictionary<string, long>? camo;
    public Dictionary<string, long>? mre;

    /// <summary>
    /// Json.NET picks this constructor when reading, so the dictionaries then come from the text
    /// alone.
    /// </summary>
    public VarnexConsumableTierupDelta()
    {
    }

    public VarnexConsumableTierupDelta(string itemName, EConsumableType type)
    {
        var dictionary = ConsumableDictionaries.Get(type, ref ammo, ref meds, ref camo, ref mre);
        if (dictionary != null)
        {
            Common.AddItemToDictionary(dictionary, string.Concat(itemName, ".", VarnexBase.s_Tier), 1L);
        }
    }

    /// <summary>
    /// The exact type is required, and a null delta is never equal.
    /// </summary>
    public override bool Equal(VarnexDelta? data)
        => data?.GetType() == typeof(VarnexConsumableTierupDelta) && data is VarnexConsumableTierupDelta other
            && ConsumableDictionaries.Equal(ammo, meds, camo, mre, other.ammo, other.meds, other.camo, other.mre);
}
