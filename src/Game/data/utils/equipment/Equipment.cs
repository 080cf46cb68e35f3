/*
 * Builds content keys by joining short name parts and ids with underscores. The public enums
 * choose the parts: their numbers index the private string tables, and the key methods pass the
 * result to the Format overloads, which write in the invariant culture. The class keeps no
 * changing state, so the same arguments give the same key.
 */
using System.Globalization;

namespace Fennick.Utils;

/// <summary>
/// Content keys of character models and camouflage materials. The keys are a contract with the content
/// catalogue: change a format here and the catalogue entries must change with it.
/// </summary>
public static class Equipment
{
    public enum EPovType
    {
        First = 0,
        Third = 1,
    }

    /// <summary>
    /// The numbers are positions in s_ItemString, so a new member needs its letter at the same
    /// index there.
    /// </summary>
    public enum EItemType
    {
        weapons = 0,
        helmets = 1,
        armor = 2,
        binoculars = 3,
        nations = 4,
        crest = 5,
    }

    public enum EConstants
    {
        Shirt = 0,
        Gloves = 1,
        Hands = 2,
        Fingers = 3,
        Cloak = 4,
        Outfit = 5,
    }

    /// <summary>
    /// This table is indexed by EPovType, and the next two by EItemType and EConstants. Reordering
    /// entries changes the keys, and an enum value without an entry throws
    /// IndexOutOfRangeException.
    /// </summary>
    private static readonly string[] s_PovString = { "1st", "3rd" };
    private static readonly string[] s_ItemString = { "w", "h", "a", "b", "n", "c" };
    private static readonly string[] s_ConstantString = { "Shirt", "Gloves", "Hands", "Fingers", "Cloak", "Outfit" };
    private const string s_CamoString = "Ghillie";

    /// <summary>The material colour property that tints camouflage and equipment.</summary>
    public const string s_TintProperyName = "Tint";

    private const string s_TwoPartFormat = "{0}_{1}";
    private const string s_ThreePartFormat = "{0}_{1}_{2}";
    private const string s_FourPartFormat = "{0}_{1}_{2}_{3}";

    /// <summary>
    /// Third, helmets and 12 give "3rd_h_12".
    /// </summary>
    public static string GetItemAddress(EPovType pov, EItemType item, int itemId) =>
        Format(s_ThreePartFormat, s_PovString[(int)pov], s_ItemString[(int)item], itemId);

    /// <summary>
    /// Appends to a finished key: "3rd_h_12" becomes "3rd_h_12_Ghillie".
    /// </summary>
    public static string AddCamoConst(string address) => Format(s_TwoPartFormat, address, s_CamoString);

    public static string GetHelmetAddress(int camoVariant, string nationId, int helmetId) =>
        Format(s_FourPartFormat, s_PovString[(int)EPovType.Third], camoVariant, nationId, helmetId);

    /// <summary>
    /// Same layout as GetHelmetAddress but with a free point of view; for Third both give the same
    /// key from the same ids.
    /// </summary>
    public static string GetItemAddress(EPovType pov, int camoId, string nationId, int helmetId) =>
        Format(s_FourPartFormat, s_PovString[(int)pov], camoId, nationId, helmetId);

    /// <summary>
    /// The part name comes last here: camouflage 2 and nation "xx" give "3rd_2_xx_Cloak".
    /// </summary>
    public static string GetCloakAddress(int camoId, string nationId) =>
        Format(s_FourPartFormat, s_PovString[(int)EPovType.Third], camoId, nationId, s_ConstantString[(int)EConstants.Cloak]);

    /// <summary>
    /// The second slot holds the location type, where the cloak key has the camouflage id.
    /// </summary>
    public static string GetOutfitAddress(int locationTypeId, string nationId) =>
        Format(s_FourPartFormat, s_PovString[(int)EPovType.Third], locationTypeId, nationId, s_ConstantString[(int)EConstants.Outfit]);

    /// <summary>
    /// Keyed by weapon, unlike gloves, shirt and fingers, which take a camouflage id: weapon 7
    /// gives "Hands_7".
    /// </summary>
    public static string GetHandsAddress(int weaponId) => Format(s_TwoPartFormat, s_ConstantString[(int)EConstants.Hands], weaponId);

    public static string GetGlovesAddress(int camoId) => Format(s_TwoPartFormat, s_ConstantString[(int)EConstants.Gloves], camoId);

    public static string GetShirtAddress(int camoId) => Format(s_TwoPartFormat, s_ConstantString[(int)EConstants.Shirt], camoId);

    public static string GetFingersAddress(int camoId) => Format(s_TwoPartFormat, s_ConstantString[(int)EConstants.Fingers], camoId);

    // Keys must not depend on the player's culture (a minus sign or digits of another script would miss the catalogue).
    private static string Format(string format, object a, object b) =>
        string.Format(CultureInfo.InvariantCulture, format, a, b);

    private static string Format(string format, object a, object b, object c) =>
        string.Format(CultureInfo.InvariantCulture, format, a, b, c);

    private static string Format(string format, object a, object b, object c, object d) =>
        string.Format(CultureInfo.InvariantCulture, format, a, b, c, d);
}
