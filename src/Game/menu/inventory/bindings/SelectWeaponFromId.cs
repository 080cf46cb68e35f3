using Engine;
using Fennick.Configs;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>Publishes the weapon configuration named by a weapon id; the weapon windows listen to it.</summary>
public class SelectWeaponFromId : SceneComponent
{
    [SerializeField] private StringEvent? m_SelectedItem;
    [SerializeField] private WeaponUpgradeContainerEvent? m_SelectedWeapon;
    [SerializeField] private WeaponContainer? m_Weapons;

    private string? m_Current;
    private Action? m_OnChange;

    protected override void OnEnable()
    {
        m_SelectedItem?.Register(m_OnChange ??= OnItemIdChange);
        OnItemIdChange();
    }

    protected override void OnDisable()
    {
        if (m_OnChange != null)
            m_SelectedItem?.Unregister(m_OnChange);
    }

    public void OnItemIdChange()
    {
        string? id = m_SelectedItem?.value;
        if (string.IsNullOrEmpty(id) || string.Equals(id, m_Current, StringComparison.Ordinal))
            return;
        m_Current = id;
        if (m_SelectedWeapon != null)
            m_SelectedWeapon.value = m_Weapons?.Find(id)!;
    }
}
