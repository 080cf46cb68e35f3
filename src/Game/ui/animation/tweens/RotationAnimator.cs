using System.Numerics;
using Engine;

namespace Fennick.UI.Elements;

/// <summary>Turns an element from its initial to its final angles, per angle, so turns beyond 180 degrees are made in full.</summary>
public class RotationAnimator : BaseUIAnimator<RotationAnimationData>
{
    protected Vector3 m_InitialRotation;
    protected Vector3 m_FinalRotation;

    public override void Initialize()
    {
        var current = transform.eulerAngles;
        var utils = new RotationAnimatorUtils();
        m_InitialRotation = utils.DetermineInitialRotation(m_AnimationData, current);
        m_FinalRotation = utils.DetermineFinalRotation(m_AnimationData, current);
        base.Initialize();
    }

    public override void UpdateAnimation()
    {
        base.UpdateAnimation();
        Apply(m_EvaluatedProgress);
    }

    public override void ResetToTarget() => Apply(Evaluate(0f));

    public override void CheckFinishedHandling()
    {
        // A looping rotation starts over instead of reporting its end.
        if (m_AnimationData.m_Loop)
            LoopProgress();
        base.CheckFinishedHandling();
    }

    public override void Stop()
    {
        m_Progress = 0f;
        UpdateAnimation();
        m_Progress = 2f;
    }

    protected void LoopProgress()
    {
        if (m_Progress > 1f)
            m_Progress = 0f;
        else if (m_Progress < 0f)
            m_Progress = 1f;
    }

    private void Apply(float eased) =>
        transform.rotation = EngineMath.EulerToQuaternion(m_InitialRotation + (m_FinalRotation - m_InitialRotation) * eased);
}
