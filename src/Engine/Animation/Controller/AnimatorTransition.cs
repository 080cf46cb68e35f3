namespace Engine;

/// <summary>
/// A move to the state named <see cref="destination"/>: when every condition holds and, with an exit time, once the
/// source's normalized time reaches it (each loop for an exit time below 1 on a looping state). The blend lasts
/// <see cref="duration"/> seconds; the destination starts at <see cref="offset"/> (normalized).
/// </summary>
[Serializable]
public class AnimatorTransition
{
    [SerializeField] private string m_Destination = "";
    [SerializeField] private AnimatorCondition[] m_Conditions = Array.Empty<AnimatorCondition>();
    [SerializeField] private bool m_HasExitTime;
    [SerializeField] private float m_ExitTime = 1f;
    [SerializeField] private float m_Duration;
    [SerializeField] private float m_Offset;

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    [SerializeField] private bool m_CanTransitionToSelf = true;

    public AnimatorTransition()
    {
    }

    public AnimatorTransition(string destination)
    {
        m_Destination = destination ?? "";
    }

    public string destination => m_Destination ?? "";

    public IReadOnlyList<AnimatorCondition> conditions => m_Conditions ??= Array.Empty<AnimatorCondition>();

    public bool hasExitTime
    {
        get => m_HasExitTime;
        set => m_HasExitTime = value;
    }

    public float exitTime
    {
        get => m_ExitTime;
        set => m_ExitTime = value;
    }

    public float duration
    {
        get => m_Duration;
        set => m_Duration = value;
    }

    public float offset
    {
        get => m_Offset;
        set => m_Offset = value;
    }

    public bool canTransitionToSelf
    {
        get => m_CanTransitionToSelf;
        set => m_CanTransitionToSelf = value;
    }

    public AnimatorTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        m_Conditions = conditions.Append(new AnimatorCondition(mode, threshold, parameter)).ToArray();
        return this;
    }
}
