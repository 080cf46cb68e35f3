namespace Engine;

/// <summary>A colour of a <see cref="Gradient"/> at a time in 0..1 (its alpha is ignored: alpha has its own keys).</summary>
[Serializable]
public struct GradientColorKey
{
    [SerializeField] private Color m_Color;
    [SerializeField] private float m_Time;

    public GradientColorKey(Color color, float time)
    {
        m_Color = color;
        m_Time = time;
    }

    public Color color
    {
        readonly get => m_Color;
        set => m_Color = value;
    }

    public float time
    {
        readonly get => m_Time;
        set => m_Time = value;
    }
}
