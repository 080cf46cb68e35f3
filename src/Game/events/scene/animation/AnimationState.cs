/*
 * Arms itself on state entry, disarms on exit, and checks progress on each state update in
 * between. The end event needs three things at once: armed, requested, and normalized time at or
 * past the threshold.
 */
using System.Globalization;
using Engine;
using Fennick.Configs.DataTypes.Events;

namespace Fennick.Animation.Behavior;

/// <summary>Reports, once per entry, that a requested animation has reached its end threshold.</summary>
[Serializable]
public class AnimationState : StateMachineBehaviour
{
    public GameEvent m_AnimationEnded;
    public ToggleEvent m_AnimationRequested;
    public float m_AnimationEndTreshold = 1f;
    [NonSerialized] private bool m_AnimationStarted;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        Log.Debug("StateEnter");
        m_AnimationStarted = true;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        Log.Debug("StateExit");
        m_AnimationStarted = false;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        Log.Debug(stateInfo.normalizedTime.ToString(CultureInfo.InvariantCulture));
        // An unmet condition leaves the state armed, so a request arriving after the threshold
        // still reports on the next update. With a threshold of 0.9, 0.85 waits and 0.92 reports.
        if (!m_AnimationStarted || !m_AnimationRequested.value || stateInfo.normalizedTime < m_AnimationEndTreshold)
            return;
        // Disarmed before raising, so later updates of the same entry stay silent.
        m_AnimationStarted = false;
        m_AnimationEnded.Raise();
    }
}
