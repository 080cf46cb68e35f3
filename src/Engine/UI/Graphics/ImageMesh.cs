using System.Numerics;

namespace Engine.UI;

/// <summary>The meshes of an image: a quad, a nine-slice grid and the fills.</summary>
internal static class ImageMesh
{
    /// <summary>One quad over <paramref name="r"/> showing the texture rectangle <paramref name="uv"/> (u min, v min, u max, v max).</summary>
    public static void Simple(VertexHelper vh, Rect r, Vector4 uv, Color32 c)
    {
        var start = vh.currentVertCount;
        vh.AddVert(new Vector3(r.xMin, r.yMin, 0f), c, new Vector2(uv.X, uv.Y));
        vh.AddVert(new Vector3(r.xMin, r.yMax, 0f), c, new Vector2(uv.X, uv.W));
        vh.AddVert(new Vector3(r.xMax, r.yMax, 0f), c, new Vector2(uv.Z, uv.W));
        vh.AddVert(new Vector3(r.xMax, r.yMin, 0f), c, new Vector2(uv.Z, uv.Y));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>
    /// Nine slices: the corners keep their size, the edges stretch along one axis and the centre along both.
    /// <paramref name="border"/> is left, bottom, right, top in local units; borders wider than the rectangle shrink to fit.
    /// </summary>
    public static void Sliced(VertexHelper vh, Rect r, Vector4 outer, Vector4 inner, Vector4 border, bool fillCenter, Color32 c)
    {
        if (border.X + border.Z > r.width && border.X + border.Z > 0f)
        {
            var k = r.width / (border.X + border.Z);
            border.X *= k;
            border.Z *= k;
        }
        if (border.Y + border.W > r.height && border.Y + border.W > 0f)
        {
            var k = r.height / (border.Y + border.W);
            border.Y *= k;
            border.W *= k;
        }
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + border.X, r.xMax - border.Z, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + border.Y, r.yMax - border.W, r.yMax };
        Span<float> us = stackalloc float[] { outer.X, inner.X, inner.Z, outer.Z };
        Span<float> vs = stackalloc float[] { outer.Y, inner.Y, inner.W, outer.W };
        for (var ix = 0; ix < 3; ix++)
        {
            for (var iy = 0; iy < 3; iy++)
            {
                if ((!fillCenter && ix == 1 && iy == 1) || xs[ix + 1] - xs[ix] <= 0f || ys[iy + 1] - ys[iy] <= 0f)
                {
                    continue;
                }
                Simple(vh, Rect.MinMax(xs[ix], ys[iy], xs[ix + 1], ys[iy + 1]), new Vector4(us[ix], vs[iy], us[ix + 1], vs[iy + 1]), c);
            }
        }
    }

    /// <summary>A horizontal or vertical fill: the rectangle cut from the origin side to <paramref name="amount"/> of its extent.</summary>
    public static void Linear(VertexHelper vh, Rect r, Vector4 uv, bool horizontal, bool fromEnd, float amount, Color32 c)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f)
        {
            return;
        }
        if (horizontal)
        {
            var w = r.width * amount;
            var du = (uv.Z - uv.X) * amount;
            r = fromEnd ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
            uv = fromEnd ? new Vector4(uv.Z - du, uv.Y, uv.Z, uv.W) : new Vector4(uv.X, uv.Y, uv.X + du, uv.W);
        }
        else
        {
            var h = r.height * amount;
            var dv = (uv.W - uv.Y) * amount;
            r = fromEnd ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
            uv = fromEnd ? new Vector4(uv.X, uv.W - dv, uv.Z, uv.W) : new Vector4(uv.X, uv.Y, uv.Z, uv.Y + dv);
        }
        Simple(vh, r, uv, c);
    }

    /// <summary>
    /// A radial fill: the part of the rectangle swept by a hand turning about a centre (the middle for 360°, the middle of an
    /// edge for 180°, a corner for 90°) through <paramref name="amount"/> of the full turn. Angles are taken with the
    /// rectangle stretched to a square, so a quarter of a 360° fill is exactly one quarter of the rectangle.
    /// </summary>
    public static void Radial(VertexHelper vh, Rect r, Vector4 uv, Image.FillMethod method, int origin, bool clockwise, float amount, Color32 c)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || r.width <= 0f || r.height <= 0f)
        {
            return;
        }
        var (apex, scale, regionMin, regionMax, start, total) = RadialFrame(r, method, origin);
        float lo, hi;
        if (clockwise)
        {
            hi = start;
            lo = start - total * amount;
        }
        else
        {
            lo = total >= 360f ? start : start - total;
            hi = lo + total * amount;
        }

        var outline = new List<Vector2> { Boundary(lo, regionMin, regionMax) };
        var corners = new List<(float angle, Vector2 p)>();
        foreach (var corner in new[] { regionMin, new Vector2(regionMin.X, regionMax.Y), regionMax, new Vector2(regionMax.X, regionMin.Y) })
        {
            if (corner.LengthSquared() < 1e-12f)
            {
                continue;
            }
            var a = MathF.Atan2(corner.Y, corner.X) * EngineMath.Rad2Deg;
            a = lo + Wrap(a - lo);
            if (a > lo + 1e-4f && a < hi - 1e-4f)
            {
                corners.Add((a, corner));
            }
        }
        corners.Sort(static (x, y) => x.angle.CompareTo(y.angle));
        foreach (var (_, p) in corners)
        {
            outline.Add(p);
        }
        outline.Add(Boundary(hi, regionMin, regionMax));

        var centre = vh.currentVertCount;
        AddMapped(vh, Vector2.Zero, apex, scale, r, uv, c);
        foreach (var p in outline)
        {
            AddMapped(vh, p, apex, scale, r, uv, c);
        }
        for (var i = 0; i < outline.Count - 1; i++)
        {
            vh.AddTriangle(centre, centre + 1 + i, centre + 2 + i);
        }
    }

    // the centre of the turn, the scale from the square frame to the rectangle, the frame's extent and the clockwise start angle
    private static (Vector2 apex, Vector2 scale, Vector2 min, Vector2 max, float start, float total) RadialFrame(Rect r, Image.FillMethod method, int origin)
    {
        var w = r.width;
        var h = r.height;
        switch (method)
        {
            case Image.FillMethod.Radial90:
                return (origin & 3) switch
                {
                    (int)Image.Origin90.TopLeft => (new Vector2(r.xMin, r.yMax), new Vector2(w, h), new Vector2(0f, -1f), new Vector2(1f, 0f), 0f, 90f),
                    (int)Image.Origin90.TopRight => (new Vector2(r.xMax, r.yMax), new Vector2(w, h), new Vector2(-1f, -1f), Vector2.Zero, -90f, 90f),
                    (int)Image.Origin90.BottomRight => (new Vector2(r.xMax, r.yMin), new Vector2(w, h), new Vector2(-1f, 0f), new Vector2(0f, 1f), 180f, 90f),
                    _ => (new Vector2(r.xMin, r.yMin), new Vector2(w, h), Vector2.Zero, Vector2.One, 90f, 90f),
                };
            case Image.FillMethod.Radial180:
                return (origin & 3) switch
                {
                    (int)Image.Origin180.Left => (new Vector2(r.xMin, r.center.Y), new Vector2(w, h / 2f), new Vector2(0f, -1f), Vector2.One, 90f, 180f),
                    (int)Image.Origin180.Top => (new Vector2(r.center.X, r.yMax), new Vector2(w / 2f, h), new Vector2(-1f, -1f), new Vector2(1f, 0f), 0f, 180f),
                    (int)Image.Origin180.Right => (new Vector2(r.xMax, r.center.Y), new Vector2(w, h / 2f), new Vector2(-1f, -1f), new Vector2(0f, 1f), -90f, 180f),
                    _ => (new Vector2(r.center.X, r.yMin), new Vector2(w / 2f, h), new Vector2(-1f, 0f), Vector2.One, 180f, 180f),
                };
            default:
                var start = (origin & 3) switch
                {
                    (int)Image.Origin360.Right => 0f,
                    (int)Image.Origin360.Top => 90f,
                    (int)Image.Origin360.Left => 180f,
                    _ => -90f,
                };
                return (r.center, new Vector2(w / 2f, h / 2f), new Vector2(-1f, -1f), Vector2.One, start, 360f);
        }
    }

    // where a ray from the frame's origin at the angle leaves the frame
    private static Vector2 Boundary(float degrees, Vector2 min, Vector2 max)
    {
        var d = new Vector2(MathF.Cos(degrees * EngineMath.Deg2Rad), MathF.Sin(degrees * EngineMath.Deg2Rad));
        if (MathF.Abs(d.X) < 1e-6f)
        {
            d.X = 0f;
        }
        if (MathF.Abs(d.Y) < 1e-6f)
        {
            d.Y = 0f;
        }
        var t = float.PositiveInfinity;
        if (d.X > 0f) t = MathF.Min(t, max.X / d.X);
        if (d.X < 0f) t = MathF.Min(t, min.X / d.X);
        if (d.Y > 0f) t = MathF.Min(t, max.Y / d.Y);
        if (d.Y < 0f) t = MathF.Min(t, min.Y / d.Y);
        return float.IsFinite(t) ? d * MathF.Max(t, 0f) : Vector2.Zero;
    }

    private static void AddMapped(VertexHelper vh, Vector2 framePoint, Vector2 apex, Vector2 scale, Rect r, Vector4 uv, Color32 c)
    {
        var p = apex + framePoint * scale;
        var fx = (p.X - r.xMin) / r.width;
        var fy = (p.Y - r.yMin) / r.height;
        vh.AddVert(new Vector3(p, 0f), c, new Vector2(float.Lerp(uv.X, uv.Z, fx), float.Lerp(uv.Y, uv.W, fy)));
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }
}
