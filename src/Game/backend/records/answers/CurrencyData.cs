/*
 * Holds the currency part of a profile: int amounts per action, long values for gold and diamonds.
 */
namespace Fennick.VarnexData;

public class CurrencyData
{
    public int goldMark;
    public int goldMarkedKill;
    public int goldHeadshotKill;
    public int goldBodyKill;
    public int goldAssists;
    public int respawnCost;
    public long gold;
    public long diamonds;
}
