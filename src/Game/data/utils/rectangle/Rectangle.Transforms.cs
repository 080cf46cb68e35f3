/*
 * Carries rectangles between RectTransform and Rect: one method reads world corners, the other
 * writes offsets.
 */
using System.Numerics;
using Engine;

namespace Fennick.Utils;

public static partial class Rectangle
{
    public static Rect GetWorldRect(RectTransform transform)
    {
        var corners = new Vector3[4];
        transform.GetWorldCorners(corners);
        // Opposite corners suffice for an upright rectangle; depth is dropped.
        var lowerLeft = corners[0];
        var upperRight = corners[2];
        return new Rect(lowerLeft.X, lowerLeft.Y, upperRight.X - lowerLeft.X, upperRight.Y - lowerLeft.Y);
    }

    public static void ApplyRectToTransform(Rect rect, RectTransform transform)
    {
        // Edges are written as offsets unconverted: x 10 with width 30 gives a minimum of 10 and a
        // maximum of 40.
        transform.offsetMax = new Vector2(rect.x + rect.width, rect.y + rect.height);
        transform.offsetMin = new Vector2(rect.x, rect.y);
    }
}
