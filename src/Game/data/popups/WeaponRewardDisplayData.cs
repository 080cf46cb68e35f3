/*
 * Builds a weapon's reward record from two sources searched with the same item name: the upgrade
 * trees and the display meta objects. The static factory creates the record and Initialize fills
 * it, including the inherited display fields.
 */
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;

namespace Fennick.UI.MainMenu;

/// <summary>A weapon reward: the display values come from the weapon's display meta object, the tier from its upgrade tree.</summary>
public class WeaponRewardDisplayData : RewardDisplayData
{
    public WeaponUpgradeContainer? weapon;

    public void Initialize(WeaponUpgradeContainer[] weapons, MetaObjectContainer displayData, EnumReadData readData, string itemName, ERewardType type)
    {
        // Null slots are skipped and the match is case-sensitive; the first tree with that name
        // wins.
        weapon = System.Array.Find(weapons, w => w != null && string.Equals(w.name, itemName, StringComparison.Ordinal));
        // The name must exist in both sources: unlike the inherited Initialize, this overload has
        // no early return for an unknown item.
        var meta = displayData.Find(itemName)!;
        icon = Value.ReadValue(meta, readData.m_WeaponIcon, nameof(WeaponRewardDisplayData), nameof(icon));
        name = Value.ReadValue<PhraseIdValue, PhraseId>(meta, readData.m_Name, nameof(WeaponRewardDisplayData), nameof(name));
        tier = weapon!.m_Tier;
        count = 1;
        item = meta;
        rewardType = type;
    }

    public static WeaponRewardDisplayData GetWeaponDisplayData(WeaponUpgradeContainer[] weapons, MetaObjectContainer displayData, EnumReadData readData, string name)
    {
        var display = Create<WeaponRewardDisplayData>();
        display.Initialize(weapons, displayData, readData, name, ERewardType.Item);
        return display;
    }
}
