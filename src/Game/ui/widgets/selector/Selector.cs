/*
 * Turns pointer presses into writes to a shared selection channel and turns the channel's changes
 * into looks and callbacks. A press only writes the value; the channel calls OnSelectionChanged on
 * its registered selectors, which restyle themselves through ApplyState. Callbacks are held back
 * while m_Pressed is set and follow on release, or the previous value is restored if the pointer
 * left the rectangle. Awake registers with the channel, Start collects the displays and shows the
 * first state, and OnDestroy unregisters.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick.Configs;
using ConfigEvent = Fennick.Configs.DataTypes.Events.CustomConfigAssetEvent;
using State = Fennick.UI.Elements.ButtonSelectionData.SelectionState;
using ValueEvent = SOEvents.CustomConfigAssetEvent;

namespace Fennick.UI.Elements;

/// <summary>
/// Makes a UI element one choice of a group: pressing it writes its id into the group's selection channel, every
/// selector on that channel restyles its displays (Idle, Selected, Pressed), and a release outside takes the choice back.
/// </summary>
public class Selector : SceneComponent, IPointerDownHandler, IPointerUpHandler
{
    [SerializeField] protected bool m_DeselectAllowed;
    [SerializeField] protected bool m_ClickDisabled;
    [SerializeField] protected bool m_InvokeOnSameState;
    [SerializeField] protected bool m_InvokeOnStart = true;
    [SerializeField] protected ConfigEvent m_SelectorEvent;
    [SerializeField] protected ValueEvent m_SelectorSOEvent;
    [SerializeField] protected CustomConfigAsset m_SelectorId;
    [SerializeField] protected ResponseList m_SelectCallback = new();
    [SerializeField] protected ResponseList m_DeselectCallback = new();
    /// <summary>
    /// The last selection handled while active. OnEnable compares it with the channel to find a
    /// change that came while this selector was disabled.
    /// </summary>
    protected CustomConfigAsset? m_CurrentSelected;
    protected SelectorEvent? m_Event;
    protected bool m_Selected;
    protected bool m_Pressed;
    /// <summary>
    /// True until the first ApplyState, which may then run its callback although the channel has
    /// not changed.
    /// </summary>
    protected bool m_Initial = true;
    protected bool m_AwakeReceived;
    protected SelectionDisplayBase[]? m_SelectorDisplays;

    private Action? m_ValueFamilyCallback;
    private ConfigEvent.ValueChangedDelegate? m_ConfigFamilyCallback;

    public CustomConfigAsset id
    {
        get => m_SelectorId;
        set => m_SelectorId = value;
    }

    public bool interactable
    {
        get => !m_ClickDisabled;
        set => m_ClickDisabled = !value;
    }

    public bool invokeOnSameState
    {
        get => m_InvokeOnSameState;
        set => m_InvokeOnSameState = value;
    }

    public bool awakeReceived => m_AwakeReceived;

    public bool isPressed => m_Pressed;

    /// <summary>Replaces the value-family channel; before the creation step it is only stored.</summary>
    public ValueEvent? selectorSOEvent
    {
        set
        {
            m_SelectorSOEvent = value!;
            m_Event ??= new SelectorEvent(m_SelectorEvent, null);
            // The last argument is true only after Awake and with a channel present; before that,
            // the Register call in Awake covers the new channel.
            m_Event.SetSOEvent(value, valueFamilyCallback, m_AwakeReceived && value != null);
        }
    }

    protected override void Awake()
    {
        // Keeps a wrapper that the selectorSOEvent setter made before Awake, together with its
        // channel.
        m_Event ??= new SelectorEvent(m_SelectorEvent, m_SelectorSOEvent);
        // Kept while disabled: a disabled selector still follows the channel.
        m_Event.Register(valueFamilyCallback, configFamilyCallback);
        m_AwakeReceived = true;
    }

    protected override void Start()
    {
        m_SelectorDisplays = GetComponentsInChildren<SelectionDisplayBase>();
        m_Selected = IsSelected();
        // Shows the state the channel already holds; m_InvokeOnStart decides whether its callback
        // runs too.
        ApplyState(m_Selected ? State.Selected : State.Idle, m_InvokeOnStart);
    }

    protected override void OnEnable()
    {
        if (m_Event != null && m_Event.HasEvent() && !ReferenceEquals(m_Event.GetValue(), m_CurrentSelected) && m_InvokeOnSameState)
            OnSelectionChanged(m_Event.GetValue());
    }

    protected override void OnDisable()
    {
        if (!m_Pressed)
            return;
        // The press ends first, so the restored choice restyles this selector as released.
        m_Pressed = false;
        SelectPrevious();
    }

    protected override void OnDestroy() => m_Event?.Unregister(valueFamilyCallback, configFamilyCallback);

    public void Select() => m_Event?.SetValue(m_SelectorId);

    public void Deselect() => m_Event?.SetValue(null);

    public void SelectPrevious() => m_Event?.SetValueToPrevious();

    /// <summary>
    /// Compares references, so an equal but separate asset is not a match.
    /// </summary>
    public bool IsSelected() => ReferenceEquals(m_Event?.GetValue(), m_SelectorId);

    public bool IsSelectedNull() => m_Event?.GetValue() is null;

    public void ToggleSelectability(bool enable)
    {
        // May be called before Start, so the displays are looked up here if they are still
        // missing.
        m_SelectorDisplays ??= GetComponentsInChildren<SelectionDisplayBase>();
        foreach (var display in m_SelectorDisplays)
        {
            display.SetSelectionState(m_Selected ? State.Selected : State.Idle);
            display.enabled = enable;
        }
        var button = GetComponent<Button>();
        if (button != null)
            button.enabled = enable;
        // Comes last, after the displays have their final look. If this disables a pressed
        // selector, OnDisable ends the press and restores the previous choice.
        enabled = enable;
    }

    public void RegisterSelect(Action callback) => m_SelectCallback.AddListener(callback);

    public void UnregisterSelect(Action callback) => m_SelectCallback.RemoveListener(callback);

    public void ClearSelect() => m_SelectCallback.RemoveAllListeners();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        // Only the first touch and the left mouse button count.
        if (m_Pressed || eventData.pointerId > 0 || m_ClickDisabled)
            return;
        // Set before the channel is written, because OnSelectionChanged reads it to show Pressed
        // and ApplyState reads it to hold back the callbacks.
        m_Pressed = true;
        if (m_DeselectAllowed && IsSelected())
            Deselect();
        else
            Select();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!m_Pressed || eventData.pointerId > 0)
            return;
        // Cleared before anything else, so that both ways out restyle the selector as released and
        // may run a callback.
        m_Pressed = false;
        // Brought into local space, because the rectangle is expressed in this transform's own
        // coordinates.
        var local = transform.InverseTransformPoint(new Vector3(eventData.position, 0f));
        var inside = transform is RectTransform rect && rect.rect.Contains(new Vector2(local.X, local.Y));
        if (!inside)
        {
            SelectPrevious();
            return;
        }
        // Idle only when deselecting is allowed and the press emptied the channel; in the other
        // cases the element ends as Selected.
        ApplyState(!m_DeselectAllowed || !IsSelectedNull() ? State.Selected : State.Idle, true);
    }

    private void OnSelectionChanged(CustomConfigAsset? selected)
    {
        // Three cases: this id was chosen, this selector just lost the choice, or it was not
        // involved. The last leaves its displays and callbacks alone.
        if (ReferenceEquals(selected, m_SelectorId))
        {
            ApplyState(m_Pressed ? State.Pressed : State.Selected, true);
            m_Selected = true;
        }
        else if (m_Selected)
        {
            m_Selected = false;
            ApplyState(m_Pressed ? State.Pressed : State.Idle, true);
        }
        // Not updated while disabled, so that OnEnable can still see the difference.
        if (isActiveAndEnabled)
            m_CurrentSelected = selected;
    }

    private void ApplyState(State state, bool invoke)
    {
        if (m_SelectorDisplays != null)
        {
            foreach (var display in m_SelectorDisplays)
                display.SetSelectionState(state);
        }
        // No callback runs during a press. Otherwise one reason is enough: the value changed, this
        // is the first state, or repeats are wanted through m_InvokeOnSameState.
        var allowed = !m_Pressed && ((m_Event?.HasValueChanged() ?? false) || m_Initial || m_InvokeOnSameState);
        if (invoke && allowed)
        {
            // Pressed has no callback of its own; it only changes the look.
            if (state == State.Idle)
                m_DeselectCallback?.Invoke();
            else if (state == State.Selected)
                m_SelectCallback?.Invoke();
        }
        m_Initial = false;
    }

    /// <summary>
    /// This callback receives no value, so it reads the channel when called and thereby follows a
    /// channel replaced later. The other family passes the value itself.
    /// </summary>
    private Action valueFamilyCallback => m_ValueFamilyCallback ??= () => OnSelectionChanged(m_Event?.m_SOEvent?.value);
    private ConfigEvent.ValueChangedDelegate configFamilyCallback => m_ConfigFamilyCallback ??= OnSelectionChanged;
}
