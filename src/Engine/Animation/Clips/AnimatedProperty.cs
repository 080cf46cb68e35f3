namespace Engine;

/// <summary>What a clip curve drives on its target object.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    PositionZ,

    /// <summary>Local Euler angles in degrees.</summary>
    RotationX,
    RotationY,
    RotationZ,
    ScaleX,
    ScaleY,
    ScaleZ,

    /// <summary>Channels of a component's <c>color</c> property (an image, a text, a material).</summary>
    ColorR,
    ColorG,
    ColorB,
    ColorA,

    /// <summary>A component's float <c>alpha</c> property (a canvas group).</summary>
    Alpha,

    /// <summary>The object's active flag: on while the curve is above 0.5.</summary>
    Active,
}
