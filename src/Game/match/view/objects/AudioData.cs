using Engine;
using Engine.Content;

namespace Fennick.Configs;

/// <summary>The music of each location.</summary>
public class AudioData : ConfigAsset
{
    public AudioType[] m_SceneAudio = System.Array.Empty<AudioType>();

    /// <summary>The first entry of the location (the same asset), or none.</summary>
    public AudioType? GetData(CustomConfigAsset? location)
    {
        if (location == null)
            return null;
        foreach (var entry in m_SceneAudio)
        {
            if (entry != null && ReferenceEquals(entry.m_Location, location))
                return entry;
        }
        return null;
    }

    [Serializable]
    public class AudioType
    {
        public CustomConfigAsset m_Location;
        public AssetReference m_AudioClip = new();
    }
}
