/*
 * Publishes the field of view that the current zoom mode calls for. Start listens to the two
 * toggles and the zoom step, then sets the default view. Both toggles go through Switch, which
 * saves or restores the mode's own ZoomState and picks the settings that CalculateFov uses for
 * later steps. The value itself lives in m_Fov, which is read back when a mode is left.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;
using FloatEvent = Fennick.Configs.DataTypes.Events.FloatEvent;

namespace Fennick.Player;

/// <summary>
/// Turns the scope and binocular toggles and the zoom slider's step into the target field of view. Each mode resumes
/// at the zoom it was left with; with no mode on the view is the default one and zoom steps change nothing.
/// </summary>
public class ZoomController : SceneComponent
{
    /// <summary>One zoom mode: whether it is on and the field of view to come back to (0 until first used).</summary>
    [Serializable]
    public class ZoomState
    {
        public bool m_Enabled;
        public float m_PreviousFov;
    }

    [SerializeField] private FloatVariable m_DefaultFov;
    [SerializeField] private FloatEvent m_Fov;
    [SerializeField] private ToggleEvent m_BinocularsToggled;
    [SerializeField] private ToggleEvent m_ScopeToggled;
    [SerializeField] private FovSettings m_BinocularsSettings;
    [SerializeField] private FovSettings m_ScopeSettings;
    [SerializeField] private SOEvents.FloatEvent m_InputZoomDelta;

    private readonly ZoomState m_ScopeState = new();
    private readonly ZoomState m_BinocularsState = new();
    /// <summary>
    /// Null while no mode is on, which makes CalculateFov return early and zoom steps do nothing.
    /// </summary>
    private FovSettings? m_ActiveSettings;

    private ToggleEvent.ValueChangedDelegate? m_OnScope;
    private ToggleEvent.ValueChangedDelegate? m_OnBinoculars;
    private Action? m_OnZoom;

    protected override void Start()
    {
        m_ScopeToggled?.RegisterListener(m_OnScope = OnScopeTriggered);
        m_BinocularsToggled?.RegisterListener(m_OnBinoculars = OnBinocularsTriggered);
        m_InputZoomDelta?.Register(m_OnZoom = CalculateFov);
        SetDefaultFov();
    }

    protected override void OnDestroy()
    {
        CalculateFov(0f);
        if (m_OnScope != null)
            m_ScopeToggled?.UnregisterListener(m_OnScope);
        if (m_OnBinoculars != null)
            m_BinocularsToggled?.UnregisterListener(m_OnBinoculars);
        if (m_OnZoom != null)
            m_InputZoomDelta?.Unregister(m_OnZoom);
    }

    public void OnScopeTriggered(bool enabled) => Switch(m_ScopeState, m_ScopeSettings, enabled);

    public void OnBinocularsTriggered(bool enabled) => Switch(m_BinocularsState, m_BinocularsSettings, enabled);

    public bool IsScopeEnabled() => m_ScopeState.m_Enabled;

    public bool AreBinocularsEnabled() => m_BinocularsState.m_Enabled;

    /// <summary>
    /// The zoom channel's callback carries no argument, so the step is read from the channel; a
    /// missing channel counts as a step of 0.
    /// </summary>
    public void CalculateFov() => CalculateFov(m_InputZoomDelta != null ? m_InputZoomDelta.value : 0f);

    public void CalculateFov(float stepValue)
    {
        if (m_ActiveSettings == null || m_ActiveSettings.m_Curve == null)
            return;
        SetFov(m_ActiveSettings.GetFov(stepValue));
    }

    public float GetFov() => m_Fov != null ? m_Fov.value : 0f;

    public void SetDefaultFov() => SetFov(m_DefaultFov != null ? m_DefaultFov.m_Value : 0f);

    private void Switch(ZoomState state, FovSettings? settings, bool enabled)
    {
        // A repeated toggle must stop here: a second "off" would otherwise store the default view
        // as the zoom to resume.
        if (state.m_Enabled == enabled)
            return;
        state.m_Enabled = enabled;
        // 0 marks a mode that has not been used, which then begins at its settings' m_MaxZoomFov.
        if (state.m_PreviousFov == 0f && settings != null)
            state.m_PreviousFov = settings.m_MaxZoomFov;
        if (enabled)
        {
            SetFov(state.m_PreviousFov);
            m_ActiveSettings = settings;
            return;
        }
        // Read before SetDefaultFov overwrites the shared value. Leaving the scope at 20 with a
        // default of 60 stores 20 and publishes 60; the next "on" publishes 20 again.
        state.m_PreviousFov = GetFov();
        SetDefaultFov();
        m_ActiveSettings = null;
    }

    private void SetFov(float fov)
    {
        if (m_Fov != null)
            m_Fov.value = fov;
    }
}
