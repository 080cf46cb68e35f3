/*
 * Checks the geometry that UI graphics generate, without drawing anything. A test configures an
 * Image or a small custom graphic, calls GetMesh, and inspects the area, positions, texture
 * coordinates or indices of the result. GetMesh rebuilds a graphic whose vertices are dirty, so a
 * property can be changed and the new mesh read at once, with no host step between. FilledImage
 * supplies the same 200 x 100 rectangle to the fill tests and the dirty-flag test, which is why
 * their expected areas are shares of 20000.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ImageTests
{
    private readonly HeadlessHost m_Host = new();

    /// <summary>
    /// The image is centred on its pivot, so its mesh runs from -100 to 100 in x and from -50 to 50
    /// in y. It has no sprite.
    /// </summary>
    private static Image FilledImage(Image.FillMethod method, int origin, bool clockwise, float amount)
    {
        var canvas = UiKit.Canvas(800, 600);
        var image = UiKit.Image("fill", canvas.transform, Vector2.Zero, new Vector2(200f, 100f));
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;
        image.fillAmount = amount;
        return image;
    }

    [Theory]
    [InlineData(Image.FillMethod.Radial360, 0, true, 0.625f)]
    [InlineData(Image.FillMethod.Radial360, 2, false, 0.625f)]
    [InlineData(Image.FillMethod.Radial360, 1, true, 0.25f)]
    [InlineData(Image.FillMethod.Radial360, 3, true, 1f)]
    [InlineData(Image.FillMethod.Radial180, 0, true, 0.5f)]
    [InlineData(Image.FillMethod.Radial180, 3, false, 0.25f)]
    [InlineData(Image.FillMethod.Radial90, 2, true, 0.5f)]
    [InlineData(Image.FillMethod.Horizontal, 1, true, 0.3f)]
    [InlineData(Image.FillMethod.Vertical, 0, true, 0.7f)]
    [InlineData(Image.FillMethod.Radial360, 0, true, 0f)]
    public void FillsCoverTheirShareOfTheRectangle(Image.FillMethod method, int origin, bool clockwise, float amount)
    {
        // for radial fills this holds at every eighth of a turn, where the square frame's sectors are whole triangles
        var mesh = FilledImage(method, origin, clockwise, amount).GetMesh();

        // The expected area is the plain share of the rectangle: 0.625 gives 12500, 1 gives the
        // full 20000, and 0 must give a mesh with no area.
        UiKit.AssertNear(200f * 100f * amount, mesh.Area(), 0.5f);
    }

    /// <summary>
    /// Origin 0 starts at the middle of the bottom edge and origin 2 at the middle of the top edge.
    /// Clockwise from the top, an eighth therefore ends at the upper right corner, (100, 50).
    /// </summary>
    [Theory]
    [InlineData(0, true, -100f, -50f)]
    [InlineData(0, false, 100f, -50f)]
    [InlineData(2, true, 100f, 50f)]
    public void ARadialFillTurnsFromItsOriginInItsDirection(int origin, bool clockwise, float x, float y)
    {
        // an eighth of a 360 turn ends at a corner: clockwise from the bottom that is the lower left one
        var mesh = FilledImage(Image.FillMethod.Radial360, origin, clockwise, 0.125f).GetMesh();

        Assert.Contains(mesh.vertices, v => Vector2.Distance(new Vector2(v.position.X, v.position.Y), new Vector2(x, y)) < 0.01f);
        // The filled piece is the triangle from the centre to the middle of an edge and on to the
        // corner: 100 x 50 / 2 = 2500, an eighth of 20000.
        UiKit.AssertNear(200f * 100f / 8f, mesh.Area(), 0.5f);
    }

    [Fact]
    public void ASlicedImageKeepsItsCornersAndStretchesTheMiddle()
    {
        var canvas = UiKit.Canvas(800, 600);
        var texture = new Texture2D(16, 16);
        var image = UiKit.Image("frame", canvas.transform, Vector2.Zero, new Vector2(100f, 60f));
        // The borders are 4 pixels of a 16 pixel texture. They keep that size on the 100 wide
        // image, so the x positions are -50, -50 + 4, 50 - 4 and 50, and the texture is cut at 4 /
        // 16 = 0.25 and 12 / 16 = 0.75.
        image.sprite = Sprite.Create(texture, 100f, new Vector4(4f, 4f, 4f, 4f));
        image.type = Image.Type.Sliced;

        var mesh = image.GetMesh();

        // The nine patches do not share vertices; each brings its own four.
        Assert.Equal(9 * 4, mesh.vertices.Count);
        var xs = mesh.vertices.Select(static v => v.position.X).Distinct().OrderBy(static x => x).ToArray();
        Assert.Equal(new[] { -50f, -46f, 46f, 50f }, xs);
        var us = mesh.vertices.Select(static v => v.uv0.X).Distinct().OrderBy(static u => u).ToArray();
        Assert.Equal(new[] { 0f, 0.25f, 0.75f, 1f }, us);

        // Leaving out the centre removes one patch of the nine, hence 32 vertices.
        image.fillCenter = false;
        Assert.Equal(8 * 4, image.GetMesh().vertices.Count);

        // borders wider than the rectangle shrink in proportion
        image.rectTransform.sizeDelta = new Vector2(6f, 60f);
        // The two borders need 8 units but only 6 are there, so each shrinks to 4 x 6 / 8 = 3. The
        // inner edges then meet at 0, and Distinct leaves three values instead of four.
        xs = image.GetMesh().vertices.Select(static v => v.position.X).Distinct().OrderBy(static x => x).ToArray();
        Assert.Equal(new[] { -3f, 0f, 3f }, xs);
    }

    [Fact]
    public void AnImageIsDirtiedByChangesAndRebuiltOnDemand()
    {
        var image = FilledImage(Image.FillMethod.Horizontal, 0, true, 0.5f);
        // The first build clears the dirty flag; without it the checks below could not tell a new
        // change from the initial state.
        image.GetMesh();
        Assert.False(image.isVerticesDirty);

        image.fillAmount = 0.25f;
        Assert.True(image.isVerticesDirty);
        UiKit.AssertNear(5000f, image.GetMesh().Area());

        // A resize must dirty the mesh just as a fill change does: a quarter of 400 x 100 is
        // 10000.
        image.rectTransform.sizeDelta = new Vector2(400f, 100f);
        Assert.True(image.isVerticesDirty);
        UiKit.AssertNear(10000f, image.GetMesh().Area());
        // With no sprite set, the image falls back to the shared white texture.
        Assert.Same(Graphic.defaultWhiteTexture, image.mainTexture);
    }

    [Fact]
    public void ACustomMeshGraphicDrawsWhatItFills()
    {
        var canvas = UiKit.Canvas(800, 600);
        var graphic = UiKit.Centered("custom", canvas.transform, Vector2.Zero, new Vector2(10f, 10f)).sceneObject.AddComponent<Triangle>();

        var mesh = graphic.GetMesh();

        Assert.Equal(3, mesh.vertices.Count);
        // Only the first of the two triangles that OnPopulateMesh adds may appear here.
        Assert.Equal(new[] { 0, 1, 2 }, mesh.indices);
        Assert.Equal(new Color32(255, 0, 0, 255), mesh.vertices[1].color);
        // The two-component texture coordinate is stored as four, with the rest zero.
        Assert.Equal(new Vector4(1f, 0f, 0f, 0f), mesh.vertices[1].uv0);
        UiKit.AssertNear(50f, mesh.Area());
    }

    private sealed class Triangle : MaskableGraphic
    {
        protected override void OnPopulateMesh(VertexHelper vh)
        {
            // Starts from an empty helper; vertices it already held would otherwise stay and shift
            // the indices used below.
            vh.Clear();
            vh.AddVert(new Vector3(0f, 0f, 0f), new Color32(255, 0, 0, 255), new Vector2(0f, 0f));
            vh.AddVert(new Vector3(10f, 0f, 0f), new Color32(255, 0, 0, 255), new Vector2(1f, 0f));
            vh.AddVert(new Vector3(0f, 10f, 0f), new Color32(255, 0, 0, 255), new Vector2(0f, 1f));
            vh.AddTriangle(0, 1, 2);
            // Vertices 0 to 2 exist, so index 7 points at nothing. The test relies on this
            // triangle being dropped rather than ending up in the mesh or throwing.
            vh.AddTriangle(0, 1, 7);
        }
    }
}
