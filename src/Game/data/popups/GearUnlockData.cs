/*
 * Carries an unlocked item or weapon to its popup; the two flags test separate fields for null, so
 * neither excludes the other.
 */
using Fennick.VarnexData;

namespace Fennick.UI.MainMenu;

[Serializable]
public class GearUnlockData : PopupData
{
    public RewardDisplayData? itemReward;
    public WeaponRewardDisplayData? weaponReward;
    public EItemType itemType;

    public GearUnlockData(string id) : base(id, EPopupType.GearUnlock) { }

    public bool isWeapon => weaponReward != null;

    public bool isItem => itemReward != null;
}
