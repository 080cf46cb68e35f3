/*
 * Holds medal counts and medal bonuses in the same shape: a MedalSet splits them by Personal,
 * Squad and Fireteam, and a Leaderboard by grade. Parts absent from the answer stay null.
 */
namespace Fennick.VarnexData;

public class Medals
{
    public MedalSet? count;
    public MedalSet? bonus;

    public class MedalSet
    {
        public Leaderboard? Personal;
        public Leaderboard? Squad;
        public Leaderboard? Fireteam;

        public class Leaderboard
        {
            public Dictionary<string, int>? Wooden;
            public Dictionary<string, int>? Bronze;
            public Dictionary<string, int>? Silver;
            public Dictionary<string, int>? Golden;
            public Dictionary<string, int>? Platinum;
        }
    }
}
