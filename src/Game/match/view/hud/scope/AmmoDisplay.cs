/*
 * Keeps the ammunition texts in step with shared event assets: the weapon supplies the maximum,
 * the ammo counter drives both numbers, and the equipped ammunition id is looked up in a container
 * to find the phrase for its name. Start subscribes to the assets that are set and then calls the
 * handlers by hand, so the texts do not wait for a first event. OnDestroy undoes the subscriptions
 * that were made and resets the ammo counter. Whether the name is visible is decided in ShowName,
 * from the lookup result and the count of special cartridges.
 */
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.DataTypes.Events;
using Fennick.Configs.Language;
using Fennick.Table;
using IntEvent = SOEvents.IntEvent;
using StringEvent = SOEvents.StringEvent;
using WeaponEvent = SOEvents.WeaponEvent;

namespace Fennick.Player;

/// <summary>The cartridges left, the magazine size ("/5") and the name of the special ammunition while any of it is left.</summary>
public class AmmoDisplay : SceneComponent
{
    [SerializeField] private WeaponEvent m_WeaponEvent;
    [SerializeField] private AmmoEvent m_Ammo;
    [SerializeField] private MetaObjectContainer m_AmmoContainer;
    [SerializeField] private StringEvent m_CurrentAmmoEquipped;
    [SerializeField] private IntEvent m_AmmoEquippedCount;
    [SerializeField] private Text m_MaxAmmoText;
    [SerializeField] private Text m_CurrentAmmoText;
    [SerializeField] private Text m_AmmoName;
    [SerializeField] private EnumValue m_Phrase;

    /// <summary>
    /// Stays null until a known ammunition type has been read; UpdateName turns null into an empty
    /// text.
    /// </summary>
    private PhraseId? m_AmmoNamePhraseId;
    private bool m_AmmoFound;
    /// <summary>
    /// The delegates are kept so that OnDestroy can unregister the same instances; a null one means
    /// that nothing was registered.
    /// </summary>
    private Action? m_OnWeapon;
    private Action? m_OnAmmoType;
    private Action? m_OnSpecialCount;
    private Action? m_OnName;
    private AmmoEvent.ValueChangedDelegate? m_OnAmmo;
    // "/" and the size, made again only when the size changes
    private int m_MaxShown = -1;
    /// <summary>
    /// Belongs to m_MaxShown, whose start of -1 differs from a maximum of 0, so even that size gets
    /// its "/0" on the first call.
    /// </summary>
    private string m_MaxText = string.Empty;

    protected override void Start()
    {
        if (m_WeaponEvent != null)
            m_WeaponEvent.Register(m_OnWeapon = OnWeaponChange);
        if (m_Ammo != null)
            m_Ammo.RegisterListener(m_OnAmmo = OnAmmoChanged);
        if (m_CurrentAmmoEquipped != null)
            m_CurrentAmmoEquipped.Register(m_OnAmmoType = OnAmmoType);
        if (m_AmmoEquippedCount != null)
            m_AmmoEquippedCount.Register(m_OnSpecialCount = OnSpecialCountChanged);
        // The weapon goes first because it sets the maximum that OnAmmoChanged reads two calls
        // later.
        OnWeaponChange();
        OnAmmoType();
        OnAmmoChanged(m_Ammo != null ? m_Ammo.value : 0);
    }

    protected override void OnDestroy()
    {
        if (m_OnWeapon != null)
            m_WeaponEvent?.Unregister(m_OnWeapon);
        if (m_OnAmmo != null)
            m_Ammo?.UnregisterListener(m_OnAmmo);
        if (m_OnAmmoType != null)
            m_CurrentAmmoEquipped?.Unregister(m_OnAmmoType);
        if (m_OnSpecialCount != null)
            m_AmmoEquippedCount?.Unregister(m_OnSpecialCount);
        if (m_OnName != null)
            PhraseId.UnassignAndUnregister(ref m_AmmoNamePhraseId, m_OnName);
        // the next life starts with a full magazine
        m_Ammo?.Reset();
    }

    public void OnWeaponChange()
    {
        // No text is touched here; the new size reaches the label when OnAmmoChanged next compares
        // it with m_MaxShown.
        if (m_Ammo != null && m_WeaponEvent != null && m_WeaponEvent.value is { } weapon)
            m_Ammo.maxValue = weapon.m_MaxAmmo.value;
    }

    public void OnAmmoChanged(int value)
    {
        if (m_MaxAmmoText == null || m_CurrentAmmoText == null)
            return;
        m_CurrentAmmoText.text = DecimalTexts.Of(value);
        int max = m_Ammo != null ? m_Ammo.maxValue : 0;
        if (max != m_MaxShown)
        {
            m_MaxShown = max;
            m_MaxText = "/" + DecimalTexts.Of(max);
        }
        m_MaxAmmoText.text = m_MaxText;
        ShowName();
    }

    public void OnAmmoType()
    {
        // A missing container or an empty id gives null, which is handled like an unknown type:
        // the name is hidden.
        var meta = m_AmmoContainer != null && m_CurrentAmmoEquipped != null && !string.IsNullOrEmpty(m_CurrentAmmoEquipped.value)
            ? m_AmmoContainer.Find(m_CurrentAmmoEquipped.value)
            : null;
        m_AmmoFound = meta != null;
        ShowName();
        // The previous phrase stays assigned on this path, but ShowName has already hidden its
        // label.
        if (meta == null || m_Phrase == null)
            return;
        var phrase = Value.ReadValue<PhraseIdValue, PhraseId>(meta, m_Phrase, nameof(AmmoDisplay), "ammoPhrase");
        PhraseId.AssignAndRegister(ref m_AmmoNamePhraseId, phrase, m_OnName ??= UpdateName, register: true, invoke: true);
    }

    public void UpdateName()
    {
        if (m_AmmoName != null)
            m_AmmoName.text = m_AmmoNamePhraseId?.phrase ?? string.Empty;
    }

    private void OnSpecialCountChanged() => ShowName();

    /// <summary>The name shows for a known special ammunition while cartridges of it are left.</summary>
    private void ShowName()
    {
        if (m_AmmoName == null)
            return;
        // Without a count asset the cartridges count as left, so the lookup result alone decides.
        bool left = m_AmmoEquippedCount == null || m_AmmoEquippedCount.value > 0;
        m_AmmoName.sceneObject.SetActive(m_AmmoFound && left);
    }
}
