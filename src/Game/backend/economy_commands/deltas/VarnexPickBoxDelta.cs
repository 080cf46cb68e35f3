using Fennick.Backend;
using Fennick.VarnexData;

namespace Fennick;

/// <summary>A box pick: the reward granted and the box section's default part, read from two views of one answer.</summary>
public class VarnexPickBoxDelta : VarnexDelta
{
    private readonly VarnexPickBox.DefaultDelta? m_Def;
    private readonly RewardData? m_Reward;

    public VarnexPickBoxDelta()
    {
    }

    public VarnexPickBoxDelta(RewardData? reward, VarnexPickBox.DefaultDelta? def)
    {
        m_Reward = reward;
        m_Def = def;
    }

    public VarnexPickBox.DefaultDelta? def => m_Def;

    public RewardData? reward => m_Reward;

    /// <summary>Without a reward on either side only "nothing against nothing" is equal.</summary>
    public override bool Equal(VarnexDelta? data)
    {
        var other = data as VarnexPickBoxDelta;
        if (other == null || m_Reward == null)
        {
            return other == null && m_Reward == null;
        }
        return m_Reward.Equal(other.reward) && (m_Def == null ? other.def == null : m_Def.Equal(other.def));
    }
}
