/*
 * Keys the medal counts in Stats; _size equals the number of medals before it and must grow with
 * them.
 */
namespace Fennick.VarnexData;

public enum EBattleMedalTypes
{
    Killer = 0,
    Spotter = 1,
    Avenger = 2,
    Marksman = 3,
    LargeCalibre = 4,
    _size = 5,
}
