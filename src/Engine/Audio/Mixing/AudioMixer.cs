/*
 * Keeps the serialized groups and start values apart from the current levels, which live in a
 * dictionary that Values() builds on first use. Setting, reading and clearing a parameter go
 * through that dictionary, so the start values stay available for ClearFloat.
 * AudioMixerGroup.linearGain reads levels back through GetFloat and converts them with
 * DecibelsToLinear, which is why each group needs its reference to the mixer.
 */
namespace Engine;

/// <summary>
/// Groups of sources and exposed float parameters in decibels (−80 dB is silence, 0 dB full level). A group names the
/// parameter that sets its level.
/// </summary>
public class AudioMixer : ConfigAsset
{
    public const float MinimumDecibels = -80f;

    [SerializeField] private AudioMixerGroup[] m_Groups = Array.Empty<AudioMixerGroup>();
    [SerializeField] private AudioMixerParameter[] m_Parameters = Array.Empty<AudioMixerParameter>();

    /// <summary>
    /// Current level by parameter name; null until Values() fills it from the start values. It is
    /// not serialized, so changes made through SetFloat don't alter m_Parameters.
    /// </summary>
    [NonSerialized] private Dictionary<string, float>? m_Values;

    public IReadOnlyList<AudioMixerGroup> groups => m_Groups ??= Array.Empty<AudioMixerGroup>();

    public IReadOnlyList<AudioMixerParameter> parameters => m_Parameters ??= Array.Empty<AudioMixerParameter>();

    /// <summary>
    /// NaN and anything at or below the minimum give exactly 0, and input is capped at 20 dB, a
    /// gain of 10. For example, -20 dB gives 10^(-1) = 0.1.
    /// </summary>
    public static float DecibelsToLinear(float decibels) =>
        float.IsNaN(decibels) || decibels <= MinimumDecibels ? 0f : MathF.Pow(10f, MathF.Min(decibels, 20f) / 20f);

    /// <summary>
    /// The 0.0001 threshold is the linear form of -80 dB (20 * log10(0.0001) = -80), so the result
    /// doesn't fall below the minimum and the logarithm never sees zero.
    /// </summary>
    public static float LinearToDecibels(float linear) =>
        float.IsNaN(linear) || linear <= 0.0001f ? MinimumDecibels : 20f * MathF.Log10(linear);

    /// <summary>Sets an exposed parameter; false (and a logged error) when the mixer has no parameter of that name or the value is not a number.</summary>
    public bool SetFloat(string name, float value)
    {
        var values = Values();
        if (name is null || !values.ContainsKey(name))
        {
            Log.Error($"AudioMixer.SetFloat: mixer {this.name} exposes no parameter \"{name}\"", this);
            return false;
        }
        // Only NaN is refused. Infinities are stored, and DecibelsToLinear later turns them into 0
        // or the 20 dB cap.
        if (float.IsNaN(value))
        {
            Log.Error($"AudioMixer.SetFloat: {value} is not a level for \"{name}\" of mixer {this.name}", this);
            return false;
        }
        values[name] = value;
        return true;
    }

    public bool GetFloat(string name, out float value)
    {
        value = 0f;
        return name is not null && Values().TryGetValue(name, out value);
    }

    /// <summary>Returns the parameter to its start value.</summary>
    public bool ClearFloat(string name)
    {
        var p = parameters.FirstOrDefault(p => p is not null && p.name == name);
        if (p is null)
        {
            return false;
        }
        Values()[name] = p.value;
        return true;
    }

    /// <summary>The groups whose path ("Master/Music") contains <paramref name="subPath"/>.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath) =>
        groups.Where(g => g is not null && g.path.Contains(subPath ?? "", StringComparison.Ordinal)).ToArray();

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, string volumeParameter = "")
    {
        var g = Create<AudioMixerGroup>(name);
        g.parent = parent;
        g.volumeParameter = volumeParameter;
        g.audioMixer = this;
        // The array is replaced, not extended, so a list taken from groups earlier doesn't show
        // the new group.
        m_Groups = groups.Append(g).ToArray();
        return g;
    }

    public void AddParameter(string name, float value)
    {
        m_Parameters = parameters.Append(new AudioMixerParameter(name, value)).ToArray();
        // Written explicitly because the dictionary may have been built before this parameter
        // existed, and SetFloat accepts only names already in it.
        Values()[name] = value;
    }

    /// <summary>
    /// A group's mixer reference is not serialized, so it is restored here; without it linearGain
    /// would ignore the exposed parameter and use the group's own volume.
    /// </summary>
    protected override void OnLoaded()
    {
        foreach (var g in groups)
        {
            if (g is not null)
            {
                g.audioMixer = this;
            }
        }
    }

    private Dictionary<string, float> Values()
    {
        if (m_Values is null)
        {
            m_Values = new Dictionary<string, float>(StringComparer.Ordinal);
            foreach (var p in parameters)
            {
                if (p is not null)
                {
                    // For duplicate names the first entry wins, the same one ClearFloat finds.
                    m_Values.TryAdd(p.name, p.value);
                }
            }
        }
        return m_Values;
    }
}
