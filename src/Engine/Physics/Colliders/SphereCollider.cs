/*
 * Derives a world centre and radius from the transform whenever it is queried, and answers bounds,
 * nearest point and ray test from those two. The shape stays a sphere under uneven scale.
 */
using System.Numerics;

namespace Engine;

/// <summary>A sphere; its world radius follows the largest axis of the object's scale.</summary>
public class SphereCollider : Collider
{
    [SerializeField] private Vector3 m_Center;
    [SerializeField] private float m_Radius = 0.5f;

    public Vector3 center
    {
        get => m_Center;
        set => m_Center = value;
    }

    public float radius
    {
        get => m_Radius;
        set => m_Radius = MathF.Max(0f, value);
    }

    private Vector3 worldCenter => transform.TransformPoint(m_Center);

    private float worldRadius
    {
        get
        {
            var s = Vector3.Abs(transform.lossyScale);
            // Absolute scale keeps a mirrored object's radius positive: radius 0.5 at scale (1,
            // -3, 2) gives 1.5.
            return m_Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    /// <summary>
    /// Bounds takes a full size, hence the diameter.
    /// </summary>
    public override Bounds bounds => new(worldCenter, new Vector3(worldRadius * 2f));

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var c = worldCenter;
        var r = worldRadius;
        var offset = position - c;
        return offset.LengthSquared() <= r * r ? position : c + Vector3.Normalize(offset) * r;
    }

    internal override bool Intersect(Ray ray, out float distance, out Vector3 normal)
    {
        var c = worldCenter;
        normal = default;
        // A negative distance lies behind the ray's start and is no hit.
        if (!RayMath.RaySphere(ray.origin, ray.direction, c, worldRadius, out distance, out _) || distance < 0f)
        {
            return false;
        }
        normal = Vector3.Normalize(ray.GetPoint(distance) - c);
        return true;
    }
}
