namespace Fennick.VarnexData;

public class Nations
{
    /// <summary>Nation names in the order the player unlocked them.</summary>
    public string[]? unlockOrder;
    public Dictionary<string, Nation>? unlocks;
}
