namespace Fennick.VarnexData;

/// <summary>What a deed pays once claimed; a box is one lootbox ticket.</summary>
public enum EDeedsReward
{
    Gold = 0,
    Diamond = 1,
    Box = 2,
}
