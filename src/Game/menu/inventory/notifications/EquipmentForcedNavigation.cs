using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using SOEvents;
using TabEvent = Fennick.Configs.DataTypes.Events.CustomConfigAssetEvent;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Takes the player to an item's nation, equipment tab and upgrades tab when that item is the first of its type the
/// player can use. The tab channels are written between the start and redraw signals, with the forced flag up, so
/// their listeners can tell a forced move from a click.
/// </summary>
public class EquipmentForcedNavigation : SceneComponent
{
    [SerializeField] private StringEvent? m_ItemName;
    [SerializeField] private IntEvent? m_ItemType;
    [SerializeField] private SOEvent? m_Navigate;
    [SerializeField] private BoolEvent? m_AllowedNavigation;
    [SerializeField] private TabEvent? m_CurrentUpgradesTab;
    [SerializeField] private TabEvent? m_CurrentEquipment;
    [SerializeField] private CustomConfigAssetEvent? m_CurrentNation;
    [SerializeField] private BoolEvent? m_ForcedNavigation;
    [SerializeField] private SOEvent? m_StartNavigation;
    [SerializeField] private SOEvent? m_Redraw;
    [SerializeField] private MetaNationItemsContainer? m_Items;
    [SerializeField] private ItemStateContainer?[] m_ItemStates = Array.Empty<ItemStateContainer?>();
    [SerializeField] private TabType?[] m_NationTabs = Array.Empty<TabType?>();
    [SerializeField] private TabType?[] m_EquipmentTabs = Array.Empty<TabType?>();
    [SerializeField] private TabType?[] m_UpgradesTabs = Array.Empty<TabType?>();

    [NonSerialized] private Action? m_OnNavigate;

    protected override void Awake() => m_Navigate?.Register(m_OnNavigate ??= Navigate);

    protected override void OnDestroy()
    {
        if (m_OnNavigate != null)
            m_Navigate?.Unregister(m_OnNavigate);
    }

    public void Navigate()
    {
        if (m_AllowedNavigation?.value != true || m_ItemType == null || m_ItemName == null)
            return;
        int type = m_ItemType.value;
        var states = type >= 0 && type < m_ItemStates.Length ? m_ItemStates[type] : null;
        if (states == null || UsableCount(states) != 1)
            return;
        int nation = m_Items?.GetNationIndex(m_ItemName.value ?? string.Empty, type) ?? -1;
        if (nation < 0)
            return;

        if (m_ForcedNavigation != null)
            m_ForcedNavigation.value = true;
        m_StartNavigation?.Raise();
        if (m_CurrentNation != null && nation < m_NationTabs.Length)
            m_CurrentNation.value = m_NationTabs[nation]!;
        if (m_CurrentUpgradesTab != null && type < m_UpgradesTabs.Length)
            m_CurrentUpgradesTab.value = m_UpgradesTabs[type]!;
        if (m_CurrentEquipment != null && type < m_EquipmentTabs.Length)
            m_CurrentEquipment.value = m_EquipmentTabs[type]!;
        m_Redraw?.Raise();
        if (m_ForcedNavigation != null)
            m_ForcedNavigation.value = false;
    }

    // the item is the first usable one of its type when it is the only state that is Available or Bought
    private static int UsableCount(ItemStateContainer states)
    {
        int count = 0;
        foreach (var state in states.data)
        {
            if (state != null && (state.CheckFlag(EItemState.Available) || state.CheckFlag(EItemState.Bought)))
                count++;
        }
        return count;
    }
}
