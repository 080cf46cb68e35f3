/*
 * Numbers the cells that a stat layout can point to. The values have gaps, for example between 17
 * and 18 or at 21, so Count is one past the highest value and not the number of cells.
 */
namespace Fennick.Configs;

public enum ECellType
{
    InstantPurchaseGold = 10,
    InstantPurchaseDiamond = 11,
    PurchaseDiamond = 12,
    PurchaseGold = 13,
    DeliveryTime = 14,
    Damage = 15,
    Speed = 16,
    Ammo = 19,
    Zoom = 20,
    Accuracy = 22,
    Concealment = 27,
    Count = 28,
}
