/*
 * Holds serialized values behind getters, so a posed SkeletonBone can copy them but not write them
 * back. The parent is kept by name here, whereas SkeletonBone takes an index.
 */
namespace Engine;

/// <summary>A bone's setup pose: offset, rotation (degrees) and scale relative to its parent bone (none for the root).</summary>
[Serializable]
public class SkeletonBoneData
{
    [SerializeField] private string m_Name = "";
    [SerializeField] private string m_Parent = "";
    [SerializeField] private float m_X;
    [SerializeField] private float m_Y;
    [SerializeField] private float m_Rotation;
    /// <summary>
    /// Scale has no constructor parameter, so bones built in code keep 1; zero would collapse the
    /// bone's space to nothing.
    /// </summary>
    [SerializeField] private float m_ScaleX = 1f;
    [SerializeField] private float m_ScaleY = 1f;

    public SkeletonBoneData()
    {
    }

    public SkeletonBoneData(string name, string parent = "", float x = 0f, float y = 0f, float rotation = 0f)
    {
        m_Name = name ?? "";
        m_Parent = parent ?? "";
        m_X = x;
        m_Y = y;
        m_Rotation = rotation;
    }

    /// <summary>
    /// A null left in the field reads as empty.
    /// </summary>
    public string name => m_Name ?? "";

    public string parent => m_Parent ?? "";

    public float x => m_X;

    public float y => m_Y;

    public float rotation => m_Rotation;

    public float scaleX => m_ScaleX;

    public float scaleY => m_ScaleY;
}
