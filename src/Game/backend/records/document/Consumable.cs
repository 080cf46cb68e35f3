/*
 * Starts the refill choice at None, because the enum's zero value is Small.
 */
namespace Fennick.VarnexData;

public class Consumable
{
    public int cnt;
    public ESelectedRefill auto = ESelectedRefill.None;
    public int pcnt;
    public int tier;
}
