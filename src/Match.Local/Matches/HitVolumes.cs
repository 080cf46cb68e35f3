using System.Numerics;
using Fennick.FlatBuffers;

namespace Fennick.MatchLocal.Matches;

/// <summary>
/// What a shot can hit of a seat: a body capsule and a head sphere at its place, and the eye a person aims from. The
/// figure is the one the character templates draw (a 1.8 high body box, a head of radius 0.2 above it); they draw one
/// figure for both postures, so a kneeling seat is hit where it is seen. A person sees from the point of view the
/// spawn hands the client (the place plus the arm offset) raised by the posture's camera offset, so the eye is there.
/// </summary>
internal static class HitVolumes
{
    public const float BodyRadius = 0.3f;
    public static readonly Vector3 BodyBottom = new(0, BodyRadius, 0);
    public static readonly Vector3 BodyTop = new(0, 1.8f - BodyRadius, 0);
    public const float HeadRadius = 0.2f;
    public static readonly Vector3 Head = new(0, 1.95f, 0);

    public static readonly Vector3 StandingEye = new(0, 1.6f, 0);
    public static readonly Vector3 KneelingEye = new(0, 1.0f, 0);

    public static Vector3 Eye(PostureState posture) => SpawnPoints.ArmOffset + (posture == PostureState.Kneeling ? KneelingEye : StandingEye);

    /// <summary>The distance along the (unit) ray to the head sphere of a seat at <paramref name="place"/>; none when it misses.</summary>
    public static float? HeadAt(Vector3 place, Vector3 origin, Vector3 direction) => Sphere(place + Head, HeadRadius, origin, direction);

    /// <summary>The distance along the (unit) ray to the body capsule of a seat at <paramref name="place"/>; none when it misses.</summary>
    public static float? BodyAt(Vector3 place, Vector3 origin, Vector3 direction)
    {
        Vector3 a = place + BodyBottom, b = place + BodyTop;
        float? best = Cylinder(a, b, BodyRadius, origin, direction);
        best = Nearer(best, Sphere(a, BodyRadius, origin, direction));
        return Nearer(best, Sphere(b, BodyRadius, origin, direction));
    }

    /// <summary>The distance along the (unit) ray to a seasonal object's upright cylinder standing at <paramref name="place"/>; none when it misses.</summary>
    public static float? ObjectAt(Vector3 place, float radius, float height, Vector3 origin, Vector3 direction)
    {
        Vector3 a = place, b = place + new Vector3(0, height, 0);
        float? best = Cylinder(a, b, radius, origin, direction);
        // the top, a disc: a shot from above the object meets it there
        if (MathF.Abs(direction.Y) > 1e-6f)
        {
            var t = (b.Y - origin.Y) / direction.Y;
            var at = origin + t * direction;
            if (t >= 0 && Vector2.DistanceSquared(new Vector2(at.X, at.Z), new Vector2(b.X, b.Z)) <= radius * radius)
                best = Nearer(best, t);
        }
        return best;
    }

    private static float? Nearer(float? a, float? b) => a is not { } x ? b : b is not { } y ? a : Math.Min(x, y);

    private static float? Sphere(Vector3 centre, float radius, Vector3 origin, Vector3 direction)
    {
        var m = origin - centre;
        var b = Vector3.Dot(m, direction);
        var c = m.LengthSquared() - radius * radius;
        var discriminant = b * b - c;
        if (discriminant < 0)
        {
            return null;
        }
        var t = -b - MathF.Sqrt(discriminant);
        // a ray that starts inside meets nothing of it, as the client's colliders do
        return t >= 0 && c > 0 ? t : null;
    }

    /// <summary>The side of the capsule between its two end centres.</summary>
    private static float? Cylinder(Vector3 a, Vector3 b, float radius, Vector3 origin, Vector3 direction)
    {
        var axis = b - a;
        var length = axis.Length();
        var u = axis / length;
        var m = origin - a;
        // the ray and the offset seen across the axis
        var d = direction - Vector3.Dot(direction, u) * u;
        var o = m - Vector3.Dot(m, u) * u;
        var qa = d.LengthSquared();
        if (qa < 1e-12f)
        {
            return null;
        }
        var qb = Vector3.Dot(o, d);
        var qc = o.LengthSquared() - radius * radius;
        var discriminant = qb * qb - qa * qc;
        if (discriminant < 0 || qc <= 0)
        {
            return null;
        }
        var t = (-qb - MathF.Sqrt(discriminant)) / qa;
        if (t < 0)
        {
            return null;
        }
        var along = Vector3.Dot(m + t * direction, u);
        return along >= 0 && along <= length ? t : null;
    }
}
