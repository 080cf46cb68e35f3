/*
 * Funnels the animator's state callbacks into MoveTo, which remembers the last phase and raises
 * the channel when a different phase begins and is among the chosen flags.
 */
using Engine;

namespace Fennick.AnimationBehaviour;

/// <summary>Raises a channel when its state moves into one of the chosen phases.</summary>
[Serializable]
public class AnimationStateChange : StateMachineBehaviour
{
    [Flags]
    public enum EAnimationState
    {
        None = 0,
        Enter = 1,
        Exit = 2,
        Update = 4,
        Move = 8,
        IK = 16,
        Everything = 255,
    }

    public EAnimationState m_EventRaisedInStates;
    public SOEvents.SOEvent m_Event;
    [NonSerialized] private EAnimationState m_State = EAnimationState.None;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => MoveTo(EAnimationState.Enter);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => MoveTo(EAnimationState.Exit);

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => MoveTo(EAnimationState.Update);

    public override void OnStateIK(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => MoveTo(EAnimationState.IK);

    /// <summary>
    /// With Enter and Update chosen, the sequence Enter, Update, Update, Exit raises twice, because
    /// the repeated Update is no change. If Update and IK callbacks alternate, each one counts as a
    /// change.
    /// </summary>
    private void MoveTo(EAnimationState phase)
    {
        if (phase == m_State)
            return;
        // Recorded even for phases that are not chosen, since the next comparison depends on it.
        m_State = phase;
        if ((m_EventRaisedInStates & phase) != 0)
            m_Event.Raise();
    }
}
