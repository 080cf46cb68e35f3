namespace Engine;

/// <summary>
/// A named event of a clip at a time in seconds. The animator raises <see cref="Animator.clipEvent"/> and calls the method
/// <see cref="functionName"/> on the components of its object (without a parameter, or with one of this event, a text, a float or an int).
/// </summary>
[Serializable]
public class AnimationEvent
{
    [SerializeField] private float m_Time;
    [SerializeField] private string m_FunctionName = "";
    [SerializeField] private string m_StringParameter = "";
    [SerializeField] private float m_FloatParameter;
    [SerializeField] private int m_IntParameter;

    public AnimationEvent()
    {
    }

    public AnimationEvent(float time, string functionName)
    {
        m_Time = time;
        m_FunctionName = functionName ?? "";
    }

    public float time
    {
        get => m_Time;
        set => m_Time = value;
    }

    public string functionName
    {
        get => m_FunctionName ?? "";
        set => m_FunctionName = value ?? "";
    }

    public string stringParameter
    {
        get => m_StringParameter ?? "";
        set => m_StringParameter = value ?? "";
    }

    public float floatParameter
    {
        get => m_FloatParameter;
        set => m_FloatParameter = value;
    }

    public int intParameter
    {
        get => m_IntParameter;
        set => m_IntParameter = value;
    }
}
