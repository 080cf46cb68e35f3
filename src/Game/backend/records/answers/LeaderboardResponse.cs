/*
 * Carries one leaderboard: its member rows by string key and, apart from them, the requesting
 * player's row.
 */
namespace Fennick.VarnexData;

public class LeaderboardResponse
{
    public Dictionary<string, LeaderboardMember>? members;
    /// <summary>Leaderboard id.</summary>
    public string? lid;
    /// <summary>The requesting player's own row.</summary>
    public LeaderboardMember? cp;
    /// <summary>
    /// Keeps this value when the answer names no league.
    /// </summary>
    public string? league = "Silver";

    public class LeaderboardMember
    {
        /// <summary>
        /// Null tells a missing rank from a rank of 0.
        /// </summary>
        public int? rank;
        public long score;
        public long wins;
        public long loses;
        public string? nick;
        public string? id;
        public string? crest;
        public int lvl;
    }
}
