namespace Fennick.Configs.Items;

/// <summary>The backend's purchase state of an item.</summary>
public enum EPurchaseState
{
    Locked = 0,
    Unlocked = 1,
    Purchased = 2,
    NewUnlocked = 3,
    NewPurchased = 4,
}
