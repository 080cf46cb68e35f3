using System.Numerics;

namespace Engine;

/// <summary>One live particle, in its system's local space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;

    /// <summary>Degrees about the view axis.</summary>
    public float rotation;

    public float size;
    public float startLifetime;
    public float age;
    public Color startColor;

    /// <summary>The colour now: the start colour times the colour over lifetime.</summary>
    public Color color;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float normalizedAge => startLifetime <= 0f ? 1f : Math.Clamp(age / startLifetime, 0f, 1f);
}
