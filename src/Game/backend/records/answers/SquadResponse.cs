/*
 * Carries one squad in full: its settings, mail, scores, players and crests. The reference fields
 * stay null when the answer leaves them out, so readers must check them.
 */
namespace Fennick.VarnexData;

public class SquadResponse
{
    public string? _id;
    public SquadConfig? config;
    public Mail? mail;
    public long totalScore;
    public long weeklyScore;
    public SquadMember[]? players;
    public Dictionary<string, Crest>? crests;

    public class SquadConfig
    {
        public int access;
        public int crest;
        public string? name;
        public string? desc;
    }

    public class SquadMember
    {
        public int role;
        public long score;
        public long weekly;
        /// <summary>Last seen, ms since the Unix epoch.</summary>
        public ulong us;
        public string? id;
        public string? nick;
        /// <summary>
        /// Text here, while the squad's own crest in SquadConfig is a number.
        /// </summary>
        public string? crest;
        public int lvl;
    }
}
