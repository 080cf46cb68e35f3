/*
 * Numbers the bonus kinds explicitly from 0 to 11; a new kind needs an unused number so that
 * existing values keep their meaning.
 */
namespace Fennick.VarnexData;

public enum EBonusTypes
{
    Victory = 0,
    Rankpoints = 1,
    RifleUpgradeDeliveryTime = 2,
    HelmetUpgradeDeliveryTime = 3,
    ArmorUpgradeDeliveryTime = 4,
    BinocularsUpgradeDeliveryTime = 5,
    Damage = 6,
    HelmetArmor = 7,
    BodyArmor = 8,
    Focus = 9,
    Disguise = 10,
    InjureChance = 11,
}
