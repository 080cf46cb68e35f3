/*
 * Nests arrays three deep, nation to type to strength, and GetColor indexes straight through them.
 * No index is checked, so one out of range at any level throws.
 */
using Engine;

namespace Fennick.Configs.Containers;

/// <summary>Camouflage tints by nation, location kind and strength.</summary>
public class CamoTintColorContainer : ConfigAsset
{
    [Serializable]
    public class Nation
    {
        public Type[] m_Types = Array.Empty<Type>();
    }

    [Serializable]
    public class Type
    {
        public Color[] m_Strengths = Array.Empty<Color>();
    }

    public Nation[] m_Nations = Array.Empty<Nation>();

    public Color GetColor(int nation, int location, int strength) => m_Nations[nation].m_Types[location].m_Strengths[strength];
}
