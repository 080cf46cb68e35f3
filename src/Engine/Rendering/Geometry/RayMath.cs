/*
 * Solves where rays meet boxes and spheres, finds the closest point on a segment, and reads or
 * replaces vector components by axis number. The methods keep no state and work only on their
 * arguments. RayBox loops over axes 0 to 2 through Get, where an index other than 0 or 1 means z.
 */
using System.Numerics;

namespace Engine;

/// <summary>Ray intersection tests shared by bounds, colliders and cameras.</summary>
internal static class RayMath
{
    /// <summary>Slab test: the ray's parameters where it enters and leaves the box (either may be negative).</summary>
    public static bool RayBox(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, out float enter, out float exit)
    {
        enter = float.NegativeInfinity;
        exit = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = Get(origin, axis);
            var d = Get(direction, axis);
            var lo = Get(min, axis);
            var hi = Get(max, axis);
            // A ray parallel to the slab would divide by about zero, so the origin alone decides:
            // outside the slab is a miss, inside leaves the interval unchanged.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi)
                {
                    return false;
                }
                continue;
            }
            // With o = -2, d = 1 and a slab from -0.5 to 0.5, the crossings are 1.5 and 2.5.
            var t0 = (lo - o) / d;
            var t1 = (hi - o) / d;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The smaller non-negative parameter where a ray with a unit direction meets a sphere.</summary>
    public static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float enter, out float exit)
    {
        var m = origin - center;
        var b = Vector3.Dot(m, direction);
        var c = m.LengthSquared() - radius * radius;
        // Roots of t² + 2bt + c, which needs a unit direction. From z = -3 along +z at a unit
        // sphere, b = -3 and c = 8 give 2 and 4.
        var disc = b * b - c;
        if (disc < 0f)
        {
            enter = exit = 0f;
            return false;
        }
        var s = MathF.Sqrt(disc);
        enter = -b - s;
        exit = -b + s;
        return true;
    }

    public static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    public static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => new Vector3(value, v.Y, v.Z),
        1 => new Vector3(v.X, value, v.Z),
        _ => new Vector3(v.X, v.Y, value),
    };

    public static Vector3 AxisVector(int axis) => axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    /// <summary>The point of segment a-b closest to p.</summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // A segment of almost no length would divide by about zero.
        if (len2 < 1e-12f)
        {
            return a;
        }
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }
}
