/*
 * Carries the stats tied to a level: xp bonus, gold amounts, respawn cost, and health, which is
 * rounded on reading.
 */
using Newtonsoft.Json;

namespace Fennick.VarnexData;

public struct LevelStats
{
    public float xpBonus;
    [JsonConverter(typeof(FloatToIntRoundConverter))] public int health;
    public int goldMark;
    public int goldMarkedKill;
    public int goldHeadshotKill;
    public int goldBodyKill;
    public int goldAssists;
    public int respawnCost;
    public int lvl;
}
