/*
 * Selects the bone value a timeline drives; SkeletonAnimationState packs it as index * 8 +
 * property, so values must stay below 8.
 */
namespace Engine;

public enum BoneProperty
{
    X,
    Y,

    /// <summary>Degrees, counter-clockwise.</summary>
    Rotation,
    ScaleX,
    ScaleY,
}
