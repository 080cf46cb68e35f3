using System.Numerics;

namespace Engine;

/// <summary>Ray casts against the enabled colliders of active objects, filtered by a mask of layers.</summary>
public static class Physics
{
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerMask.IgnoreRaycastLayer);

    public const int AllLayers = ~0;

    /// <summary>A direction of zero length (or not a number) points nowhere and hits nothing.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hitInfo = default;
        return Aims(origin, direction, nameof(Raycast)) && Raycast(new Ray(origin, direction), out hitInfo, maxDistance, layerMask);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hitInfo = default;
        var found = false;
        foreach (var collider in Collider.all)
        {
            if (Takes(collider, layerMask) && collider.Raycast(ray, out var hit, maxDistance) && (!found || hit.distance < hitInfo.distance))
            {
                hitInfo = hit;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every collider the ray meets within <paramref name="maxDistance"/>, one hit each, in no particular order.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        foreach (var collider in Candidates(layerMask))
        {
            if (collider.Raycast(ray, out var hit, maxDistance))
            {
                hits.Add(hit);
            }
        }
        return hits.ToArray();
    }

    /// <summary>
    /// Like <see cref="RaycastAll(Ray, float, int)"/> into <paramref name="results"/>, without allocating: the count of hits
    /// stored; hits beyond the array's length are left out.
    /// </summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var count = 0;
        foreach (var collider in Collider.all)
        {
            if (count < results.Length && Takes(collider, layerMask) && collider.Raycast(ray, out var hit, maxDistance))
            {
                results[count++] = hit;
            }
        }
        return count;
    }

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Aims(origin, direction, nameof(RaycastAll)) ? RaycastAll(new Ray(origin, direction), maxDistance, layerMask) : Array.Empty<RaycastHit>();

    // a ray would turn a zero or broken direction into some default one and report hits the caller never aimed at
    private static bool Aims(Vector3 origin, Vector3 direction, string method)
    {
        var length = direction.LengthSquared();
        if (length > 0f && float.IsFinite(length) && float.IsFinite(origin.X + origin.Y + origin.Z))
        {
            return true;
        }
        Log.Error($"Physics.{method}: a ray from {origin} along {direction} points nowhere; no hit");
        return false;
    }

    private static bool Takes(Collider c, int layerMask) => c.isActiveAndEnabled && (layerMask & (1 << c.sceneObject.layer)) != 0;

    private static IEnumerable<Collider> Candidates(int layerMask)
    {
        foreach (var c in Collider.all)
        {
            if (c.isActiveAndEnabled && (layerMask & (1 << c.sceneObject.layer)) != 0)
            {
                yield return c;
            }
        }
    }
}
