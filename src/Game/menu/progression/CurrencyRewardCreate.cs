/*
 * Writes a level's gold, diamonds and recon point into the reward record and is pending if at
 * least one was granted. The recon period is read once, in Awake.
 */
using Engine;
using Fennick.Configs;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.Levelup;

/// <summary>Gold, diamonds and a recon point every few levels.</summary>
public class CurrencyRewardCreate : LevelupReward
{
    [SerializeField] private IntEvent? m_Rank;
    [SerializeField] private MetaObject? m_ReconPeriodData;
    [SerializeField] private EnumValue m_ReconEnum = new();

    private int m_ReconPeriod;

    public int reconPeriod => m_ReconPeriod;

    protected override void Awake()
    {
        base.Awake();
        // If this fails the period stays 0, which switches recon points off.
        if (m_ReconPeriodData?.Get(m_ReconEnum) is IntValue period)
            m_ReconPeriod = period.value;
        else
            Log.Error($"CurrencyRewardCreate::Awake {name} has no int recon period", this);
    }

    public void CreateRewardInDictionary(RewardData reward, long gold, long diamond)
    {
        bool any = false;
        if (gold != 0)
        {
            reward.gold = gold;
            any = true;
        }
        if (diamond != 0)
        {
            reward.diamond = diamond;
            any = true;
        }
        // the level being reached is a multiple of the period
        int reached = (m_Rank?.value ?? 0) + 1;
        // With a period of 5, rank 4 reaches level 5 and earns a point, while rank 5 reaches 6 and
        // does not. The zero test also prevents a division by zero.
        if (m_ReconPeriod != 0 && reached % m_ReconPeriod == 0)
        {
            reward.recon = 1;
            any = true;
        }
        hasReward = any;
    }
}
