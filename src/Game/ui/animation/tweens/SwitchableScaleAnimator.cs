/*
 * Writes a RectTransform's localScale as a shared target scale times the eased progress. The
 * target is the scale found by PerformIntialization, and IsActiveSet has to publish it through
 * m_ActiveTargetScale before updates can use it.
 */
using Engine;
using Engine.UI;
using SOEvents;

namespace Fennick.UI.Elements;

public class SwitchableScaleAnimator : BaseSwitchableUIAnimator<ScaleAnimationData, SwitchableScaleAnimationData>
{
    [SerializeField] protected RectTransform m_RectTransform;
    [SerializeField] protected Vector3Event m_ActiveTargetScale;

    public override void PerformIntialization(int animCount)
    {
        for (int i = 0; i < animCount; i++)
            m_AnimationDatas[i].m_TargetScale = m_RectTransform.localScale;
    }

    public override void IsActiveSet()
    {
        base.IsActiveSet();
        m_ActiveTargetScale.value = m_AnimationDatas[0].m_TargetScale;
    }

    public override void UpdateAnimation()
    {
        base.UpdateAnimation();
        m_RectTransform.localScale = m_ActiveTargetScale.value * m_EvaluatedProgress;
    }

    /// <summary>
    /// Gives the same scale as an update at eased progress 1, without evaluating a curve.
    /// </summary>
    public override void ResetToTarget() => m_RectTransform.localScale = m_ActiveTargetScale.value;
}
