namespace Engine;

/// <summary>An exposed float of a mixer, in decibels, with its start value.</summary>
[Serializable]
public class AudioMixerParameter
{
    [SerializeField] private string m_Name = "";
    [SerializeField] private float m_Value;

    public AudioMixerParameter()
    {
    }

    public AudioMixerParameter(string name, float value)
    {
        m_Name = name ?? "";
        m_Value = value;
    }

    public string name => m_Name ?? "";

    public float value => m_Value;
}
