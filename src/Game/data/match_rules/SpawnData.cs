using System.Numerics;
using Engine;
using Fennick.FlatBuffers;

namespace Fennick.Configs;

/// <summary>An area of a map and the zones inside it.</summary>
public class Zone : ConfigAsset
{
    public List<Zone> m_ContainedZones = new();

    /// <summary>This zone or one listed directly inside it (one level).</summary>
    public bool Contains(Zone zone) => ReferenceEquals(zone, this) || m_ContainedZones.Contains(zone);
}

/// <summary>A team side.</summary>
public class Side : ConfigAsset
{
    public TeamType m_Type;
}

/// <summary>One body posture.</summary>
public class CharacterPosture : ConfigAsset
{
    public PostureState m_PostureState;
    public Vector3 m_CameraOffset;
    public Vector3 m_ArmsOffset;
    public float m_CoverHeightMultiplier;
    public Vector3 m_CoverRotationOffset;
}

public class CharacterPostureContainer : ConfigAsset
{
    public CharacterPosture[] m_PostureData = System.Array.Empty<CharacterPosture>();

    public CharacterPosture[] postureData => m_PostureData;

    public CharacterPosture? GetPosture(PostureState postureState) =>
        System.Array.Find(m_PostureData, p => p is not null && (sbyte)p.m_PostureState == (sbyte)postureState);

    public Vector3 GetCameraOffset(PostureState postureState) => GetPosture(postureState)?.m_CameraOffset ?? Vector3.Zero;
}

/// <summary>The value of the spawn channel: where and in which posture.</summary>
[Serializable]
public class Spawn
{
    public CharacterPosture? m_Posture;
    public Vector3 m_Position;
}

/// <summary>Rotation limits of the spawn data (x one axis, y the other).</summary>
[Serializable]
public class RotationLimits
{
    public Vector2 m_Min;
    public Vector2 m_Max;

    public float xRange => GetRange(m_Min.X, m_Max.X);

    public float yRange => GetRange(m_Min.Y, m_Max.Y);

    public static float GetRange(float a, float b) => System.Math.Abs(a) + System.Math.Abs(b);

    public bool ClampToLimits(ref Vector2 value)
    {
        float x = value.X, y = value.Y;
        bool changed = ClampToLimits(ref x, ref y);
        value = new Vector2(x, y);
        return changed;
    }

    public bool ClampToLimits(ref float x, ref float y)
    {
        bool changed = false;
        if (x < m_Min.X) { x = m_Min.X; changed = true; }
        else if (x > m_Max.X) { x = m_Max.X; changed = true; }
        if (y < m_Min.Y) { y = m_Min.Y; changed = true; }
        else if (y > m_Max.Y) { y = m_Max.Y; changed = true; }
        return changed;
    }
}
