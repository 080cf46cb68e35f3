/*
 * Lists the effects of each location type, with a template and spawn offset per effect, and finds
 * a location's entry by scanning the array.
 */
using System.Numerics;
using Engine;

namespace Fennick.Configs;

/// <summary>The full-screen weather effects per location.</summary>
public class FullScreenVFXTypes : ConfigAsset
{
    [Serializable]
    public class EffectData
    {
        public SceneObject m_VFXTemplate;
        public Vector3 m_SpawnOffset;
    }

    [Serializable]
    public class FullScreenVFXData
    {
        public LocationType m_LocationType;
        public EffectData[] m_Effect = System.Array.Empty<EffectData>();
    }

    public FullScreenVFXData[] m_FSVFXData = System.Array.Empty<FullScreenVFXData>();

    /// <summary>
    /// Compares by reference, so the same asset instance must be passed. The first match wins; null
    /// means no entry.
    /// </summary>
    public FullScreenVFXData? GetData(CustomConfigAsset type) => System.Array.Find(m_FSVFXData, d => ReferenceEquals(d.m_LocationType, type));
}
