using Desktop.Rendering;
using Engine;
using Engine.UI;

namespace Desktop.Tests.Rendering;

public class GoldenImageTests : IClassFixture<RenderWindow>
{
    private const string Golden = "scene";

    private static RgbaImage Draw(Color cubeColour)
    {
        new HeadlessHost().Reset();
        GoldenScene.Build(cubeColour);
        using var renderer = new SceneRenderer();
        var image = FrameCapture.Render(renderer, GoldenScene.Width, GoldenScene.Height);
        new HeadlessHost().Reset();
        return image;
    }

    [Fact]
    public void TheFixtureSceneMatchesItsGoldenImage()
    {
        var result = GoldenImage.Compare(Draw(GoldenScene.CubeColour), Golden);

        Assert.True(result.matches, $"only {result.alikeShare:P2} of the pixels are alike; see {result.actualPath} and {result.diffPath}");
    }

    [Fact]
    public void ChangingOneColourFailsTheComparisonAndWritesTheDiff()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"fennick-golden-{Guid.NewGuid():N}");
        try
        {
            var result = GoldenImage.Compare(Draw(new Color(0.15f, 0.2f, 0.85f, 1f)), Golden, folder);

            Assert.False(result.matches);
            Assert.InRange(result.alikeShare, 0.5, GoldenImage.AlikeShare);
            Assert.True(File.Exists(result.diffPath));
            Assert.True(File.Exists(result.actualPath));
            var diff = RgbaImage.Load(result.diffPath!);
            Assert.Equal((255, 0, 0), ToTuple(diff.Pixel(CubeCentre.x, CubeCentre.y)));
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }

    [Fact]
    public void TheFixtureShowsWhatItIsMadeOf()
    {
        var image = Draw(GoldenScene.CubeColour);

        // the lit cube: red, brighter on its lit faces than the ambient alone would make it
        var cube = image.Pixel(CubeCentre.x, CubeCentre.y);
        Assert.True(cube.r > 60 && cube.r > 2 * cube.g && cube.r > 2 * cube.b, $"cube pixel {cube}");
        // the scroll view's third row is cut halfway: its upper 15 pixels show, nothing of it below the viewport
        Assert.Equal(Rgb(0.9f, 0.55f, 0.2f), ToTuple(image.Pixel(12, 116 + 60 + 7)));
        Assert.Equal(Rgb(0.12f, 0.14f, 0.18f), ToTuple(image.Pixel(12, 116 + 75 + 3)));
        // the dial at 0.625 from the top, clockwise, ends at the lower left corner: the right half and the eighth below that
        // corner's diagonal are filled, the rest of the left half is not
        Assert.Equal(Rgb(0.3f, 0.9f, 0.4f), ToTuple(image.Pixel(150 + 33, 60 + 22)));
        Assert.Equal(Rgb(0.3f, 0.9f, 0.4f), ToTuple(image.Pixel(150 + 14, 60 + 40)));
        Assert.Equal(Rgb(0.12f, 0.14f, 0.18f), ToTuple(image.Pixel(150 + 4, 60 + 30)));
        Assert.Equal(Rgb(0.12f, 0.14f, 0.18f), ToTuple(image.Pixel(150 + 11, 60 + 11)));
        // text: light pixels on both label lines
        Assert.True(LightPixels(image, 8, 6, 200, 24) > 40);
        Assert.True(LightPixels(image, 8, 30, 200, 24) > 40);
    }

    // the cube's centre: world (1.15, 0.25, 0) seen from 5 units away through a 40° view
    private static (int x, int y) CubeCentre
    {
        get
        {
            var k = GoldenScene.Height / 2f / (5f * MathF.Tan(20f * MathF.PI / 180f));
            return ((int)(GoldenScene.Width / 2f + 1.15f * k), (int)(GoldenScene.Height / 2f - 0.25f * k));
        }
    }

    private static int LightPixels(RgbaImage image, int x0, int y0, int w, int h)
    {
        var count = 0;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                if (image.Grey(x, y) > 150)
                {
                    count++;
                }
            }
        }
        return count;
    }

    private static (int, int, int) Rgb(float r, float g, float b) =>
        ((int)Math.Round(r * 255f), (int)Math.Round(g * 255f), (int)Math.Round(b * 255f));

    private static (int, int, int) ToTuple((byte r, byte g, byte b) p) => (p.r, p.g, p.b);
}
