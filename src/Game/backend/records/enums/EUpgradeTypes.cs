/*
 * Numbers the upgrade slots; the item classes repeat these numbers as JSON keys, so change both
 * together.
 */
namespace Fennick.VarnexData;

public enum EUpgradeTypes
{
    barrel = 0,
    muzzle = 1,
    trigger = 2,
    magazine = 3,
    sight = 4,
    buttstock = 5,
    armor = 6,
    lens = 7,
}
