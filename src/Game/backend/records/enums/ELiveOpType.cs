/*
 * Tells live events apart; the offer cache stores the number, so renumbering changes what cached
 * offers mean.
 */
namespace Fennick.VarnexData;

public enum ELiveOpType
{
    None = 0,
    Halloween = 1,
    Christmas = 2,
}
