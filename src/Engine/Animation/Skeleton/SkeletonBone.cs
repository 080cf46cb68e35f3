/*
 * Copies a bone's setup values into mutable local ones, which Get and Set reach by BoneProperty.
 * The local matrix is rebuilt from the current values on each read, while world is stored and goes
 * stale after a change until it is assigned again. Setup data is only read here, so posing leaves
 * it as it was.
 */
using System.Numerics;

namespace Engine;

/// <summary>A bone of a posed skeleton: local values (start from the setup pose) and the world transform they give.</summary>
public sealed class SkeletonBone
{
    internal SkeletonBone(SkeletonBoneData data, int parent)
    {
        this.data = data;
        parentIndex = parent;
        // Reads data, so it must follow that assignment.
        SetToSetupPose();
    }

    public SkeletonBoneData data { get; }

    public string name => data.name;

    /// <summary>Index of the parent bone, -1 for a root.</summary>
    public int parentIndex { get; }

    public float x { get; set; }

    public float y { get; set; }

    public float rotation { get; set; }

    public float scaleX { get; set; }

    public float scaleY { get; set; }

    /// <summary>Bone space to skeleton space, after <see cref="Skeleton.UpdateWorldTransform"/>.</summary>
    public Matrix3x2 world { get; internal set; } = Matrix3x2.Identity;

    public void SetToSetupPose()
    {
        x = data.x;
        y = data.y;
        rotation = data.rotation;
        scaleX = data.scaleX;
        scaleY = data.scaleY;
    }

    internal float Get(BoneProperty p) => p switch
    {
        BoneProperty.X => x,
        BoneProperty.Y => y,
        BoneProperty.Rotation => rotation,
        BoneProperty.ScaleX => scaleX,
        _ => scaleY,
    };

    /// <summary>
    /// Any value not listed lands on scaleY, matching the fallback in Get; a new property needs a
    /// case in both.
    /// </summary>
    internal void Set(BoneProperty p, float value)
    {
        switch (p)
        {
            case BoneProperty.X:
                x = value;
                break;
            case BoneProperty.Y:
                y = value;
                break;
            case BoneProperty.Rotation:
                rotation = value;
                break;
            case BoneProperty.ScaleX:
                scaleX = value;
                break;
            default:
                scaleY = value;
                break;
        }
    }

    /// <summary>
    /// Row vectors apply scale, then rotation, then offset: with scaleX 2, rotation 90, x 5 and y
    /// 0, point (1, 0) goes to (2, 0), (0, 2), then (5, 2).
    /// </summary>
    internal Matrix3x2 local =>
        Matrix3x2.CreateScale(scaleX, scaleY) * Matrix3x2.CreateRotation(rotation * EngineMath.Deg2Rad) * Matrix3x2.CreateTranslation(x, y);
}
