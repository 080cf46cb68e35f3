using System.Numerics;

namespace Fennick.UI.Elements;

/// <summary>The start and end angles of a rotation tween from its description and the element's current angles.</summary>
public class RotationAnimatorUtils
{
    public Vector3 DetermineInitialRotation(RotationAnimationData data, Vector3 currentAngles) =>
        data.m_UseCustomInitialRotation ? data.m_InitialRotation : currentAngles;

    /// <summary>Counter-clockwise turns each non-zero angle the other way round, so the element makes the full turn backwards.</summary>
    public Vector3 DetermineFinalRotation(RotationAnimationData data, Vector3 currentAngles)
    {
        var final = data.m_UseCustomFinalRotation ? data.m_FinalRotation : currentAngles;
        if (!data.m_CounterClockwise)
            return final;
        return new Vector3(Opposite(final.X), Opposite(final.Y), Opposite(final.Z));
    }

    public float Rotation(float r) => r > 0f ? r - 360f : r + 360f;

    private float Opposite(float c) => c == 0f ? 0f : Rotation(c);
}
