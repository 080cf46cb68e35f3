/*
 * Numbers the purchase states; RewardData.AddItemReward writes 3 minus this number, so Purchased
 * becomes 1.
 */
namespace Fennick.VarnexData;

public enum EPurchaseState
{
    Locked = 0,
    Unlocked = 1,
    Purchased = 2,
    NewUnlocked = 3,
    NewPurchased = 4,
}
