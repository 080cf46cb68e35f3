/*
 * Holds one leaderboard slot. Type, tier and the last-week flag identify it, while the backend id
 * is filled in and cleared at run time.
 */
using Engine;
using Fennick.Table.Ranking;
using Fennick.UI.MainMenu;
using SOEvents;

namespace Fennick.Backend;

public partial class LeaderboardModuleHandler
{
    /// <summary>One leaderboard the client knows; live while the backend holds an item for it.</summary>
    [Serializable]
    public class LeaderboardData
    {
        [NonSerialized]
        public string? m_VarnexId;

        [NonSerialized]
        public LeaderboardRewards? m_Rewards;

        public ELeaderboardType m_Type = ELeaderboardType.Default;
        public RankingData m_Data;
        public LongEvent? m_EndTimestamp;
        public BoolEvent? m_RequestInProgress;
        public int m_Tier;
        public int m_MemberCount;
        public bool m_LastWeek;

        /// <summary>
        /// Removal clears the id, which turns the entry off but keeps it in the list for a later
        /// create.
        /// </summary>
        public bool active => !string.IsNullOrEmpty(m_VarnexId);

        public bool canRefresh => m_Data != null && m_Data.CanRefresh();
    }
}
