/*
 * Turns the transform between two Euler rotations held in shared events. PerformIntialization
 * derives a start and an end for each description from the current angles, IsActiveSet publishes
 * the first pair, and Apply blends them by the eased progress.
 */
using Engine;
using SOEvents;

namespace Fennick.UI.Elements;

public class SwitchableRotationAnimator : BaseSwitchableUIAnimator<RotationAnimationData, SwitchableRotationAnimationData>
{
    [SerializeField] protected Vector3Event m_ActiveInitialRotation;
    [SerializeField] protected Vector3Event m_ActiveTargetRotation;
    [SerializeField] protected BoolEvent m_ActiveLoop;

    public override void PerformIntialization(int animCount)
    {
        var current = transform.eulerAngles;
        var utils = new RotationAnimatorUtils();
        foreach (var data in m_AnimationDatas)
        {
            data.m_InitialRotation = utils.DetermineInitialRotation(data.m_AnimationData, current);
            data.m_FinalRotation = utils.DetermineFinalRotation(data.m_AnimationData, current);
        }
    }

    public override void IsActiveSet()
    {
        base.IsActiveSet();
        m_ActiveInitialRotation.value = m_AnimationDatas[0].m_InitialRotation;
        m_ActiveTargetRotation.value = m_AnimationDatas[0].m_FinalRotation;
    }

    public override void UpdateAnimation()
    {
        base.UpdateAnimation();
        Apply(m_EvaluatedProgress);
    }

    public override void ResetToTarget() => Apply(Evaluate(0f));

    public override void CheckFinishedHandling()
    {
        // Progress past one end is moved to the other before the base check sees it: 1.02 becomes
        // 0 and the extra 0.02 is dropped, while exactly 0 or 1 stays. A missing loop event counts
        // as no loop.
        if (m_ActiveLoop != null && m_ActiveLoop.value)
        {
            if (m_Progress > 1f)
                m_Progress = 0f;
            else if (m_Progress < 0f)
                m_Progress = 1f;
        }
        base.CheckFinishedHandling();
    }

    private void Apply(float eased)
    {
        var initial = m_ActiveInitialRotation.value;
        // Blends the angles, not the quaternions, so a turn from 0 to 360 runs the full circle:
        // eased 0.5 gives 180.
        transform.rotation = EngineMath.EulerToQuaternion(initial + (m_ActiveTargetRotation.value - initial) * eased);
    }
}
