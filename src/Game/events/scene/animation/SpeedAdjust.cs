using Engine;
using Fennick.Configs;

namespace Fennick.Animation.Behavior;

/// <summary>Stretches its state's speed once so the state lasts as long as a timed action.</summary>
[Serializable]
public class SpeedAdjust : StateMachineBehaviour
{
    public CooldownConfig m_Cooldown;
    public FloatVariable? m_Modifier;
    public string m_Parameter = "";

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!Utils.Math.Approximately(animator.GetFloat(m_Parameter), 1f))
            return;
        float duration = m_Cooldown.duration - (m_Modifier?.m_Value ?? 0f);
        animator.SetFloat(m_Parameter, stateInfo.length / duration);
    }
}

/// <summary>Adds (or takes off) its state's length to a shared modifier on the first entry; resets it when destroyed.</summary>
[Serializable]
public class ModifySpeedAdjust : StateMachineBehaviour
{
    public FloatVariable m_Modifier;
    public bool m_ReduceModifier;
    [NonSerialized] private bool m_Adjusted;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (m_Adjusted)
            return;
        m_Modifier.m_Value += m_ReduceModifier ? -stateInfo.length : stateInfo.length;
        m_Adjusted = true;
    }

    public override void OnDestroy()
    {
        if (m_Modifier is not null)
            m_Modifier.m_Value = 0f;
    }
}
