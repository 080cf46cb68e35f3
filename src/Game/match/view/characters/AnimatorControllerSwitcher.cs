using Engine;

namespace Fennick;

/// <summary>Gives an animator the controller of a posture (index: standing 0, kneeling 1).</summary>
public class AnimatorControllerSwitcher : SceneComponent
{
    public AnimatorController[] m_Controllers = System.Array.Empty<AnimatorController>();
    public Animator m_Animator;

    /// <summary>An index outside the array is an error of the caller.</summary>
    public void SetIndex(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, m_Controllers.Length);
        if (m_Animator != null)
            m_Animator.controller = m_Controllers[index];
    }
}

/// <summary>Holds the first-person arms' animator controller of a weapon model.</summary>
public class ArmsAnimatorSwitcher : SceneComponent
{
    public AnimatorController m_ArmsAnimatorController;

    public AnimatorController animator => m_ArmsAnimatorController;
}
