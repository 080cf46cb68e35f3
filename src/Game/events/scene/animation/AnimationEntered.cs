using Engine;
using Fennick.Configs.DataTypes.Events;

/// <summary>Raises a configuration-family channel when its state is entered.</summary>
[Serializable]
public class AnimationEntered : StateMachineBehaviour
{
    public GameEvent? m_EnteredEvent;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => m_EnteredEvent?.Raise();
}

/// <summary>Raises a channel when its state is entered.</summary>
[Serializable]
public class AnimationEnteredSO : StateMachineBehaviour
{
    public SOEvents.SOEvent? m_EnteredEvent;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => m_EnteredEvent?.Raise();
}
