using System.Numerics;

namespace Engine.UI;

/// <summary>Conversions between screen points and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The screen point in the rectangle's local space. Without a camera (screen-space canvases) world units are screen
    /// pixels; with one, the camera's ray through the point is cut with the rectangle's plane. False when the ray misses the plane.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
        {
            return false;
        }
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        rect.ForceUpdateRectTransforms();
        if (camera is null)
        {
            // the rectangle's plane through the screen point, straight on
            var normal = rect.forward;
            var origin = new Vector3(screenPoint, 0f);
            var onPlane = rect.position;
            if (MathF.Abs(normal.Z) < 1e-6f)
            {
                worldPoint = origin;
                return false;
            }
            var t = Vector3.Dot(onPlane - origin, normal) / normal.Z;
            worldPoint = origin + Vector3.UnitZ * t;
            return true;
        }
        var ray = camera.ScreenPointToRay(new Vector3(screenPoint, 0f));
        var n = rect.forward;
        var denom = Vector3.Dot(ray.direction, n);
        if (MathF.Abs(denom) < 1e-6f)
        {
            worldPoint = default;
            return false;
        }
        var distance = Vector3.Dot(rect.position - ray.origin, n) / denom;
        worldPoint = ray.GetPoint(distance);
        return distance >= 0f;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && Contains(rect.rect, local);

    /// <summary>A world point's screen position: the camera's projection, or the point itself for screen-space canvases.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null)
        {
            return new Vector2(worldPoint.X, worldPoint.Y);
        }
        var s = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    // inclusive on every edge, so a point on the border hits
    private static bool Contains(Rect r, Vector2 p) => p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;
}
