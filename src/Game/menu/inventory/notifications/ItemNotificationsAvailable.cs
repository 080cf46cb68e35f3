using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The new-item badges of the menu: per unlocked nation and item type whether it has an item marked New, per nation
/// whether its equipment or any of its items has one, and one flag for all. Everything is counted again from all
/// false whenever the recheck channel is raised (each "removenew" raises it), so no badge state is kept in between.
/// </summary>
public class ItemNotificationsAvailable : SceneComponent
{
    [Serializable]
    public class ItemContainer
    {
        public EnumType? m_Enum;
        /// <summary>One container per nation index: that nation's items of the type.</summary>
        public MetaObjectContainer[] m_Items = Array.Empty<MetaObjectContainer>();
    }

    // the item types that have badges: weapons, helmets, armor, binoculars, roles
    private static readonly EItemType[] s_Types = { EItemType.weapons, EItemType.helmets, EItemType.armor, EItemType.binoculars, EItemType.roles };
    private static readonly EItemType[] s_Equipment = { EItemType.helmets, EItemType.armor, EItemType.binoculars };

    [SerializeField] private EnumType? m_NationType;
    [SerializeField] private SOEvent? m_RecheckNotifications;
    [SerializeField] private StringContainer? m_UnlockedNations;
    [SerializeField] private ItemStateContainer?[] m_Items = Array.Empty<ItemStateContainer?>();
    [SerializeField] private ItemContainer?[] m_ItemObjectContainers = Array.Empty<ItemContainer?>();
    [SerializeField] private BoolEventContainer?[] m_NationNotifications = Array.Empty<BoolEventContainer?>();
    [SerializeField] private BoolEvent?[] m_NationEquipmentNotifications = Array.Empty<BoolEvent?>();
    [SerializeField] private BoolEvent?[] m_NationItemsNotifications = Array.Empty<BoolEvent?>();
    [SerializeField] private BoolEvent? m_ItemsAvailable;

    [NonSerialized] private Action? m_Recheck;
    [NonSerialized] private bool m_Registered;

    protected override void Start()
    {
        m_RecheckNotifications?.Register(m_Recheck ??= RecheckNotifications);
        m_Registered = true;
        RecheckNotifications();
    }

    protected override void OnDestroy()
    {
        if (m_Registered && m_Recheck != null)
            m_RecheckNotifications?.Unregister(m_Recheck);
    }

    public void RecheckNotifications()
    {
        if (m_ItemsAvailable != null)
            m_ItemsAvailable.value = false;
        foreach (var container in m_NationNotifications)
        {
            if (container == null)
                continue;
            foreach (var channel in container.data)
            {
                if (channel != null)
                    channel.value = false;
            }
        }
        SetAll(m_NationEquipmentNotifications, false);
        SetAll(m_NationItemsNotifications, false);

        foreach (var type in s_Types)
            MarkNewItems(type);

        for (int nation = 0; nation < m_NationNotifications.Length; nation++)
        {
            bool equipment = false;
            foreach (var type in s_Equipment)
                equipment |= Channel(nation, type)?.value == true;
            var equipmentChannel = At(m_NationEquipmentNotifications, nation);
            if (equipment && equipmentChannel != null)
                equipmentChannel.value = true;
            var itemsChannel = At(m_NationItemsNotifications, nation);
            if (itemsChannel != null)
            {
                itemsChannel.value = Channel(nation, EItemType.weapons)?.value == true || Channel(nation, EItemType.roles)?.value == true
                    || equipmentChannel?.value == true;
            }
        }

        foreach (var channel in m_NationItemsNotifications)
        {
            if (channel?.value == true)
            {
                if (m_ItemsAvailable != null)
                    m_ItemsAvailable.value = true;
                break;
            }
        }
    }

    /// <summary>Each New item counts for the first unlocked nation that lists it.</summary>
    private void MarkNewItems(EItemType type)
    {
        int t = (int)type;
        var states = t < m_Items.Length ? m_Items[t] : null;
        var containers = t < m_ItemObjectContainers.Length ? m_ItemObjectContainers[t] : null;
        if (states == null || containers == null || m_UnlockedNations == null || m_NationType == null)
            return;
        foreach (var state in states.data)
        {
            if (state == null || !state.CheckFlag(EItemState.New))
                continue;
            foreach (var unlocked in m_UnlockedNations.data)
            {
                int nation = NationIndex(unlocked);
                if (nation < 0 || nation >= containers.m_Items.Length || containers.m_Items[nation]?.Find(state.key) == null)
                    continue;
                var channel = Channel(nation, type);
                if (channel != null)
                    channel.value = true;
                break;
            }
        }
    }

    // the nation's place in the enumeration, ignoring case, without the lowered copies the enumeration's own lookup makes
    private int NationIndex(string? nation)
    {
        var names = m_NationType!.m_EnumValues;
        for (int i = 0; i < names.Length; i++)
        {
            if (string.Equals(names[i], nation, StringComparison.OrdinalIgnoreCase))
                return i;
        }
        return -1;
    }

    private BoolEvent? Channel(int nation, EItemType type)
    {
        var container = nation < m_NationNotifications.Length ? m_NationNotifications[nation] : null;
        int t = (int)type;
        return container != null && t < container.length ? container[t] : null;
    }

    private static BoolEvent? At(BoolEvent?[] channels, int index) => index < channels.Length ? channels[index] : null;

    private static void SetAll(BoolEvent?[] channels, bool value)
    {
        foreach (var channel in channels)
        {
            if (channel != null)
                channel.value = value;
        }
    }
}
