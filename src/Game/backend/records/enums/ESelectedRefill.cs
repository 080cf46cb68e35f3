/*
 * Puts None at -1 so the sizes count from 0; Count is the number of sizes.
 */
namespace Fennick.VarnexData;

public enum ESelectedRefill
{
    None = -1,
    Small = 0,
    Medium = 1,
    Large = 2,
    Count = 3,
}
