using Engine;

namespace Fennick.Configs;

/// <summary>The zoom curve of a scope or binoculars. Editor values must keep the step range and the field-of-view range non-empty.</summary>
public class FovSettings : ConfigAsset
{
    public CurveVariable m_Curve;
    public float m_MinZoomFov;
    public float m_MaxZoomFov;
    public float m_MinStep;
    public float m_MaxStep;
    public float m_StepCount;
    public float m_StepCoefficient;
    public float m_ZoomAmplitude;

    public float GetFov(float stepValue) =>
        m_MinZoomFov - m_ZoomAmplitude * m_Curve.m_Value.Evaluate((stepValue - m_MinStep) / (m_MaxStep - m_MinStep));

    public float GetFovProgress(float stepValue, float stepCount) =>
        (GetFov(stepValue) - m_MinZoomFov) / (GetFov(stepCount) - m_MinZoomFov);

    public float GetMaxStep(float stepCount) => m_StepCoefficient * stepCount + m_MinStep;

    public float GetMinFov() => m_MinZoomFov;

    public float GetMaxFov() => m_MaxZoomFov;

    public float GetMinStep() => m_MinStep;
}
