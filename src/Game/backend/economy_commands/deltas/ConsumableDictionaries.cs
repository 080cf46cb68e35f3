/*
 * Selects and compares dictionaries by consumable kind for the delta classes that own the fields;
 * nothing is kept here.
 */
using Fennick.Utils;
using Fennick.VarnexData;

namespace Fennick;

/// <summary>The four consumable dictionaries that two delta classes carry, chosen and compared one way.</summary>
internal static class ConsumableDictionaries
{
    /// <summary>
    /// The fields come by ref so that a dictionary made on first use lands in the calling delta.
    /// Asking for meds touches that field alone; a kind outside the four returns null, which
    /// callers must check.
    /// </summary>
    public static Dictionary<string, long>? Get(EConsumableType type, ref Dictionary<string, long>? ammo, ref Dictionary<string, long>? meds,
        ref Dictionary<string, long>? camo, ref Dictionary<string, long>? mre) => type switch
    {
        EConsumableType.ammo => Common.InitializeDictionary(ref ammo),
        EConsumableType.meds => Common.InitializeDictionary(ref meds),
        EConsumableType.camo => Common.InitializeDictionary(ref camo),
        EConsumableType.mre => Common.InitializeDictionary(ref mre),
        _ => null,
    };

    /// <summary>
    /// Arguments pair up by position, so both sides must pass the kinds in the same order.
    /// </summary>
    public static bool Equal(Dictionary<string, long>? ammo, Dictionary<string, long>? meds, Dictionary<string, long>? camo, Dictionary<string, long>? mre,
        Dictionary<string, long>? otherAmmo, Dictionary<string, long>? otherMeds, Dictionary<string, long>? otherCamo, Dictionary<string, long>? otherMre)
        => Common.EqualDictionaries(ammo, otherAmmo)
            && Common.EqualDictionaries(meds, otherMeds)
            && Common.EqualDictionaries(camo, otherCamo)
            && Common.EqualDictionaries(mre, otherMre);
}
