namespace Engine;

public enum LightType
{
    /// <summary>Parallel light along the light's forward axis, like the sun.</summary>
    Directional = 1,
}
