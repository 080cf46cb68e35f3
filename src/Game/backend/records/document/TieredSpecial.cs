/*
 * Holds one tier number, which reads as 0 when the JSON leaves it out.
 */
namespace Fennick.VarnexData;

public class TieredSpecial
{
    public int tier;
}
