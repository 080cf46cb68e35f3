using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using GameEvent = Fennick.Configs.DataTypes.Events.GameEvent;
using BoolEvent = SOEvents.BoolEvent;
using StringEvent = SOEvents.StringEvent;

namespace Fennick.UI.PlayerControl;

/// <summary>
/// The fire button's hold state as shot requests: a held button asks every frame for an automatic weapon, once per
/// press for a single-shot one. The weapon's own locks decide which requests become shots.
/// </summary>
public class RequestShoot : SceneComponent
{
    [SerializeField] private GameEvent m_RequestShoot;
    [SerializeField] private BoolEvent m_Shooting;
    [SerializeField] private StringEvent m_CurrentWeapon;
    [SerializeField] private MetaObjectContainer m_WeaponList;
    [SerializeField] private EnumValue m_EWeaponValue;
    [SerializeField] private bool m_IsAutomatic;

    // a press and release between two frames (a quick tap) still asks once
    private bool m_Pressed;
    private Action? m_OnShooting;

    public bool isAutomatic => m_IsAutomatic;

    protected override void OnEnable() => m_Shooting?.Register(m_OnShooting ??= OnShootingChanged);

    protected override void OnDisable()
    {
        if (m_OnShooting != null)
            m_Shooting?.Unregister(m_OnShooting);
    }

    private void OnShootingChanged() => m_Pressed |= m_Shooting.value;

    protected override void Start()
    {
        if (m_Shooting != null)
            m_Shooting.value = false;
        m_Pressed = false;
        string? name = m_CurrentWeapon != null ? m_CurrentWeapon.value : null;
        MetaObject? weapon = m_WeaponList != null && !string.IsNullOrEmpty(name) ? m_WeaponList.Find(name) : null;
        m_IsAutomatic = weapon != null && m_EWeaponValue != null
            && Value.ReadValue<IntValue, int>(weapon, m_EWeaponValue, nameof(RequestShoot), "weaponType") != 0;
    }

    protected override void Update()
    {
        if (m_Shooting == null || (!m_Shooting.value && !m_Pressed))
            return;
        m_Pressed = false;
        m_RequestShoot?.Raise();
        if (!m_IsAutomatic && m_Shooting.value)
            m_Shooting.value = false;
    }
}
