/*
 * Numbers the location kinds from 0; without a none member, an unset value reads as Urban.
 */
namespace Fennick.VarnexData;

public enum ELocationType
{
    Urban = 0,
    Forest = 1,
    Desert = 2,
    Snow = 3,
    Universal = 4,
}
