namespace Fennick.UI.MainMenu;

/// <summary>The reward of one lootbox pick, as its card showed it, once the backend has granted it.</summary>
[Serializable]
public class LootboxRewardPopupData : PopupData
{
    public RewardDisplayData? m_Display;

    public LootboxRewardPopupData(string id) : base(id, EPopupType.LootboxReward) { }

    public LootboxRewardPopupData(string id, RewardDisplayData? display) : this(id) => m_Display = display;

    public RewardDisplayData? display => m_Display;
}
