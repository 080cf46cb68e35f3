using Engine;
using Engine.UI;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.Consumable;

/// <summary>
/// The three refill toggles (Small, Medium, Large) of the consumable shown. Input is read on the next frame, so a
/// group that turns one toggle off and another on in one frame makes one change and one command.
/// </summary>
public class ConsumablesRefillSelect : SceneComponent
{
    public const int s_RefillCount = 3;

    [SerializeField] private ConsumableDataEvent m_CurrentConsumable;
    [SerializeField] private BoolEvent m_PreventRefillSend;
    [SerializeField] private Toggle[] m_Toggles = Array.Empty<Toggle>();

    [NonSerialized] private ConsumableData? m_Current;
    [NonSerialized] private bool m_SettingToggles;
    [NonSerialized] private bool m_ScheduleRefillRecheck;
    [NonSerialized] private Action? m_OnConsumable;
    [NonSerialized] private Action<ESelectedRefill>? m_OnToggles;
    [NonSerialized] private Action<bool>? m_OnSelectRefill;

    private Action onConsumable => m_OnConsumable ??= OnConsumableChange;
    private Action<ESelectedRefill> onToggles => m_OnToggles ??= UpdareToggles;
    private Action<bool> onSelectRefill => m_OnSelectRefill ??= OnSelectRefill;

    protected override void OnEnable()
    {
        m_CurrentConsumable?.Register(onConsumable);
        OnConsumableChange();
        foreach (var toggle in m_Toggles)
            toggle?.onValueChanged.AddListener(onSelectRefill);
    }

    protected override void OnDisable()
    {
        m_CurrentConsumable?.Unregister(onConsumable);
        Unlisten();
        m_Current = null;
        foreach (var toggle in m_Toggles)
            toggle?.onValueChanged.RemoveListener(onSelectRefill);
    }

    protected override void Update()
    {
        if (!m_ScheduleRefillRecheck)
            return;
        m_ScheduleRefillRecheck = false;
        UpdateRefill();
    }

    /// <summary>Added to every toggle: a change the player made is read on the next frame.</summary>
    public void OnSelectRefill(bool on)
    {
        if (!m_SettingToggles)
            m_ScheduleRefillRecheck = true;
    }

    public void UpdareToggles(ESelectedRefill refill)
    {
        m_SettingToggles = true;
        SetToggle(0, m_Toggles.Length, false);
        if (refill != ESelectedRefill.None)
        {
            int on = System.Math.Max((int)refill, 0);
            SetToggle(on, on + 1, true);
        }
        m_SettingToggles = false;
    }

    public void SetToggle(int start, int end, bool active)
    {
        for (int i = System.Math.Max(start, 0); i < end && i < m_Toggles.Length; i++)
        {
            if (m_Toggles[i] != null)
                m_Toggles[i].isOn = active;
        }
    }

    /// <summary>
    /// The first toggle on is the refill, none on is no refill; only a change is applied and sent. The send follows the
    /// player's input, not the refill itself, so a document writing the refill is never sent back as a choice.
    /// </summary>
    public void UpdateRefill()
    {
        if (m_Current == null)
            return;
        int first = -1;
        for (int i = 0; i < s_RefillCount && i < m_Toggles.Length; i++)
        {
            if (m_Toggles[i] != null && m_Toggles[i].isOn)
            {
                first = i;
                break;
            }
        }
        var refill = (ESelectedRefill)first;
        if (refill == m_Current.m_Refill.value)
            return;
        m_Current.m_Refill.value = refill;
        SendRefillToVarnex(refill);
    }

    public void SendRefillToVarnex(ESelectedRefill refill)
    {
        if (m_Current == null || (m_PreventRefillSend != null && m_PreventRefillSend.value))
            return;
        VarnexEquipConsumable.SendAutoEquip(new VarnexEquipConsumable.RequestData(m_Current.id, m_Current.type, false, (int)refill));
    }

    private void OnConsumableChange()
    {
        var entry = m_CurrentConsumable?.value;
        if (ReferenceEquals(entry, m_Current))
            return;
        Unlisten();
        m_Current = entry;
        if (entry == null)
            return;
        entry.m_Refill.RegisterListener(onToggles);
        UpdareToggles(entry.m_Refill.value);
    }

    private void Unlisten() => m_Current?.m_Refill.UnregisterListener(onToggles);
}
