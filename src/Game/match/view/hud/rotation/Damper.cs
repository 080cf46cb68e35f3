using Engine;
using Fennick.Configs;
using FloatEvent = SOEvents.FloatEvent;

namespace Fennick.Player;

/// <summary>The sway and recoil damping for the current zoom: its curve read at the zoom progress of the optics.</summary>
public class Damper : ConfigAsset
{
    private const float m_kDefaultDamp = 1f;

    public AnimationCurve m_DampCurve = new();
    public FovSettings m_FovSettings;
    public FloatEvent m_StepCount;
    public FloatEvent m_InputZoomDelta;

    [NonSerialized] private float m_Damp = m_kDefaultDamp;
    [NonSerialized] private Action? m_OnZoom;

    public float damp => m_Damp;

    protected override void OnLoaded()
    {
        m_Damp = m_kDefaultDamp;
        if (m_InputZoomDelta != null && m_OnZoom == null)
            m_InputZoomDelta.Register(m_OnZoom = CalculateDamp);
    }

    public void CalculateDamp() => CalculateDamp(m_InputZoomDelta != null ? m_InputZoomDelta.value : 0f);

    public void CalculateDamp(float stepValue) => CalculateDamp(stepValue, m_StepCount != null ? m_StepCount.value : 0f);

    /// <summary>A zoom without a range (no optics yet: 0 over 0) damps nothing instead of turning the offsets into NaN.</summary>
    public void CalculateDamp(float stepValue, float stepCount)
    {
        if (m_FovSettings == null || m_FovSettings.m_Curve == null || m_DampCurve == null)
            return;
        float progress = m_FovSettings.GetFovProgress(stepValue, stepCount);
        m_Damp = float.IsFinite(progress) ? m_DampCurve.Evaluate(progress) : m_kDefaultDamp;
    }

    public void ResetDamp() => m_Damp = m_kDefaultDamp;
}
