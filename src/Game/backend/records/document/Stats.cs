/*
 * Keeps running totals that are read by field name, so a key missing from the JSON leaves its
 * number at 0.
 */
namespace Fennick.VarnexData;

/// <summary>Lifetime statistics of a player.</summary>
public class Stats
{
    public long score;
    public long srvlBest;
    public int assists;
    public int bodyHit;
    public int bodyKill;
    public int death;
    public int fastKill;
    public int headHit;
    public int headKill;
    public int markedKill;
    public int spotting;
    public int wins;
    public int loses;
    public int friendHits;
    public int enemiesInjured;
    public int revenges;
    public int botKills;
    /// <summary>
    /// Count per medal type; null when the JSON has no such key, so check before indexing.
    /// </summary>
    public Dictionary<EBattleMedalTypes, int>? bmdls;
}
