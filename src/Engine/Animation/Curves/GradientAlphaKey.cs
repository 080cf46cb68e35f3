namespace Engine;

/// <summary>An opacity of a <see cref="Gradient"/> at a time in 0..1.</summary>
[Serializable]
public struct GradientAlphaKey
{
    [SerializeField] private float m_Alpha;
    [SerializeField] private float m_Time;

    public GradientAlphaKey(float alpha, float time)
    {
        m_Alpha = alpha;
        m_Time = time;
    }

    public float alpha
    {
        readonly get => m_Alpha;
        set => m_Alpha = value;
    }

    public float time
    {
        readonly get => m_Time;
        set => m_Time = value;
    }
}
