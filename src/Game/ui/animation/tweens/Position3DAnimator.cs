/*
 * Sets the local position from the data's values at the channel's progress.
 */
namespace Fennick.Animation;

public class Position3DAnimator : Base3DAnimator
{
    public override void UpdateAnimation() => transform.localPosition = m_Data.GetNextAnimationValues(m_Progress.value);
}
