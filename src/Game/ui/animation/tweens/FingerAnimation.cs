/*
 * Scales its transform by a curve evaluated at a progress that lives in a float channel. Enabling
 * restarts the progress at 0, Update advances it and applies the scale, and reaching 1 either
 * wraps round or stops the run.
 */
using System.Numerics;
using Engine;
using Fennick.Configs;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>A scale pulse over one period, looping or once; disabling always restores the original scale.</summary>
public class FingerAnimation : SceneComponent
{
    [SerializeField] protected CurveVariable m_AnimationCurve;
    [SerializeField] protected float m_AnimationDuration;
    [SerializeField] protected FloatEvent m_AnimationProgress;
    [SerializeField] protected bool m_Looping;

    protected float m_DurationModifier;
    protected Vector3 m_OriginalScale;
    protected bool m_Running;

    public bool isRunning => m_Running;

    protected override void Awake()
    {
        m_DurationModifier = 1f / m_AnimationDuration;
        // Taken once, so each frame multiplies the same base and the scales do not compound.
        m_OriginalScale = transform.localScale;
    }

    protected override void OnEnable() => StartAnimation();

    protected override void OnDisable()
    {
        transform.localScale = m_OriginalScale;
        m_AnimationProgress.value = 0f;
        m_Running = false;
    }

    public void StartAnimation()
    {
        m_AnimationProgress.value = 0f;
        m_Running = true;
    }

    protected override void Update()
    {
        if (!m_Running)
            return;
        // A duration of 2 seconds gives a modifier of 0.5, so a 0.1 second frame adds 0.05.
        m_AnimationProgress.value += System.Math.Clamp(Time.deltaTime * m_DurationModifier, 0f, 1f);
        var progress = m_AnimationProgress.value;
        transform.localScale = m_OriginalScale * m_AnimationCurve.m_Value.Evaluate(progress);
        // Tested after scaling, so the curve's end is shown; a loop drops the overshoot, 1.03
        // restarting at 0.
        if (progress >= 1f)
        {
            if (m_Looping)
                m_AnimationProgress.value = 0f;
            else
                m_Running = false;
        }
    }
}
