namespace Engine;

/// <summary>
/// A layer of a controller: its own state machine whose result overrides the layers below it by the layer's weight
/// (the base layer always counts fully).
/// </summary>
[Serializable]
public class AnimatorControllerLayer
{
    [SerializeField] private string m_Name = "";
    [SerializeField] private float m_DefaultWeight;

    /// <summary>The state entered first; empty for the first state.</summary>
    [SerializeField] private string m_DefaultState = "";

    [SerializeField] private AnimatorState[] m_States = Array.Empty<AnimatorState>();
    [SerializeField] private AnimatorTransition[] m_AnyStateTransitions = Array.Empty<AnimatorTransition>();
    [SerializeField] private bool m_IKPass;

    public AnimatorControllerLayer()
    {
    }

    public AnimatorControllerLayer(string name)
    {
        m_Name = name ?? "";
    }

    public string name => m_Name ?? "";

    public float defaultWeight
    {
        get => m_DefaultWeight;
        set => m_DefaultWeight = value;
    }

    public string defaultState
    {
        get => m_DefaultState ?? "";
        set => m_DefaultState = value ?? "";
    }

    public bool ikPass
    {
        get => m_IKPass;
        set => m_IKPass = value;
    }

    public IReadOnlyList<AnimatorState> states => m_States ??= Array.Empty<AnimatorState>();

    public IReadOnlyList<AnimatorTransition> anyStateTransitions => m_AnyStateTransitions ??= Array.Empty<AnimatorTransition>();

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        var s = new AnimatorState(name, clip);
        m_States = states.Append(s).ToArray();
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        m_AnyStateTransitions = anyStateTransitions.Append(t).ToArray();
        return t;
    }

    /// <summary>Index of the state with that name, -1 when there is none.</summary>
    public int IndexOf(string stateName)
    {
        var s = states;
        for (var i = 0; i < s.Count; i++)
        {
            if (s[i] is not null && s[i].name == stateName)
            {
                return i;
            }
        }
        return -1;
    }
}
