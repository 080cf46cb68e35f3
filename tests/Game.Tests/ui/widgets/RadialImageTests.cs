/*
 * Checks a ring of sprite pins by reading the mesh it generates: pin spacing, how many pins a
 * given progress draws, scaling to the rect and clamping in the setters. Ring() builds and
 * activates a configured image, and the tests then change properties and call GetMesh again. A pin
 * takes four vertices and six indices, and the counts and angle checks rely on that layout.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick.UI.Elements;
using Game.Tests.Events;

namespace Game.Tests.UI.Widgets;

public class RadialImageTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    private static RadialImage Ring(int pins, float angle, bool fill = true, float width = 200, float height = 200)
    {
        var owner = UiKit.Inactive("ring", rect: true);
        ((RectTransform)owner.transform).sizeDelta = new Vector2(width, height);
        var ring = owner.AddComponent<RadialImage>()
            .Set("m_PinCount", pins).Set("m_MaxAngle", angle).Set("m_Fill", fill)
            .Set("m_Sprite", Sprite.Create(new Texture2D(4, 2)));
        owner.SetActive(true);
        return ring;
    }

    /// <summary>
    /// Returns the pin's direction from the ring's centre in degrees.
    /// </summary>
    private static float CentreAngle(RadialImage ring, UIMesh mesh, int pin)
    {
        // a sprite quad: the pin's centre is the mean of its four corners
        var centre = Vector3.Zero;
        for (int j = 0; j < 4; j++)
            centre += mesh.vertices[pin * 4 + j].position;
        float degrees = MathF.Atan2(centre.Y, centre.X) * 180f / MathF.PI;
        // Atan2 gives -180 to 180; this maps it to 0 up to 360, so -90 becomes 270 and can be
        // compared with step * i.
        return (degrees + 360f) % 360f;
    }

    /// <summary>
    /// A full circle is divided by the pin count, 360 / 12 = 30, since the last pin must not land
    /// on the first. An arc is divided by the gaps, 180 / 4 = 45, so that pins sit on both ends. A
    /// single pin has no gap and its step is the whole angle.
    /// </summary>
    [Theory]
    [InlineData(12, 360f, 30f)]
    [InlineData(5, 180f, 45f)]
    [InlineData(1, 90f, 90f)]
    [InlineData(1, 360f, 360f)]
    public void PinsAreSpacedEvenlyOverACircleAndEndToEndOverAnArc(int pins, float angle, float step)
    {
        var ring = Ring(pins, angle);
        ring.progress = 1f;
        var mesh = ring.GetMesh();

        Assert.Equal(step, ring.pinStep, 4);
        Assert.Equal(pins * 4, mesh.vertices.Count);
        Assert.Equal(pins * 6, mesh.indices.Count);
        for (int i = 0; i < pins; i++)
            Assert.Equal(step * i % 360f, CentreAngle(ring, mesh, i), 2);
    }

    /// <summary>
    /// With fill on, the drawn share is the progress; with it off, the remainder, so 0.25 draws 9
    /// of 12. Halves round to even: 7.5 gives 8 and 4.5 gives 4. Progress 2 is clamped to 1.
    /// </summary>
    [Theory]
    // fill, progress, pins drawn (ties to even)
    [InlineData(true, 0.5f, 6)]
    [InlineData(true, 0.625f, 8)]
    [InlineData(true, 0.375f, 4)]
    [InlineData(true, 2f, 12)]
    [InlineData(false, 1f, 0)]
    [InlineData(false, 0f, 12)]
    [InlineData(false, 0.25f, 9)]
    public void TheProgressPicksTheShareOfPinsDrawn(bool fill, float progress, int drawn)
    {
        var ring = Ring(12, 360f, fill);
        ring.progress = progress;
        var mesh = ring.GetMesh();

        Assert.Equal(drawn, ring.activePinCount);
        Assert.Equal(drawn * 6, mesh.indices.Count);
        // No index may point at a vertex beyond the drawn pins.
        Assert.All(mesh.indices, index => Assert.True(index < drawn * 4));
        Assert.InRange(ring.progress, 0f, 1f);
    }

    [Fact]
    public void TheRingAndOnePinFitTheSmallerSideAndAResizeOnlyRescales()
    {
        var ring = Ring(12, 360f, width: 200, height: 100);
        ring.pinSize = new Vector2(10, 20);
        ring.radius = 40;
        // A diameter of 80 plus one pin height of 20 makes 100, equal to the smaller side, so the
        // scale is 1. Doubling the rect gives 200 / 100 = 2.
        Assert.Equal(new Vector3(1, 1, 0), ring.scale);
        var before = ring.GetMesh().vertices[0].position;

        ((RectTransform)ring.transform).sizeDelta = new Vector2(400, 200);
        m_Host.Step();
        Assert.Equal(new Vector3(2, 2, 0), ring.scale);
        Assert.Equal(before * 2, ring.GetMesh().vertices[0].position);
    }

    [Fact]
    public void SettersClampAndColourChangesMoveNoVertex()
    {
        var ring = Ring(12, 360f);
        ring.pinCount = 0;
        ring.radius = 0;
        ring.maxAngle = 720;
        ring.pinSize = new Vector2(0, 5);
        // Pin size is clamped per component: the 0 becomes 0.01 and the 5 is kept.
        Assert.Equal((1, 0.01f, 360f, new Vector2(0.01f, 5)), (ring.pinCount, ring.radius, ring.maxAngle, ring.pinSize));

        ring.pinCount = 12;
        // ToArray copies the positions out, so the comparison holds even if a later GetMesh call
        // refills the same mesh.
        var positions = ring.GetMesh().vertices.Select(v => v.position).ToArray();
        ring.color = new Color(1, 0, 0, 1);
        var mesh = ring.GetMesh();
        Assert.Equal(positions, mesh.vertices.Select(v => v.position));
        Assert.All(mesh.vertices, v => Assert.Equal(new Color32(255, 0, 0, 255), v.color));
    }

    /// <summary>
    /// A missing sprite must yield no geometry, and the texture falls back to the default white
    /// one, so it is not null.
    /// </summary>
    [Fact]
    public void WithoutASpriteTheMeshStaysEmpty()
    {
        var owner = UiKit.RectObject("empty");
        var ring = owner.AddComponent<RadialImage>();
        m_Host.Step();
        Assert.Empty(ring.GetMesh().vertices);
        Assert.Same(Graphic.defaultWhiteTexture, ring.mainTexture);
    }
}
