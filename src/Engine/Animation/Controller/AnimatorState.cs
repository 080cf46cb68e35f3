/*
 * Describes one state as data: which clip it plays, how fast, and where it can go next. The Add
 * methods build the object, attach it and return it, so the caller configures the instance the
 * state already holds. Transitions refer to their destination by name, and that name is not
 * checked here.
 */
namespace Engine;

/// <summary>A state of a controller layer: a clip played at a speed (times an optional float parameter), its transitions and behaviours.</summary>
[Serializable]
public class AnimatorState
{
    [SerializeField] private string m_Name = "";
    [SerializeField] private AnimationClip? m_Clip;
    [SerializeField] private float m_Speed = 1f;

    /// <summary>A float parameter multiplying the speed; empty for none.</summary>
    [SerializeField] private string m_SpeedParameter = "";

    [SerializeField] private AnimatorTransition[] m_Transitions = Array.Empty<AnimatorTransition>();
    [SerializeField] private StateMachineBehaviour[] m_Behaviours = Array.Empty<StateMachineBehaviour>();

    public AnimatorState()
    {
    }

    public AnimatorState(string name, AnimationClip? clip = null)
    {
        m_Name = name ?? "";
        m_Clip = clip;
    }

    public string name => m_Name ?? "";

    public AnimationClip? clip
    {
        get => m_Clip;
        set => m_Clip = value;
    }

    public float speed
    {
        get => m_Speed;
        set => m_Speed = value;
    }

    public string speedParameter
    {
        get => m_SpeedParameter ?? "";
        set => m_SpeedParameter = value ?? "";
    }

    /// <summary>
    /// A null array is replaced by an empty one and stored, so callers and AddTransition can
    /// enumerate without a null check.
    /// </summary>
    public IReadOnlyList<AnimatorTransition> transitions => m_Transitions ??= Array.Empty<AnimatorTransition>();

    public IReadOnlyList<StateMachineBehaviour> behaviours => m_Behaviours ??= Array.Empty<StateMachineBehaviour>();

    public AnimatorTransition AddTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        // Append builds a new array, so a list read from the property earlier does not show the
        // added transition.
        m_Transitions = transitions.Append(t).ToArray();
        return t;
    }

    public T AddBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        var b = new T();
        m_Behaviours = behaviours.Append(b).ToArray();
        return b;
    }
}
