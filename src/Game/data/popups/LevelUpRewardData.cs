/*
 * Gathers the rewards of a level-up popup. Ordinary rewards accumulate in the order added, while
 * the recon reward is a single slot that a second call overwrites. A recon reward alone leaves
 * hasRewards false.
 */
namespace Fennick.UI.MainMenu;

[Serializable]
public class LevelUpRewardData : PopupData
{
    public RewardDisplayData? m_ReconReward;
    public List<RewardDisplayData> m_DisplayData = new();

    public LevelUpRewardData(string id) : base(id, EPopupType.LevelUpReward) { }

    public RewardDisplayData? reconReward => m_ReconReward;

    public List<RewardDisplayData> displayData => m_DisplayData;

    public bool hasRecon => m_ReconReward != null;

    public bool hasRewards => m_DisplayData.Count > 0;

    public void AddReward(RewardDisplayData rewardData) => m_DisplayData.Add(rewardData);

    public void AddReconReward(RewardDisplayData rewardData) => m_ReconReward = rewardData;
}
