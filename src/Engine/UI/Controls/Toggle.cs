/*
 * Holds an on/off value and fades a graphic to match it. Clicks, isOn and SetIsOnWithoutNotify all
 * end in Set, which may refuse to switch off, stores the value, has the group turn the others off,
 * updates the graphic and runs the listeners last. The toggle is registered with its group only
 * while enabled, through OnEnable, OnDisable and the group setter.
 */
namespace Engine.UI;

/// <summary>An on/off control; its graphic (the check mark) shows while it is on. In a group, turning one on turns the others off.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public enum ToggleTransition
    {
        None = 0,
        Fade = 1,
    }

    [SerializeField] private bool m_IsOn;
    [SerializeField] private Graphic? m_Graphic;
    [SerializeField] private ToggleGroup? m_Group;
    [SerializeField] private ToggleTransition m_ToggleTransition = ToggleTransition.Fade;
    [SerializeField] private ResponseList<bool> m_OnValueChanged = new();

    public ResponseList<bool> onValueChanged
    {
        get => m_OnValueChanged;
        set => m_OnValueChanged = value ?? new ResponseList<bool>();
    }

    public Graphic? graphic
    {
        get => m_Graphic;
        set
        {
            m_Graphic = value;
            ShowState(true);
        }
    }

    public ToggleTransition toggleTransition
    {
        get => m_ToggleTransition;
        set => m_ToggleTransition = value;
    }

    public ToggleGroup? group
    {
        get => m_Group;
        set
        {
            m_Group?.UnregisterToggle(this);
            m_Group = value;
            // An inactive toggle only stores the group; OnEnable registers it later.
            if (m_Group is not null && IsActive())
            {
                m_Group.RegisterToggle(this);
                if (m_IsOn)
                {
                    m_Group.NotifyToggleOn(this);
                }
            }
        }
    }

    /// <summary>Setting it runs the value-changed list when the value changes.</summary>
    public bool isOn
    {
        get => m_IsOn;
        set => Set(value, true);
    }

    /// <summary>Changes the value without running the value-changed list.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || !IsInteractable())
        {
            return;
        }
        isOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (m_IsOn == value)
        {
            return;
        }
        // the last toggle on in a group that must keep one stays on
        if (!value && m_Group is not null && IsActive() && !m_Group.allowSwitchOff && m_Group.IsOnlyOneOn(this))
        {
            return;
        }
        // Stored before the group is told, so listeners of the toggles being turned off already
        // see this one on, and setting it on again from there does nothing.
        m_IsOn = value;
        if (m_IsOn && m_Group is not null && IsActive())
        {
            m_Group.NotifyToggleOn(this, notify);
        }
        ShowState(m_ToggleTransition == ToggleTransition.None);
        if (notify)
        {
            m_OnValueChanged.Invoke(m_IsOn);
        }
    }

    private void ShowState(bool instant)
    {
        if (m_Graphic is not null && m_Graphic)
        {
            // Only the alpha changes, over 0.1 seconds unless instant; the graphic stays enabled.
            m_Graphic.CrossFadeAlpha(m_IsOn ? 1f : 0f, instant ? 0f : 0.1f, true);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_Group is not null)
        {
            m_Group.RegisterToggle(this);
            if (m_IsOn)
            {
                // If another toggle was turned on while this one was disabled, this one wins on
                // its return and the other goes off without running its listeners.
                m_Group.NotifyToggleOn(this, false);
            }
        }
        ShowState(true);
    }

    protected override void OnDisable()
    {
        // Leaves the group but keeps m_IsOn, so the value survives until the next enable.
        m_Group?.UnregisterToggle(this);
        base.OnDisable();
    }
}
