/*
 * Stores a box as centre and half sizes and derives its corners on demand. Growing it goes through
 * SetMinMax and FromMinMax, which rebuild both fields together. The containment and overlap tests
 * count touching faces as inside. Ray tests rely on RayMath, and Transformed gives colliders their
 * world boxes.
 */
using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned box: centre and extents (half sizes).</summary>
[Serializable]
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 m_Center;
    public Vector3 m_Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        m_Center = center;
        // Dropping the sign keeps min at or below max, which the tests below depend on.
        m_Extents = Vector3.Abs(size) / 2f;
    }

    public Vector3 center
    {
        readonly get => m_Center;
        set => m_Center = value;
    }

    public Vector3 extents
    {
        readonly get => m_Extents;
        set => m_Extents = value;
    }

    public Vector3 size
    {
        readonly get => m_Extents * 2f;
        set => m_Extents = Vector3.Abs(value) / 2f;
    }

    public readonly Vector3 min => m_Center - m_Extents;

    public readonly Vector3 max => m_Center + m_Extents;

    /// <summary>
    /// Corners (0, 0, 0) and (4, 2, 2) give centre (2, 1, 1) and extents (2, 1, 1); swapping the
    /// two corners gives the same box.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) / 2f, max - min);

    public void SetMinMax(Vector3 min, Vector3 max) => this = FromMinMax(min, max);

    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds other)
    {
        // Including two opposite corners is enough, since both boxes are axis-aligned.
        Encapsulate(other.min);
        Encapsulate(other.max);
    }

    public readonly bool Contains(Vector3 point) =>
        point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;

    /// <summary>
    /// Boxes overlap only if their ranges overlap on all three axes; one gap separates them.
    /// </summary>
    public readonly bool Intersects(Bounds other) =>
        min.X <= other.max.X && max.X >= other.min.X && min.Y <= other.max.Y && max.Y >= other.min.Y && min.Z <= other.max.Z && max.Z >= other.min.Z;

    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, min, max);

    public readonly float SqrDistance(Vector3 point) => Vector3.DistanceSquared(point, ClosestPoint(point));

    /// <summary>True when the ray meets the box; <paramref name="distance"/> is 0 for a ray that starts inside.</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        // A negative exit means the whole box lies behind the ray's start.
        if (RayMath.RayBox(ray.origin, ray.direction, min, max, out var enter, out var exit) && exit >= 0f)
        {
            // Enter is negative when the ray starts inside, hence the floor of 0.
            distance = MathF.Max(enter, 0f);
            return true;
        }
        distance = 0f;
        return false;
    }

    /// <summary>The box around this one after a transformation (the eight corners, transformed).</summary>
    public readonly Bounds Transformed(Matrix4x4 matrix)
    {
        var c = Vector3.Transform(m_Center, matrix);
        var e = m_Extents;
        // Each matrix row is where a local axis lands; absolute values add up the furthest reach
        // without visiting corners. A quarter turn about z takes extents (2, 1, 1) to (1, 2, 1).
        // Translation moves only the centre.
        var ax = new Vector3(MathF.Abs(matrix.M11), MathF.Abs(matrix.M12), MathF.Abs(matrix.M13)) * e.X;
        var ay = new Vector3(MathF.Abs(matrix.M21), MathF.Abs(matrix.M22), MathF.Abs(matrix.M23)) * e.Y;
        var az = new Vector3(MathF.Abs(matrix.M31), MathF.Abs(matrix.M32), MathF.Abs(matrix.M33)) * e.Z;
        // Doubled because the constructor halves a full size.
        return new Bounds(c, (ax + ay + az) * 2f);
    }

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    /// <summary>
    /// Exact comparison without tolerance, on the same two fields GetHashCode combines, so equal
    /// boxes share a hash.
    /// </summary>
    public readonly bool Equals(Bounds other) => m_Center == other.m_Center && m_Extents == other.m_Extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(m_Center, m_Extents);
    public override readonly string ToString() => FormattableString.Invariant($"Center: {m_Center}, Extents: {m_Extents}");
}
