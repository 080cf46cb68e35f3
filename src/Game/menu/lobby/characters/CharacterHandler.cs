/*
 * Makes a lobby character follow its slot's selection state and the location's daylight. A state
 * or location raise runs OnStateOrLocationChanged, a daylight change runs TintByDaylight, and both
 * look up the state's data in m_Settings and pass it to the components beside this one. The state,
 * channel and forced finish given before Awake are only stored; Awake finds the components,
 * registers, and then carries out the stored channel, state and finish in that order.
 */
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.UI.Elements;
using Fennick.Utils.AssetLoading;
using SOEvents;
using EDaylight = Fennick.Configs.LocationType.EDaylight;

namespace Fennick.MainMenu;

/// <summary>
/// On a lobby character model: shows the look of its slot's selection state (scale, tint, layer, icons, touch area) and
/// tints it by the daylight of the current location. Setters that arrive before the wake are carried out at the wake.
/// </summary>
public class CharacterHandler : SceneComponent, IMenuCharacter
{
    [SerializeField] private CharacterSelectionSettings? m_Settings;
    [SerializeField] private CustomConfigAssetEvent? m_LocationType;
    [SerializeField] private SOEvent? m_OnForceFinish;

    [NonSerialized] private CharacterSelectionStateEvent? m_StateEvent;
    [NonSerialized] private CharacterAnimator? m_Animator;
    [NonSerialized] private CharacterLayer? m_Layer;
    [NonSerialized] private CharacterUnanimatedVisuals? m_Visuals;
    [NonSerialized] private LocationType? m_LocationData;
    /// <summary>
    /// True only while BindStateEvent runs; CharacterLayer then makes the character the first
    /// sibling even if the state's data does not ask for it.
    /// </summary>
    [NonSerialized] private bool m_SettingState;
    [NonSerialized] private bool m_Awake;
    /// <summary>
    /// Kept beside the channel so that a stored null channel is bound as well.
    /// </summary>
    [NonSerialized] private bool m_EventScheduled;
    [NonSerialized] private CharacterSelectionStateEvent? m_ScheduledEvent;
    /// <summary>
    /// Not cleared at the wake: TintByDaylight falls back on it while no channel is bound.
    /// </summary>
    [NonSerialized] private CharacterSelectionState? m_ScheduledState;
    [NonSerialized] private bool m_ForceFinishScheduled;
    [NonSerialized] private Action? m_OnStateChanged;
    [NonSerialized] private Action<EDaylight>? m_OnDaylight;

    private Action onStateChanged => m_OnStateChanged ??= OnStateOrLocationChanged;

    private Action<EDaylight> onDaylight => m_OnDaylight ??= TintByDaylight;

    public CharacterSelectionSettings settings
    {
        // Only stored: the look changes with the next state, location or daylight, so after the
        // wake the settings belong before the state.
        set => m_Settings = value;
    }

    /// <summary>Applies this state's look at once; before the wake it is remembered for the daylight tint too.</summary>
    public CharacterSelectionState state
    {
        set
        {
            if (m_Awake)
                ApplyState(value);
            else
                m_ScheduledState = value;
        }
    }

    /// <summary>Follows this slot channel from now on.</summary>
    public CharacterSelectionStateEvent stateEvent
    {
        set
        {
            if (m_Awake)
            {
                BindStateEvent(value);
                return;
            }
            m_ScheduledEvent = value;
            m_EventScheduled = true;
        }
    }

    public SceneObject inputArea
    {
        set
        {
            // May run before the wake, so the components are looked up on demand.
            FindSiblings();
            m_Visuals?.SetInputArea(value?.GetComponent<LongPressButton>());
        }
    }

    public Image selectionBar
    {
        get
        {
            FindSiblings();
            return m_Visuals?.selectionBar!;
        }
    }

    public void Initialize() => FindSiblings(true);

    public void ForceFinish()
    {
        if (!m_Awake)
        {
            m_ForceFinishScheduled = true;
            return;
        }
        m_Animator?.ForceFinish();
        m_OnForceFinish?.Raise();
        m_ForceFinishScheduled = false;
    }

    protected override void Awake()
    {
        FindSiblings(true);
        // Set before the stored values are carried out, because ForceFinish below would otherwise
        // just schedule itself again.
        m_Awake = true;
        FollowLocation();
        m_LocationType?.Register(onStateChanged);
        if (m_EventScheduled)
        {
            m_EventScheduled = false;
            BindStateEvent(m_ScheduledEvent);
        }
        // Applied after the channel, so a state set directly wins over the channel's value.
        if (m_ScheduledState != null)
            ApplyState(m_ScheduledState);
        // Last, so that it ends the tweens started above.
        if (m_ForceFinishScheduled)
            ForceFinish();
    }

    protected override void OnDestroy()
    {
        m_StateEvent?.Unregister(onStateChanged);
        m_LocationData?.m_Daylight.UnregisterListener(onDaylight);
        m_LocationType?.Unregister(onStateChanged);
    }

    private void FindSiblings(bool again = false)
    {
        // m_Visuals stands for all three lookups: while it is null, each call searches again.
        if (!again && m_Visuals != null)
            return;
        m_Animator = GetComponent<CharacterAnimator>();
        m_Layer = GetComponent<CharacterLayer>();
        m_Visuals = GetComponent<CharacterUnanimatedVisuals>();
    }

    private void BindStateEvent(CharacterSelectionStateEvent? channel)
    {
        m_SettingState = true;
        m_StateEvent?.Unregister(onStateChanged);
        m_StateEvent = channel;
        m_StateEvent?.Register(onStateChanged);
        OnStateOrLocationChanged();
        m_SettingState = false;
    }

    // following the location comes last, so a change ends on the daylight tint
    private void OnStateOrLocationChanged()
    {
        ApplyState(m_StateEvent?.value);
        FollowLocation();
    }

    private void ApplyState(CharacterSelectionState? selection)
    {
        // No state, or one the settings have no data for, keeps the look shown now.
        if (selection == null || m_Settings?.GetData(selection) is not { } data)
            return;
        FollowLocation();
        if (data.m_Colors.Length > 0)
            m_Animator?.StartAnimation(data.m_Scale, data.m_Colors[0]);
        m_Layer?.SetSelectionData(data, m_SettingState);
        m_Visuals?.SetSelectionData(data);
    }

    private void FollowLocation()
    {
        if (m_LocationType?.value is not LocationType location)
            return;
        // ApplyState and OnStateOrLocationChanged both come through here, so the location may be
        // the same as before; unregistering first keeps the listener from being registered twice.
        m_LocationData?.m_Daylight.UnregisterListener(onDaylight);
        m_LocationData = location;
        location.m_Daylight.RegisterListener(onDaylight);
        TintByDaylight(location.m_Daylight.value);
    }

    private void TintByDaylight(EDaylight daylight)
    {
        var selection = m_StateEvent != null ? m_StateEvent.value : m_ScheduledState;
        if (selection == null || m_Settings?.GetData(selection) is not { } data)
            return;
        // Raised before the colour check, so a state without a colour for this daylight still
        // raises it.
        data.m_OnStateEntered?.Raise();
        // None has no colour of its own: it is tinted as day
        int index = daylight == EDaylight.Night ? 1 : 0;
        // With a single colour, night gives index 1 and ends here, leaving a tween that ApplyState
        // started towards colour 0 in place.
        if (index >= data.m_Colors.Length)
            return;
        // The tween restarts from the colour and scale shown now and replaces the one running, so
        // the last call decides where it ends.
        m_Animator?.StartAnimation(data.m_Scale, data.m_Colors[index]);
    }
}
