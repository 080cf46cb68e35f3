/*
 * Writes localScale as the scale captured in Initialize times the eased progress, so Initialize
 * has to run before an update or a reset.
 */
using System.Numerics;

namespace Fennick.UI.Elements;

/// <summary>Scales an element between nothing (resting) and the scale it had when initialised.</summary>
public class ScaleAnimator : BaseUIAnimator<ScaleAnimationData>
{
    protected Vector3 m_InitialScale;

    public override void Initialize()
    {
        m_InitialScale = transform.localScale;
        base.Initialize();
    }

    public override void UpdateAnimation()
    {
        base.UpdateAnimation();
        transform.localScale = m_InitialScale * m_EvaluatedProgress;
    }

    public override void ResetToTarget() => transform.localScale = m_InitialScale * Evaluate(0f);

    public override void Stop()
    {
        m_Progress = 0f;
        UpdateAnimation();
        // Set only after the update, so the scale written by Stop starts from progress 0, not 2.
        m_Progress = 2f;
    }
}
