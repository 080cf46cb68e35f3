/*
 * Sets a canvas group's alpha to a shared target times the eased progress. PerformIntialization
 * stores the group's alpha in the descriptions, and IsActiveSet publishes it through
 * m_ActiveTargetAlpha, which updates and resets read.
 */
using Engine;
using Engine.UI;
using SOEvents;

namespace Fennick.UI.Elements;

public class SwitchableAlphaAnimator : BaseSwitchableUIAnimator<AlphaAnimationData, SwitchableAlphaAnimationData>
{
    [SerializeField] protected CanvasGroup m_CanvasGroup;
    [SerializeField] protected FloatEvent m_ActiveTargetAlpha;

    /// <summary>Every description shares the group's starting alpha as its target.</summary>
    public override void PerformIntialization(int animCount)
    {
        for (int i = 0; i < animCount; i++)
            m_AnimationDatas[i].m_TargetAlpha = m_CanvasGroup.alpha;
    }

    public override void IsActiveSet()
    {
        base.IsActiveSet();
        // Entry 0 can stand for the rest because they hold the same alpha; at least one
        // description has to exist.
        m_ActiveTargetAlpha.value = m_AnimationDatas[0].m_TargetAlpha;
    }

    public override void UpdateAnimation()
    {
        base.UpdateAnimation();
        m_CanvasGroup.alpha = m_EvaluatedProgress * m_ActiveTargetAlpha.value;
    }

    public override void ResetToTarget() => m_CanvasGroup.alpha = m_ActiveTargetAlpha.value;
}
