using Engine;

namespace SOEvents;

/// <summary>The channels of one nation's equipped items: the weapon's upgrade tree and one meta object per other item.</summary>
public class NationEquippedItemEvents : ConfigAsset
{
    public WeaponUpgradeContainerEvent m_WeaponEvent;
    public MetaObjectEvent[] m_EquipmentEvent = Array.Empty<MetaObjectEvent>();
}
