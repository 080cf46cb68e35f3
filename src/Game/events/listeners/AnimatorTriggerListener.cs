using Engine;

namespace SOEvents.UI;

/// <summary>Sets a trigger of the animator on the same object on every raise.</summary>
public class AnimatorTriggerListener : AnimatorParameterListener<SOEvent>
{
    protected override void Apply(Animator animator) => animator.SetTrigger(m_ParamName);
}
