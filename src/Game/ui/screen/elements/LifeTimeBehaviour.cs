/*
 * Runs a countdown for each stay in the state: OnStateEnter arms it and OnStateUpdate spends it,
 * clearing m_Active so the hide happens once per entry.
 */
using Engine;

namespace Fennick.UI.Elements;

/// <summary>Hides its state's object ("Visible" false) after the animator's "LifeTime" seconds of real time, read at the first entry.</summary>
[Serializable]
public class LifeTimeBehaviour : StateMachineBehaviour
{
    [NonSerialized]
    private float m_LifeTimeLeft;
    [NonSerialized]
    private float m_LifeTime;
    [NonSerialized]
    private Animator? m_Animator;
    [NonSerialized]
    private bool m_Active;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (m_Animator is null)
        {
            m_Animator = animator;
            m_LifeTime = animator.GetFloat("LifeTime");
        }
        m_Active = true;
        m_LifeTimeLeft = m_LifeTime;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!m_Active)
            return;
        // Tested before the subtraction, so the hide comes one update after the time runs out:
        // with 1 second and frames of 0.5, the third update hides.
        if (m_LifeTimeLeft <= 0f)
        {
            m_Animator!.SetBool("Visible", false);
            m_Active = false;
            return;
        }
        m_LifeTimeLeft -= Time.unscaledDeltaTime;
    }
}
