namespace Engine;

/// <summary>One curve of a clip and what it drives: a property of the object at <see cref="path"/> under the animator ("" is the animator's own object).</summary>
[Serializable]
public class ClipBinding
{
    [SerializeField] private string m_Path = "";
    [SerializeField] private AnimatedProperty m_Property;

    /// <summary>For colour and alpha: the component type's name, when not the first component that has the property.</summary>
    [SerializeField] private string m_Component = "";

    [SerializeField] private AnimationCurve m_Curve = new();

    public ClipBinding()
    {
    }

    public ClipBinding(string path, AnimatedProperty property, AnimationCurve curve, string component = "")
    {
        m_Path = path ?? "";
        m_Property = property;
        m_Curve = curve;
        m_Component = component ?? "";
    }

    public string path => m_Path ?? "";

    public AnimatedProperty property => m_Property;

    public string component => m_Component ?? "";

    public AnimationCurve curve => m_Curve ??= new AnimationCurve();
}
