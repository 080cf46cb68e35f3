/*
 * Pairs a parameter's name and type with separate float, int and bool start values. The three are
 * stored independently whatever the type is, so setting one neither converts nor clears the
 * others.
 */
namespace Engine;

/// <summary>A named parameter of a controller with its start value.</summary>
[Serializable]
public class AnimatorParameter
{
    [SerializeField] private string m_Name = "";
    [SerializeField] private AnimatorParameterType m_Type = AnimatorParameterType.Float;
    [SerializeField] private float m_DefaultFloat;
    [SerializeField] private int m_DefaultInt;
    [SerializeField] private bool m_DefaultBool;

    public AnimatorParameter()
    {
    }

    public AnimatorParameter(string name, AnimatorParameterType type)
    {
        m_Name = name ?? "";
        m_Type = type;
    }

    /// <summary>
    /// Null is mapped to empty here as well as in the constructor, because serialized data can fill
    /// the field without passing through it.
    /// </summary>
    public string name => m_Name ?? "";

    public AnimatorParameterType type => m_Type;

    public float defaultFloat
    {
        get => m_DefaultFloat;
        set => m_DefaultFloat = value;
    }

    public int defaultInt
    {
        get => m_DefaultInt;
        set => m_DefaultInt = value;
    }

    public bool defaultBool
    {
        get => m_DefaultBool;
        set => m_DefaultBool = value;
    }
}
