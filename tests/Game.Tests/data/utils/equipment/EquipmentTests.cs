/*
 * Fixes the text of the asset keys that Equipment builds for items, helmets, cloaks, outfits and
 * hands. A key joins its parts with underscores, and for worn items it starts with the point of
 * view, 1st or 3rd. Keys pairs each built key with its expected name, and a separate test shows
 * that the numbers inside a key do not follow the current culture.
 */
using System.Globalization;
using Fennick.Utils;
using static Fennick.Utils.Equipment;

namespace Game.Tests.Data.Utils;

public sealed class EquipmentTests
{
    /// <summary>
    /// An item type is shortened to its first letter, so First, weapons and 107 give 1st_w_107. The
    /// helmet, cloak and outfit helpers take no point of view and use 3rd, and UNKNOWN_ITEM is
    /// written as 0.
    /// </summary>
    public static TheoryData<string, string> Keys => new()
    {
        { AddCamoConst(GetItemAddress(EPovType.Third, EItemType.helmets, 4)), "3rd_h_4_Ghillie" },
        { GetItemAddress(EPovType.First, EItemType.weapons, 107), "1st_w_107" },
        { GetItemAddress(EPovType.Third, EItemType.weapons, 12), "3rd_w_12" },
        { GetItemAddress(EPovType.Third, EItemType.armor, 3), "3rd_a_3" },
        { GetItemAddress(EPovType.Third, EItemType.binoculars, 1), "3rd_b_1" },
        { GetItemAddress(EPovType.Third, EItemType.nations, 2), "3rd_n_2" },
        { GetItemAddress(EPovType.First, EItemType.crest, 9), "1st_c_9" },
        { GetHelmetAddress(2, "X", 4), "3rd_2_X_4" },
        { GetItemAddress(EPovType.First, 2, "X", 4), "1st_2_X_4" },
        { GetCloakAddress(1, "X"), "3rd_1_X_Cloak" },
        { GetCloakAddress(0, "X"), "3rd_0_X_Cloak" },
        { GetOutfitAddress(3, "X"), "3rd_3_X_Outfit" },
        { GetHandsAddress(12), "Hands_12" },
        { GetGlovesAddress(2), "Gloves_2" },
        { GetShirtAddress(2), "Shirt_2" },
        { GetFingersAddress(2), "Fingers_2" },
        { GetHandsAddress(Common.UNKNOWN_ITEM), "Hands_0" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void KeysMatchTheCatalogueNames(string key, string expected)
    {
        Assert.Equal(expected, key);
    }

    [Fact]
    public void KeysDoNotDependOnTheCulture()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // GetCultureInfo returns a read-only instance, so it must be cloned before its
            // negative sign can be changed.
            var culture = (CultureInfo)CultureInfo.GetCultureInfo("en-US").Clone();
            culture.NumberFormat.NegativeSign = "~";
            CultureInfo.CurrentCulture = culture;
            // Formatting with the current culture would give 3rd_~1_X_Cloak here.
            Assert.Equal("3rd_-1_X_Cloak", GetCloakAddress(-1, "X"));
        }
        finally
        {
            // Restored even when the assertion fails, so later code does not run with the altered
            // culture.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void TintPropertyName() => Assert.Equal("Tint", s_TintProperyName);
}
