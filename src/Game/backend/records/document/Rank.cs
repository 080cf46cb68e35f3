/*
 * Carries rank numbers for both the player document and an applied reward; a missing key reads as
 * 0.
 */
namespace Fennick.VarnexData;

public class Rank
{
    public long xp;
    public int level;
    public long elo;
    public long relo;
}
