/*
 * Keeps two sets of channels in step, both indexed by nation and then item type: the equipped
 * objects and the string slots with their names. UpdateAllItems goes from names to objects,
 * looking each name up in the weapon or item container. UpdateWeapon and UpdateEquipment go the
 * other way, writing a chosen object and then its name. The getters only read the current values.
 */
using Engine;
using SOEvents;

namespace Fennick.Configs.Containers;

/// <summary>The equipped item objects per nation, following the equipped item names the document writes.</summary>
public class PlayerEquippedItemObjectEvents : ConfigAsset
{
    [Serializable]
    public class NationEquippedItemEvents
    {
        public WeaponUpgradeContainerEvent m_WeaponEvent;
        /// <summary>One channel per item type; slot 0 (weapons) is not used.</summary>
        public MetaObjectEvent[] m_EquipmentEvent = System.Array.Empty<MetaObjectEvent>();
    }

    public EnumType m_Nation;
    public NationEquippedItemEvents[] m_NationEquippedItemEvents = System.Array.Empty<NationEquippedItemEvents>();
    public StringEventContainer[] m_NationEquipmentStringContainers = System.Array.Empty<StringEventContainer>();
    public MetaNationItemsContainer m_MetaNationItemsContainer;
    public WeaponContainer m_WeaponContainer;

    /// <summary>Every nation's channels are cleared, then set to the objects their name slots name (each write notifies).</summary>
    public void UpdateAllItems()
    {
        for (var n = 0; n < m_NationEquippedItemEvents.Length; n++)
        {
            var events = m_NationEquippedItemEvents[n];
            if (events == null)
            {
                continue;
            }
            if (events.m_WeaponEvent != null)
            {
                // Cleared first, so an absent name or one the container does not hold leaves the
                // channel null instead of showing the previous weapon.
                events.m_WeaponEvent.value = null!;
                var name = GetEquippedItemName(n, 0);
                if (name != null && m_WeaponContainer != null && n < m_WeaponContainer.count)
                {
                    // Slot 0 holds a weapon name, matched exactly against this nation's weapons;
                    // the first match wins.
                    var weapon = System.Array.Find(m_WeaponContainer[n].items, w => w != null && w.name == name);
                    if (weapon != null)
                    {
                        events.m_WeaponEvent.value = weapon;
                    }
                }
            }
            // Slot 0 was handled above as the weapon, so equipment starts at 1. With an
            // m_EquipmentEvent of length 3, types 1 and 2 are processed and type 3 is skipped.
            for (var type = 1; type <= 3; type++)
            {
                if (type >= events.m_EquipmentEvent.Length || events.m_EquipmentEvent[type] is not { } channel)
                {
                    continue;
                }
                channel.value = null!;
                var name = GetEquippedItemName(n, type);
                var items = m_MetaNationItemsContainer != null && n < m_MetaNationItemsContainer.m_Nations.Length
                    ? m_MetaNationItemsContainer[n]
                    : null;
                // Any missing link, be it name, nation items, type list or match, leaves the
                // channel at the null written above.
                if (name != null && items != null && type < items.length && items[type]?.Find(name) is { } item)
                {
                    channel.value = item;
                }
            }
        }
    }

    /// <summary>
    /// Unlike UpdateAllItems, this expects valid indexes, existing channels and a non-null weapon.
    /// The object is written before the name, so a listener on the name slot already finds the new
    /// weapon.
    /// </summary>
    public void UpdateWeapon(int nation, WeaponUpgradeContainer weapon)
    {
        m_NationEquippedItemEvents[nation].m_WeaponEvent.value = weapon;
        m_NationEquipmentStringContainers[nation][0].value = weapon.name;
    }

    /// <summary>
    /// A null item unequips: the object channel and the name slot both become null.
    /// </summary>
    public void UpdateEquipment(int nation, int itemType, MetaObject? item)
    {
        m_NationEquippedItemEvents[nation].m_EquipmentEvent[itemType].value = item!;
        m_NationEquipmentStringContainers[nation][itemType].value = item?.name!;
    }

    /// <summary>
    /// A missing channel gives null, but the nation must be within the array.
    /// </summary>
    public WeaponUpgradeContainer? GetWeapon(int nation) => m_NationEquippedItemEvents[nation].m_WeaponEvent?.value;

    public MetaObject? GetEquipment(int nation, int itemType) => m_NationEquippedItemEvents[nation].m_EquipmentEvent[itemType]?.value;

    /// <summary>
    /// Gives null when the nation or item type lies past the end, or the container or slot is
    /// missing, so UpdateAllItems can treat all of these as nothing equipped.
    /// </summary>
    public string? GetEquippedItemName(int nation, int itemType)
    {
        if (nation >= m_NationEquipmentStringContainers.Length || m_NationEquipmentStringContainers[nation] is not { } names
            || itemType >= names.length)
        {
            return null;
        }
        return names[itemType]?.value;
    }
}
