/*
 * Toggles the pending consumable in the slot picked by the consumable type: its id is written to
 * the slot, or an empty string to take it off, and the choice is reported to the backend. The
 * pending channel carries two listeners: OnPendingChange moves the count listener to the new
 * entry, Recheck works out the button's phrase and state again from the channels.
 */
using Engine;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.Consumable;

/// <summary>The equip button: equips the consumable shown, or takes it off when it is the equipped one of its type.</summary>
public class ConsumablesEquip : SceneComponent
{
    [SerializeField] private IntEvent m_ConsumableType;
    [SerializeField] private StringEventContainer m_EquippedConsumables;
    [SerializeField] private BoolEvent m_EquipButtonInteractable;
    [SerializeField] private ConsumableDataEvent m_PendingEquip;
    [SerializeField] private IntEvent m_EquipPhraseIndex;
    [SerializeField] private SOEvent[] m_Sounds = Array.Empty<SOEvent>();

    [NonSerialized] private ConsumableData? m_Active;
    [NonSerialized] private Action? m_OnPending;
    [NonSerialized] private Action? m_OnRecheck;
    [NonSerialized] private Action<long>? m_OnCount;

    private Action onPending => m_OnPending ??= OnPendingChange;
    private Action onRecheck => m_OnRecheck ??= Recheck;
    /// <summary>
    /// The count itself is not needed. The lambda is kept in a field so that unregistering passes
    /// the same delegate that was registered.
    /// </summary>
    private Action<long> onCount => m_OnCount ??= _ => Recheck();

    protected override void OnEnable()
    {
        m_PendingEquip?.Register(onPending);
        m_PendingEquip?.Register(onRecheck);
        m_ConsumableType?.Register(onRecheck);
        OnPendingChange();
        Recheck();
    }

    protected override void OnDisable()
    {
        m_PendingEquip?.Unregister(onPending);
        m_PendingEquip?.Unregister(onRecheck);
        m_ConsumableType?.Unregister(onRecheck);
        m_Active?.m_Count.UnregisterListener(onCount);
        // Without this reset, enabling again with the same entry pending would return early in
        // OnPendingChange and leave the count listener unregistered.
        m_Active = null;
    }

    /// <summary>Bound to the equip button.</summary>
    public void ToggleEquip()
    {
        var pending = m_PendingEquip?.value;
        var slot = Slot();
        if (pending == null || slot == null)
            return;
        // With "a" in the slot and "a" pending, the slot becomes empty, sound 1 plays and false is
        // sent; with "b" pending, the slot becomes "b", sound 0 plays and true is sent.
        bool wasEquipped = string.Equals(slot.value, pending.id, StringComparison.Ordinal);
        slot.value = wasEquipped ? string.Empty : pending.id;
        int sound = wasEquipped ? 1 : 0;
        if (sound < m_Sounds.Length)
            m_Sounds[sound]?.Raise();
        VarnexEquipConsumable.SendEquip(new VarnexEquipConsumable.RequestData(pending.id, pending.type, !wasEquipped, null));
        Recheck();
    }

    public void Recheck()
    {
        var pending = m_PendingEquip?.value;
        if (pending == null)
        {
            m_EquipPhraseIndex?.SetValue(1);
            m_EquipButtonInteractable?.SetValue(false);
            return;
        }
        m_EquipPhraseIndex?.SetValue(string.Equals(Slot()?.value, pending.id, StringComparison.Ordinal) ? 0 : 1);
        m_EquipButtonInteractable?.SetValue(true);
    }

    private StringEvent? Slot()
    {
        int type = m_ConsumableType?.value ?? 0;
        // A type outside the container gives null, which ToggleEquip takes as nothing to do and
        // Recheck as not equipped.
        return m_EquippedConsumables != null && type >= 0 && type < m_EquippedConsumables.length ? m_EquippedConsumables[type] : null;
    }

    private void OnPendingChange()
    {
        var pending = m_PendingEquip?.value;
        if (ReferenceEquals(pending, m_Active))
            return;
        m_Active?.m_Count.UnregisterListener(onCount);
        m_Active = pending;
        m_Active?.m_Count.RegisterListener(onCount);
    }
}
