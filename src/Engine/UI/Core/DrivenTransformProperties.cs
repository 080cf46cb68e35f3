/*
 * Bit flags naming the parts of a rectangle, which DrivenRectTransformTracker merges into a
 * rectangle's drivenProperties with a bitwise or and resets to None on release.
 */
namespace Engine;

/// <summary>The parts of a rectangle that a component sets by itself, so nothing else should.</summary>
[Flags]
public enum DrivenTransformProperties
{
    None = 0,
    /// <summary>
    /// Sets all 32 bits, so it is not equal to the named flags combined.
    /// </summary>
    All = ~0,
    AnchoredPositionX = 1 << 1,
    AnchoredPositionY = 1 << 2,
    AnchoredPositionZ = 1 << 3,
    Rotation = 1 << 4,
    ScaleX = 1 << 5,
    ScaleY = 1 << 6,
    ScaleZ = 1 << 7,
    AnchorMinX = 1 << 8,
    AnchorMinY = 1 << 9,
    AnchorMaxX = 1 << 10,
    AnchorMaxY = 1 << 11,
    SizeDeltaX = 1 << 12,
    SizeDeltaY = 1 << 13,
    PivotX = 1 << 14,
    PivotY = 1 << 15,
    AnchoredPosition = AnchoredPositionX | AnchoredPositionY,
    /// <summary>
    /// Groups are unions: 2 | 4 gives 6 for AnchoredPosition, and adding 8 gives 14 here.
    /// </summary>
    AnchoredPosition3D = AnchoredPosition | AnchoredPositionZ,
    Scale = ScaleX | ScaleY | ScaleZ,
    AnchorMin = AnchorMinX | AnchorMinY,
    AnchorMax = AnchorMaxX | AnchorMaxY,
    Anchors = AnchorMin | AnchorMax,
    SizeDelta = SizeDeltaX | SizeDeltaY,
    Pivot = PivotX | PivotY,
}
