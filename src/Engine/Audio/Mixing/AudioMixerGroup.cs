namespace Engine;

/// <summary>
/// A mixer bus sources play into. Its level in decibels is its exposed parameter's value (when it names one) or its
/// own volume; the group's gain is that level times its parent's gain.
/// </summary>
public class AudioMixerGroup : ConfigAsset
{
    private const int k_MaxDepth = 32;

    [SerializeField] private AudioMixerGroup? m_Parent;
    [SerializeField] private float m_Volume;

    /// <summary>The exposed mixer parameter that sets this group's level; empty for none.</summary>
    [SerializeField] private string m_VolumeParameter = "";

    [NonSerialized] private AudioMixer? m_Mixer;

    public AudioMixer? audioMixer
    {
        get => m_Mixer;
        internal set => m_Mixer = value;
    }

    public AudioMixerGroup? parent
    {
        get => m_Parent;
        set => m_Parent = value;
    }

    /// <summary>The group's own level in decibels, used when no exposed parameter sets it.</summary>
    public float volume
    {
        get => m_Volume;
        set => m_Volume = value;
    }

    public string volumeParameter
    {
        get => m_VolumeParameter ?? "";
        set => m_VolumeParameter = value ?? "";
    }

    /// <summary>"Master/Music": the names from the top group down.</summary>
    public string path
    {
        get
        {
            var names = new List<string>();
            for (var g = this; g is not null && names.Count < k_MaxDepth; g = g.m_Parent)
            {
                names.Add(g.name);
            }
            names.Reverse();
            return string.Join('/', names);
        }
    }

    /// <summary>The linear gain of this group and its parents (0 for −80 dB or less anywhere on the way).</summary>
    public float linearGain
    {
        get
        {
            var gain = 1f;
            var depth = 0;
            for (var g = this; g is not null && depth < k_MaxDepth; g = g.m_Parent, depth++)
            {
                var db = g.m_Volume;
                if (g.volumeParameter.Length > 0 && g.m_Mixer is not null && g.m_Mixer.GetFloat(g.volumeParameter, out var exposed))
                {
                    db = exposed;
                }
                gain *= AudioMixer.DecibelsToLinear(db);
            }
            return gain;
        }
    }
}
