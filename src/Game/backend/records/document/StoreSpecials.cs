/*
 * Groups three independent maps of store specials; each stays null when its key is absent.
 */
namespace Fennick.VarnexData;

public class StoreSpecials
{
    public Dictionary<string, TimedSpecial>? timed;
    public Dictionary<string, TieredSpecial>? tiered;
    public Dictionary<string, SimpleSubscription>? sub;
}
