using Engine;

namespace SOEvents.UI;

/// <summary>Drives a bool parameter of the animator on the same object.</summary>
public class AnimatorBoolListener : AnimatorParameterListener<BoolEvent>
{
    protected override void Apply(Animator animator) => animator.SetBool(m_ParamName, m_Event.value);
}
