/*
 * Sets the local Euler angles from the data's values at the channel's progress.
 */
namespace Fennick.Animation;

public class Rotation3DAnimator : Base3DAnimator
{
    public override void UpdateAnimation() => transform.localEulerAngles = m_Data.GetNextAnimationValues(m_Progress.value);
}
