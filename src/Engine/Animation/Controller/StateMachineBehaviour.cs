namespace Engine;

/// <summary>
/// Code attached to a controller state. Every animator gets its own copy of each behaviour when it binds the controller:
/// a new instance with the serialized fields copied, so fields a behaviour changes at run time belong to that animator. Hooks run inside the animator's update; an exception
/// is logged and ends only that call.
/// </summary>
[Serializable]
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>After the update of a state on a layer whose inverse-kinematics pass is on.</summary>
    public virtual void OnStateIK(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>When the animator that owns this copy is destroyed or changes its controller.</summary>
    public virtual void OnDestroy()
    {
    }

    internal StateMachineBehaviour CopyForAnimator() => (StateMachineBehaviour)SerializedCopy.Of(this);
}
