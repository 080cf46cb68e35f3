/*
 * Sets the animator's "Visible" flag to true whenever its state is entered.
 */
using Engine;

namespace Fennick.UI.Elements;

[Serializable]
public class EnableBehaviour : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool("Visible", true);
}
