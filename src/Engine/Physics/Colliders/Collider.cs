using System.Numerics;

namespace Engine;

/// <summary>
/// A shape ray casts can hit. Only enabled colliders on active objects take part. A ray that starts inside a shape does not
/// hit that shape.
/// </summary>
public abstract class Collider : SceneComponent
{
    private static readonly ComponentRegistry<Collider> s_Colliders = new();

    /// <summary>The world-space box around the shape.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>The point of the shape nearest to <paramref name="position"/>; a point inside is its own answer.</summary>
    public abstract Vector3 ClosestPoint(Vector3 position);

    /// <summary>Casts against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!isActiveAndEnabled || !(maxDistance >= 0f))
        {
            return false;
        }
        if (!Intersect(ray, out var distance, out var normal) || distance > maxDistance)
        {
            return false;
        }
        hit = new RaycastHit { point = ray.GetPoint(distance), normal = normal, distance = distance, collider = this };
        return true;
    }

    /// <summary>The distance along the (unit) ray to the shape's surface and the normal there.</summary>
    internal abstract bool Intersect(Ray ray, out float distance, out Vector3 normal);

    internal static Collider[] all => s_Colliders.Snapshot();

    protected override void OnEnable() => s_Colliders.Add(this);

    protected override void OnDisable() => s_Colliders.Remove(this);

    /// <summary>Casts a ray against an oriented box given in this object's local space (scale included).</summary>
    private protected bool IntersectLocalBox(Ray ray, Vector3 center, Vector3 size, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var toLocal = transform.worldToLocalMatrix;
        var o = Vector3.Transform(ray.origin, toLocal);
        var d = Vector3.TransformNormal(ray.direction, toLocal);
        var half = Vector3.Abs(size) / 2f;
        var min = center - half;
        var max = center + half;
        if (!RayMath.RayBox(o, d, min, max, out var enter, out var exit) || enter < 0f || exit < 0f)
        {
            return false;
        }
        var localHit = o + d * enter;
        var worldHit = transform.TransformPoint(localHit);
        distance = Vector3.Distance(ray.origin, worldHit);
        // the face the ray entered through is the axis whose slab it entered last
        var axis = 0;
        var best = float.NegativeInfinity;
        for (var a = 0; a < 3; a++)
        {
            var da = RayMath.Get(d, a);
            if (MathF.Abs(da) < 1e-12f)
            {
                continue;
            }
            var t = ((da > 0f ? RayMath.Get(min, a) : RayMath.Get(max, a)) - RayMath.Get(o, a)) / da;
            if (t > best)
            {
                best = t;
                axis = a;
            }
        }
        var localNormal = RayMath.AxisVector(axis) * (RayMath.Get(d, axis) > 0f ? -1f : 1f);
        normal = Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal)));
        return true;
    }

    private protected Vector3 ClosestOnLocalBox(Vector3 position, Vector3 center, Vector3 size)
    {
        var local = transform.InverseTransformPoint(position);
        var half = Vector3.Abs(size) / 2f;
        return transform.TransformPoint(Vector3.Clamp(local, center - half, center + half));
    }

    private protected Bounds LocalBoxBounds(Vector3 center, Vector3 size) => new Bounds(center, size).Transformed(transform.localToWorldMatrix);
}
