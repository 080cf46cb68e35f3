using Engine;

namespace Fennick.Utils;

/// <summary>UI rectangle arithmetic; overlaps count only beyond a small tolerance.</summary>
public static partial class Rectangle
{
    private const float s_Tolerance = 0.001f;

    public static bool RectIntersects(Rect a, Rect b) =>
        a.x + a.width - b.x > s_Tolerance
        && a.y + a.height - b.y > s_Tolerance
        && b.x + b.width - a.x > s_Tolerance
        && b.y + b.height - a.y > s_Tolerance;

    public static bool RectContains(Rect outer, Rect inner) =>
        inner.x >= outer.x
        && inner.y >= outer.y
        && inner.x + inner.width <= outer.x + outer.width
        && inner.y + inner.height <= outer.y + outer.height;

    /// <summary>
    /// The parts of <paramref name="a"/> outside <paramref name="b"/>: the band below, the band above, then
    /// the left and right pieces between them. Empty when they do not overlap or when b covers a.
    /// </summary>
    public static List<Rect> RectSubtract(Rect a, Rect b)
    {
        var pieces = new List<Rect>(4);
        if (!RectIntersects(a, b) || RectContains(b, a))
        {
            return pieces;
        }

        float aTop = a.y + a.height;
        float bTop = b.y + b.height;
        if (b.y - a.y > 0f)
        {
            pieces.Add(new Rect(a.x, a.y, a.width, b.y - a.y));
        }
        float high = aTop - bTop;
        if (high > 0f)
        {
            pieces.Add(new Rect(a.x, bTop, a.width, high));
        }

        float low = System.Math.Max(a.y, b.y);
        float height = System.Math.Min(bTop, aTop) - low;
        if (height > 0f && b.x - a.x > 0f)
        {
            pieces.Add(new Rect(a.x, low, b.x - a.x, height));
        }
        float right = a.x + a.width - (b.x + b.width);
        if (height > 0f && right > 0f)
        {
            pieces.Add(new Rect(b.x + b.width, low, right, height));
        }
        return pieces;
    }

    /// <summary>
    /// <paramref name="a"/> cut by each rectangle in turn: a piece that a rectangle overlaps is replaced by its
    /// remaining pieces (appended at the end), a piece it covers is dropped, a piece it misses stays whole.
    /// An empty list of rectangles gives an empty result; callers treat that case themselves.
    /// </summary>
    public static List<Rect> RectSubtract(Rect a, List<Rect> subtracted)
    {
        var result = new List<Rect>();
        if (subtracted.Count == 0)
        {
            return result;
        }
        result.Add(a);
        foreach (var cutter in subtracted)
        {
            int count = result.Count;
            for (int p = 0; p < count; p++)
            {
                var piece = result[p];
                if (!RectIntersects(piece, cutter))
                {
                    continue;
                }
                result.RemoveAt(p);
                p--;
                count--;
                if (!RectContains(cutter, piece))
                {
                    result.AddRange(RectSubtract(piece, cutter));
                }
            }
        }
        return result;
    }
}
