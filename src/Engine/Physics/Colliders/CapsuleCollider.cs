/*
 * Reduces the capsule to a world-space segment between its cap centres plus a radius, which
 * Segment works out afresh from the transform. The bounds, the nearest point and the ray test all
 * start from that result, so the scaling rules live in one place. The ray test keeps the nearest
 * hit among the two cap spheres and the cylinder side.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A capsule along a local axis (0 x, 1 y, 2 z): <see cref="height"/> includes both caps. Its world height follows the scale
/// of that axis, its radius the larger scale of the other two.
/// </summary>
public class CapsuleCollider : Collider
{
    [SerializeField] private Vector3 m_Center;
    [SerializeField] private float m_Radius = 0.5f;
    [SerializeField] private float m_Height = 2f;
    [SerializeField] private int m_Direction = 1;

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

    public float height
    {
        get => m_Height;
        set => m_Height = MathF.Max(0f, value);
    }

    public int direction
    {
        get => m_Direction;
        set => m_Direction = Math.Clamp(value, 0, 2);
    }

    public override Bounds bounds
    {
        get
        {
            var (a, b, r) = Segment();
            var box = Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
            return box;
        }
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var (a, b, r) = Segment();
        var onAxis = RayMath.ClosestOnSegment(a, b, position);
        var offset = position - onAxis;
        // A point past the surface has a non-zero offset, so normalising it is sound; it is pulled
        // back to r from the axis.
        return offset.LengthSquared() <= r * r ? position : onAxis + Vector3.Normalize(offset) * r;
    }

    internal override bool Intersect(Ray ray, out float distance, out Vector3 normal)
    {
        var (a, b, r) = Segment();
        // Infinity means no hit yet, so the first accepted distance wins the comparison below.
        distance = float.PositiveInfinity;
        normal = default;
        if (Vector3.DistanceSquared(RayMath.ClosestOnSegment(a, b, ray.origin), ray.origin) <= r * r)
        {
            return false;
        }
        foreach (var cap in new[] { a, b })
        {
            // Whole spheres are tested, not half ones: where a sphere lies within the cylinder,
            // the ray meets the side first and that smaller distance replaces this one.
            if (RayMath.RaySphere(ray.origin, ray.direction, cap, r, out var t, out _) && t >= 0f && t < distance)
            {
                distance = t;
            }
        }
        var axis = b - a;
        var length = axis.Length();
        if (length > 1e-6f)
        {
            // the side: a ray against the infinite cylinder, kept where it falls between the caps
            var u = axis / length;
            var m = ray.origin - a;
            var dPerp = ray.direction - u * Vector3.Dot(ray.direction, u);
            var mPerp = m - u * Vector3.Dot(m, u);
            // Quadratic for the distance to the axis, with qb half the usual middle term. With r
            // 0.5 and a ray starting 2 away, aimed straight at the axis: qa 1, qb -2, qc 3.75,
            // disc 0.25, so t is 1.5.
            var qa = dPerp.LengthSquared();
            var qb = Vector3.Dot(mPerp, dPerp);
            var qc = mPerp.LengthSquared() - r * r;
            var disc = qb * qb - qa * qc;
            // A ray parallel to the axis has qa near zero and can only enter through a cap.
            if (qa > 1e-12f && disc >= 0f)
            {
                var t = (-qb - MathF.Sqrt(disc)) / qa;
                var along = Vector3.Dot(m + ray.direction * t, u);
                if (t >= 0f && along >= 0f && along <= length && t < distance)
                {
                    distance = t;
                }
            }
        }
        if (float.IsPositiveInfinity(distance))
        {
            return false;
        }
        var p = ray.GetPoint(distance);
        normal = Vector3.Normalize(p - RayMath.ClosestOnSegment(a, b, p));
        return true;
    }

    // the world segment between the cap centres and the world radius
    private (Vector3 a, Vector3 b, float r) Segment()
    {
        var scale = Vector3.Abs(transform.lossyScale);
        var axisScale = RayMath.Get(scale, m_Direction);
        var other = MathF.Max(RayMath.Get(scale, (m_Direction + 1) % 3), RayMath.Get(scale, (m_Direction + 2) % 3));
        var r = m_Radius * other;
        // Height includes the caps, so the radius comes off each half: height 2 and radius 0.5 at
        // scale 1 give 0.5. A capsule shorter than its caps stops at 0 and becomes a sphere.
        var half = MathF.Max(0f, m_Height * axisScale / 2f - r);
        var c = transform.TransformPoint(m_Center);
        var dir = Vector3.Normalize(transform.TransformDirection(RayMath.AxisVector(m_Direction)));
        return (c - dir * half, c + dir * half, r);
    }
}
