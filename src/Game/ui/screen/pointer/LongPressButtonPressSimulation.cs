/*
 * Feeds the long-press button on the same object from a float channel instead of a held pointer.
 * Apply maps the channel's value through the curve into SetProgress, so a curve result of 1 or
 * more fires the long press as a full hold does.
 */
using Engine;
using Fennick.Configs;

namespace Fennick.UI.Elements;

/// <summary>Drives a long-press button's progress from a channel through a curve.</summary>
public class LongPressButtonPressSimulation : SceneComponent
{
    public CurveVariable m_ProgressCurve;
    public SOEvents.FloatEvent m_Progress;

    [NonSerialized]
    private LongPressButton? m_Button;
    [NonSerialized]
    private Action? m_OnProgress;

    protected override void Awake() => m_Button = GetComponent<LongPressButton>();

    protected override void OnEnable()
    {
        m_Progress?.Register(m_OnProgress ??= Apply);
        // Catches up with a value that changed while this component was not registered.
        Apply();
    }

    protected override void OnDisable()
    {
        if (m_OnProgress is not null)
            m_Progress?.Unregister(m_OnProgress);
    }

    private void Apply()
    {
        if (m_Button is null || m_Progress is null || m_ProgressCurve?.m_Value is null)
            return;
        m_Button.SetProgress(m_ProgressCurve.m_Value.Evaluate(m_Progress.value));
    }
}
