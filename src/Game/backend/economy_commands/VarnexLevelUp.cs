using Fennick.Backend;
using Fennick.Utils;
using Fennick.VarnexData;

namespace Fennick;

/// <summary>Confirms a reached level and its reward; the whole answer is read back as the reward granted.</summary>
public abstract class VarnexLevelUp : VarnexBase
{
    public static bool s_WaitResponse = false;

    private static readonly EconomyFrame s_Frame = new(nameof(VarnexLevelUp), "lvlup", true, false, true, true);

    /// <summary>"rank.level" = 1 and the reward the client showed.</summary>
    public class Delta : VarnexDelta
    {
        public RankDelta? rank;
        private RewardData? m_Reward;

        /// <summary>Empty: the answer's reading, which fills only what the answer holds.</summary>
        public Delta()
        {
        }

        public Delta(RewardData? reward)
        {
            rank = new RankDelta { level = 1 };
            m_Reward = reward;
        }

        [Newtonsoft.Json.JsonIgnore]
        public RewardData? reward => m_Reward;

        public void SetReward(RewardData? received) => m_Reward = received;

        public override bool Equal(VarnexDelta? data)
            => data is Delta other
                && Common.Equal(rank?.level, other.rank?.level)
                && (m_Reward == null ? other.reward == null : m_Reward.Equal(other.reward));
    }

    public class RankDelta
    {
        public long? level;
    }

    public static void Send(RewardData? reward)
        => TrySend(nameof(VarnexLevelUp), () => SendEconomy(s_Frame with { WaitResponse = s_WaitResponse }, null, new Delta(reward), static answer =>
        {
            var received = answer.GetCCRData<Delta>(-1);
            received?.SetReward(answer.GetCCRData<RewardData>(-1));
            return received;
        }));
}
