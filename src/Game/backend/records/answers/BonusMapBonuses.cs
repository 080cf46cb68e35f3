/*
 * Holds the fractional xp, gold and diamond bonuses of GetProfileResponse.mapBonuses.
 */
namespace Fennick.VarnexData;

public class BonusMapBonuses
{
    public float xp;
    public float gold;
    public float diamond;
}
