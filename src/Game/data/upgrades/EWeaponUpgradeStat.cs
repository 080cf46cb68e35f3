/*
 * Numbers the weapon stats from 0 without gaps, because WeaponUpgrade uses each value as an index
 * into its stat arrays.
 */
namespace Fennick.Configs;

public enum EWeaponUpgradeStat
{
    Damage = 0,
    Concealment = 1,
    Accuracy = 2,
    Ammo = 3,
    Speed = 4,
    Zoom = 5,
}
