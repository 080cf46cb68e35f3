namespace Fennick.Configs;

/// <summary>Weapon upgrade slots; Base and Count are not slots.</summary>
public enum EWeaponUpgradeType
{
    barrel = 0,
    muzzle = 1,
    trigger = 2,
    magazine = 3,
    sight = 4,
    buttstock = 5,
    Base = 6,
    Count = 7,
}
