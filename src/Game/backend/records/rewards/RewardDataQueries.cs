/*
 * Compares, fills and reads the currencies and grant maps of RewardData. Item and consumable keys
 * hold the name before the first dot, while nation keys hold it as the second part, so each form
 * has its own parser. AddItemReward writes the item and nation formats that the Get methods read
 * back. GetAllCurrency and GetAllItems gather several kinds at once, while GetCurrency, GetItem
 * and GetConsumable stop at the first one present in a fixed order. The Get methods differ in how
 * they treat an empty map, so check the bool and the names separately.
 */
using System.Globalization;
using Fennick.Configs.Items;
using Fennick.Utils;

namespace Fennick.VarnexData;

public partial class RewardData
{
    /// <summary>Same currencies and same consumable, item, nation and crest maps; roles, offer and box data are not compared.</summary>
    public bool Equal(RewardData? other)
    {
        if (other == null)
        {
            return false;
        }
        // Nullable comparison: null equals only null, so an absent currency and a granted 0 make
        // the rewards differ.
        return gold == other.gold
            && diamond == other.diamond
            && talentLvl == other.talentLvl
            && traitPoint == other.traitPoint
            && recon == other.recon
            && pmp == other.pmp
            && smen == other.smen
            && Common.EqualDictionaries(camo, other.camo)
            && Common.EqualDictionaries(mre, other.mre)
            && Common.EqualDictionaries(ammo, other.ammo)
            && Common.EqualDictionaries(meds, other.meds)
            && Common.EqualDictionaries(armor, other.armor)
            && Common.EqualDictionaries(helmets, other.helmets)
            && Common.EqualDictionaries(binoculars, other.binoculars)
            && Common.EqualDictionaries(weapons, other.weapons)
            && Common.EqualDictionaries(nations, other.nations)
            && Common.EqualDictionaries(crest, other.crest);
    }

    /// <summary>Adds an item grant in the backend's key format; false for a kind without items or a key already granted.</summary>
    public bool AddItemReward(EItemType type, string name, EPurchaseState state)
    {
        string format;
        switch (type)
        {
            case EItemType.weapons:
            case EItemType.helmets:
            case EItemType.armor:
            case EItemType.binoculars:
            case EItemType.roles:
                format = s_ItemRewardFormat;
                break;
            case EItemType.nations:
                format = s_NationRewardFormat;
                break;
            // Crest and undefined kinds leave before any map is created, so a refused call changes
            // nothing.
            default:
                return false;
        }
        // A reference to the field itself, so the dictionary created on the next line is stored in
        // the reward and not just in a local variable.
        ref Dictionary<string, int>? map = ref ItemMap(type);
        map ??= new Dictionary<string, int>();
        string key = string.Format(CultureInfo.InvariantCulture, format, name);
        // Purchased (2) is stored as 1 and Unlocked (1) as 2. TryAdd keeps the first grant of a
        // key, so a second call with another state returns false and leaves the stored value.
        return map.TryAdd(key, 3 - (int)state);
    }

    /// <summary>
    /// Returns the field by reference so the caller can fill in a missing map. Every kind outside
    /// the five item cases falls through to nations, so the kind must be checked first, as
    /// AddItemReward does.
    /// </summary>
    private ref Dictionary<string, int>? ItemMap(EItemType type)
    {
        switch (type)
        {
            case EItemType.weapons: return ref weapons;
            case EItemType.helmets: return ref helmets;
            case EItemType.armor: return ref armor;
            case EItemType.binoculars: return ref binoculars;
            case EItemType.roles: return ref roles;
            default: return ref nations;
        }
    }

    /// <summary>
    /// Lists the names in the map's enumeration order. An empty map counts as missing here, giving
    /// false and null, unlike in GetSingleItem. Keys that share the part before the first dot give
    /// repeated names.
    /// </summary>
    public static bool GetItems(Dictionary<string, int>? map, out string[]? names)
    {
        if (map == null || map.Count == 0)
        {
            names = null;
            return false;
        }
        names = new string[map.Count];
        int i = 0;
        foreach (string key in map.Keys)
        {
            names[i++] = BeforeFirstDot(key);
        }
        return true;
    }

    /// <summary>
    /// Covers armor, helmets, binoculars, weapons and roles; nations and crests have to be read
    /// separately. A kind with a null or empty map gets no entry, so a false result comes with an
    /// empty dictionary, not null.
    /// </summary>
    public bool GetAllItems(out Dictionary<EItemType, string[]> items)
    {
        items = new Dictionary<EItemType, string[]>();
        AddItems(items, armor, EItemType.armor);
        AddItems(items, helmets, EItemType.helmets);
        AddItems(items, binoculars, EItemType.binoculars);
        AddItems(items, weapons, EItemType.weapons);
        AddItems(items, roles, EItemType.roles);
        return items.Count > 0;
    }

    private static void AddItems(Dictionary<EItemType, string[]> items, Dictionary<string, int>? map, EItemType type)
    {
        if (GetItems(map, out string[]? names))
        {
            // The names are non-null whenever GetItems returns true, which the null-forgiving mark
            // relies on.
            items.Add(type, names!);
        }
    }

    /// <summary>
    /// An absent currency and a granted 0 both give amount 0; only the returned bool tells them
    /// apart.
    /// </summary>
    public static bool GetSingleCurrency(long? value, out long amount)
    {
        amount = value ?? 0;
        return value.HasValue;
    }

    public bool GetAllCurrency(out Dictionary<ECurrencyType, long> currencies)
    {
        currencies = new Dictionary<ECurrencyType, long>();
        foreach ((long? value, ECurrencyType type) in Currencies())
        {
            if (GetSingleCurrency(value, out long amount))
            {
                // A granted 0 is listed too. Add throws on a repeated key, so Currencies must name
                // each type once.
                currencies.Add(type, amount);
            }
        }
        return currencies.Count > 0;
    }

    /// <summary>The first currency granted, in the order gold, diamond, talent level, trait points, recon, pumpkin, snowmen.</summary>
    public bool GetCurrency(out ECurrencyType type, out long amount)
    {
        foreach ((long? value, ECurrencyType currency) in Currencies())
        {
            if (value.HasValue)
            {
                type = currency;
                amount = value.Value;
                return true;
            }
        }
        // Gold and 0 only fill the out parameters here; the false result is what says that no
        // currency was granted.
        type = ECurrencyType.Gold;
        amount = 0;
        return false;
    }

    /// <summary>
    /// The order decides which currency GetCurrency reports when several are granted. A new
    /// currency field must be listed here, or both GetCurrency and GetAllCurrency will miss it.
    /// </summary>
    private (long?, ECurrencyType)[] Currencies() =>
    [
        (gold, ECurrencyType.Gold),
        (diamond, ECurrencyType.Diamond),
        (talentLvl, ECurrencyType.TalentLvl),
        (traitPoint, ECurrencyType.TraitPoint),
        (recon, ECurrencyType.Recon),
        (pmp, ECurrencyType.Pumpkin),
        (smen, ECurrencyType.Snowmen),
    ];

    /// <summary>The nation name of a nation key ("unlocks.{name}.pst"); empty when the key has no such part.</summary>
    public static string GetNation(string key)
    {
        // "unlocks.USA.pst" splits into "unlocks", "USA" and "pst", and index 1 gives "USA". A key
        // without a dot has one part and gives the empty string.
        string[] parts = key.Split('.');
        return parts.Length > s_NationKey ? parts[s_NationKey] : string.Empty;
    }

    /// <summary>Names of the nations granted as unlocked (value 1).</summary>
    public bool GetNations(out string[]? names)
    {
        if (nations == null || nations.Count == 0)
        {
            names = null;
            return false;
        }
        var found = new List<string>(nations.Count);
        foreach (KeyValuePair<string, int> entry in nations)
        {
            // AddItemReward writes 1 for Purchased, as 3 - 2; entries with another value are
            // skipped.
            if (entry.Value != 1)
            {
                continue;
            }
            string nation = GetNation(entry.Key);
            if (nation.Length > 0)
            {
                found.Add(nation);
            }
        }
        names = found.ToArray();
        // True means the map had entries, not that one passed the filter, so names can be an empty
        // array.
        return true;
    }

    /// <summary>The name of the map's last key; true whenever the map is present, also when empty.</summary>
    public static bool GetSingleItem(Dictionary<string, int>? map, out string name)
    {
        name = string.Empty;
        if (map == null)
        {
            return false;
        }
        // Each pass overwrites the name, so the last key enumerated wins. Dictionary promises no
        // order, so the result is only predictable for a map with one entry.
        foreach (string key in map.Keys)
        {
            name = BeforeFirstDot(key);
        }
        return true;
    }

    /// <summary>The item of the first present map among weapons, helmets, armor and binoculars.</summary>
    public bool GetItem(out EItemType type, out string name)
    {
        (Dictionary<string, int>? map, EItemType kind)[] maps =
        [
            (weapons, EItemType.weapons),
            (helmets, EItemType.helmets),
            (armor, EItemType.armor),
            (binoculars, EItemType.binoculars),
        ];
        foreach ((Dictionary<string, int>? map, EItemType kind) in maps)
        {
            // Presence decides, not content: an empty weapons map ends the search with true and an
            // empty name, even when helmets has an entry.
            if (map != null)
            {
                type = kind;
                return GetSingleItem(map, out name);
            }
        }
        type = EItemType.weapons;
        name = string.Empty;
        return false;
    }

    /// <summary>
    /// Reads the map's last enumerated entry, as GetSingleItem does. A null map gives false; an
    /// empty one gives true with an empty name and count -1, so test the count before using it.
    /// </summary>
    public static bool GetSingleConsumable(Dictionary<string, int>? map, out string name, out int count)
    {
        name = string.Empty;
        count = -1;
        if (map == null)
        {
            return false;
        }
        foreach (KeyValuePair<string, int> entry in map)
        {
            try
            {
                name = BeforeFirstDot(entry.Key);
                count = entry.Value;
            }
            catch (Exception e)
            {
                Engine.Log.Error(string.Format(CultureInfo.InvariantCulture, s_Error, nameof(GetSingleConsumable), e.Message, e.StackTrace));
            }
        }
        return true;
    }

    /// <summary>The consumable of the first present map among camo, ammo, mre and meds.</summary>
    public bool GetConsumable(out EConsumableType type, out string name, out int count)
    {
        (Dictionary<string, int>? map, EConsumableType kind)[] maps =
        [
            (camo, EConsumableType.camo),
            (ammo, EConsumableType.ammo),
            (mre, EConsumableType.mre),
            (meds, EConsumableType.meds),
        ];
        foreach ((Dictionary<string, int>? map, EConsumableType kind) in maps)
        {
            // As in GetItem, a present but empty map ends the search: an empty camo map hides a
            // filled ammo map.
            if (map != null)
            {
                type = kind;
                return GetSingleConsumable(map, out name, out count);
            }
        }
        type = EConsumableType.camo;
        name = string.Empty;
        count = -1;
        return false;
    }

    /// <summary>
    /// "helmet.pst" gives "helmet", a key without a dot is returned whole, and a key that starts
    /// with a dot gives the empty string.
    /// </summary>
    private static string BeforeFirstDot(string key)
    {
        int dot = key.IndexOf('.');
        return dot < 0 ? key : key.Substring(0, dot);
    }
}
