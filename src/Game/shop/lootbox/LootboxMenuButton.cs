using Engine;
using Fennick.Configs;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>The menu's Boxes button: the lootbox screen when boxes wait to be opened, otherwise the shop's pack tab.</summary>
public class LootboxMenuButton : SceneComponent
{
    [SerializeField] private LootboxCount? m_LootboxCount;
    [SerializeField] private LootboxRewardData? m_Rewards;
    [SerializeField] private SOEvent? m_OpenLootboxWindow;
    [SerializeField] private SOEvent? m_OpenLootboxesTab;

    public void Open()
    {
        bool waiting = (m_LootboxCount?.count?.value ?? 0) > 0 || (m_Rewards?.hasRewards ?? false);
        (waiting ? m_OpenLootboxWindow : m_OpenLootboxesTab)?.Raise();
    }
}
