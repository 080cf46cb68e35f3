using Engine;
using Fennick.Configs;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>Publishes the weapon configuration named by a weapon id; the weapon windows listen to it.</summary>
public class SelectWeaponFromId : ItemIdBinding
{
    [SerializeField] private StringEvent? m_SelectedItem;
    [SerializeField] private WeaponUpgradeContainerEvent? m_SelectedWeapon;
    [SerializeField] private WeaponContainer? m_Weapons;

    protected override StringEvent? idChannel => m_SelectedItem;

    protected override void Publish(string id)
    {
        if (m_SelectedWeapon != null)
            m_SelectedWeapon.value = m_Weapons?.Find(id)!;
    }
}
