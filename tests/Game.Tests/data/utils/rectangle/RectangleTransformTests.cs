/*
 * Checks that Rectangle can place a RectTransform from a Rect and read its area back in world
 * space. Each case builds a small canvas with one panel on a headless host, which is reset
 * afterwards.
 */
using System.Numerics;
using Engine;
using Fennick.Utils;

namespace Game.Tests.Data.Utils;

public sealed class RectangleTransformTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    [Theory]
    [InlineData(10, 20, 30, 40)]
    [InlineData(-15, 5, 60, 12)]
    public void ApplyRectSetsOffsetsAndWorldRectReadsThemBack(float x, float y, float width, float height)
    {
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        var panel = new SceneObject("Panel", typeof(RectTransform));
        var rt = (RectTransform)panel.transform;
        rt.SetParent(canvas.transform, false);
        // With both anchors on the parent's lower corner, the offsets are plain distances from
        // that corner and do not depend on the parent's size.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;

        Rectangle.ApplyRectToTransform(new Rect(x, y, width, height), rt);

        Assert.Equal(new Vector2(x, y), rt.offsetMin);
        Assert.Equal(new Vector2(x + width, y + height), rt.offsetMax);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var world = Rectangle.GetWorldRect(rt);
        // Position is compared with the transform's own corner rather than with x and y, because
        // the canvas decides where its corner lies in the world.
        Assert.Equal(corners[0].X, world.x, 3);
        Assert.Equal(corners[0].Y, world.y, 3);
        Assert.Equal(width, world.width, 3);
        Assert.Equal(height, world.height, 3);
    }
}
