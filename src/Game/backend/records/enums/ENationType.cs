/*
 * Numbers the four nations from 0; without a none member, an unset value reads as USA.
 */
namespace Fennick.VarnexData;

public enum ENationType
{
    USA = 0,
    USSR = 1,
    Germany = 2,
    Britain = 3,
}
