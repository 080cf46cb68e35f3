/*
 * Stands between the scope and binocular toggles and the values that describe the zoom. A pending
 * request starts a countdown that Update runs down, and its end raises m_ScopeAnimationEnd.
 * Separately, a change of either optics toggle recomputes the field of view and the zoom share in
 * OnOptics, which writes the shared variable and then notifies through the two float events.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;
using FloatEvent = SOEvents.FloatEvent;
using SOEvent = SOEvents.SOEvent;

namespace Fennick.Game.Player;

/// <summary>
/// The scope and binocular view until the weapon view brings its own zoom: a pending scope request ends its raise
/// after <see cref="m_RaiseSeconds"/>, and the field of view and the zoom share follow the optics that are up (the
/// first zoom step of the scope or binoculars; the bare eye shows a zoom share of 1).
/// </summary>
public class OpticsView : SceneComponent
{
    [SerializeField] private ToggleEvent m_RequestToggledScope;
    [SerializeField] private SOEvent m_ScopeAnimationEnd;
    [SerializeField] private float m_RaiseSeconds = 0.25f;
    [SerializeField] private ToggleEvent m_ScopeEvent;
    [SerializeField] private ToggleEvent m_BinocularsEvent;
    [SerializeField] private FovSettings m_ScopeZoom;
    [SerializeField] private FovSettings m_BinocularsZoom;
    [SerializeField] private FloatEvent m_ScopeStepCount;
    [SerializeField] private float m_DefaultFov = 50f;
    [SerializeField] private FloatVariable m_Fov;
    [SerializeField] private FloatEvent m_FovChanged;
    [SerializeField] private FloatEvent m_ZoomShare;

    /// <summary>
    /// Below 0 means that no raise is running; a withdrawn request sets it back to -1 and so
    /// cancels the end event.
    /// </summary>
    private float m_RaiseLeft = -1f;
    private ToggleEvent.ValueChangedDelegate? m_OnRequest;
    private ToggleEvent.ValueChangedDelegate? m_OnOptics;

    protected override void OnEnable()
    {
        m_RequestToggledScope?.RegisterListener(m_OnRequest ??= OnRequest);
        // Both toggles share one delegate, since OnOptics ignores its argument and reads the two
        // values itself.
        m_ScopeEvent?.RegisterListener(m_OnOptics ??= OnOptics);
        m_BinocularsEvent?.RegisterListener(m_OnOptics ??= OnOptics);
    }

    protected override void OnDisable()
    {
        if (m_OnRequest != null)
            m_RequestToggledScope?.UnregisterListener(m_OnRequest);
        if (m_OnOptics == null)
            return;
        m_ScopeEvent?.UnregisterListener(m_OnOptics);
        m_BinocularsEvent?.UnregisterListener(m_OnOptics);
    }

    protected override void Start()
    {
        // The resets are silent, so the single call below publishes the bare-eye values once both
        // toggles are back at their defaults.
        m_ScopeEvent?.ResetWithoutNotify();
        m_BinocularsEvent?.ResetWithoutNotify();
        OnOptics(false);
    }

    private void OnRequest(bool pending) => m_RaiseLeft = pending ? m_RaiseSeconds : -1f;

    protected override void Update()
    {
        if (m_RaiseLeft < 0f)
            return;
        m_RaiseLeft -= Engine.Time.deltaTime;
        // With 0.25 s and frames of 0.1 s the rest goes 0.15, 0.05, -0.05, so the third frame
        // raises the event.
        if (m_RaiseLeft >= 0f)
            return;
        // Cleared before the event, because a listener may start a new request whose countdown
        // must not be overwritten.
        m_RaiseLeft = -1f;
        m_ScopeAnimationEnd?.Raise();
    }

    private void OnOptics(bool _)
    {
        float fov = m_DefaultFov, share = 1f;
        // The scope is tested first and wins if both toggles are on; the binocular branch changes
        // the field of view and leaves the share at 1.
        if (m_ScopeEvent != null && m_ScopeEvent.value && m_ScopeZoom?.m_Curve != null)
        {
            float step = m_ScopeZoom.GetMinStep();
            fov = m_ScopeZoom.GetFov(step);
            float progress = m_ScopeZoom.GetFovProgress(step, m_ScopeStepCount != null ? m_ScopeStepCount.value : m_ScopeZoom.m_StepCount);
            // A NaN or infinite progress is published as 0.
            share = float.IsFinite(progress) ? progress : 0f;
        }
        else if (m_BinocularsEvent != null && m_BinocularsEvent.value && m_BinocularsZoom?.m_Curve != null)
            fov = m_BinocularsZoom.GetFov(m_BinocularsZoom.GetMinStep());
        // Written before the notification, so a listener that reads the variable finds the new
        // value.
        if (m_Fov != null)
            m_Fov.m_Value = fov;
        m_FovChanged?.SetValue(fov);
        m_ZoomShare?.SetValue(share);
    }
}
