/*
 * Queues one popup for each displayable item of the current reward when m_CreatePopups is raised.
 * Weapons are looked up by name in the display data and in the weapon list fetched in Awake;
 * helmets, armor and binoculars use the container at their type's index. The reward has to be read
 * inside the callback, because PlayerLevelUp sets its current reward to null right after
 * requesting item popups.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.Levelup;

/// <summary>One unlock popup per granted item of the level-up (roles have none).</summary>
public class ItemRewardPopupCreate : SceneComponent
{
    [SerializeField] private PopupDataList? m_Popups;
    [SerializeField] private SOEvent? m_CreatePopups;
    [SerializeField] private RewardDataEvent? m_CurrentReward;
    [SerializeField] private WeaponContainer? m_WeaponsContainer;
    [SerializeField] private MetaObjectContainer? m_WeaponDisplayData;
    [SerializeField] private RewardDisplayData.EnumReadData m_EnumRead = new();
    [SerializeField] private MetaObjectContainerContainer?[] m_ItemsData = Array.Empty<MetaObjectContainerContainer?>();

    private WeaponUpgradeContainer[] m_Weapons = Array.Empty<WeaponUpgradeContainer>();

    protected override void Awake()
    {
        // Without a container the list is empty, and no weapon passes the check in CreatePopups.
        m_Weapons = m_WeaponsContainer?.GetData() ?? Array.Empty<WeaponUpgradeContainer>();
        m_CreatePopups?.Register(CreatePopups);
    }

    protected override void OnDestroy() => m_CreatePopups?.Unregister(CreatePopups);

    public void CreatePopups()
    {
        var reward = m_CurrentReward?.value;
        if (reward == null || !reward.GetAllItems(out var items))
            return;
        foreach (var (type, names) in items)
        {
            foreach (var itemName in names)
            {
                var popup = new GearUnlockData("") { itemType = type };
                switch (type)
                {
                    // If m_WeaponDisplayData is unassigned this case does not match, and the
                    // weapon leaves the switch with an empty popup.
                    case EItemType.weapons when m_WeaponDisplayData != null:
                        // a weapon without display data or upgrade tree gets no popup rather than a broken one
                        if (m_WeaponDisplayData.Find(itemName) == null || !System.Array.Exists(m_Weapons, w => w != null && w.name == itemName))
                        {
                            Log.Error($"ItemRewardPopupCreate::CreatePopups no display data for the weapon {itemName}", this);
                            // Leaves only the switch; the loop goes on with the next name.
                            break;
                        }
                        popup.weaponReward = WeaponRewardDisplayData.GetWeaponDisplayData(m_Weapons, m_WeaponDisplayData, m_EnumRead, itemName);
                        break;
                    case EItemType.helmets:
                    case EItemType.armor:
                    case EItemType.binoculars:
                        // The item type is the index, so m_ItemsData must follow the order of
                        // EItemType. A type past its end gives null data instead of an exception.
                        var data = (int)type < m_ItemsData.Length ? m_ItemsData[(int)type] : null;
                        popup.itemReward = RewardDisplayData.GetItemRewardFromData(data, itemName, m_EnumRead);
                        break;
                }
                // Drops popups that received no content, including those of types without a case
                // above.
                if (popup.isItem || popup.isWeapon)
                    m_Popups?.Add(popup);
            }
        }
    }
}
