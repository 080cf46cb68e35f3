using Desktop.Rendering;
using Engine;
using Engine.UI;

namespace Desktop.Tests.Rendering;

public class GoldenImageTests : IClassFixture<RenderWindow>
{
    private const string Golden = "scene";

    private static RgbaImage Draw(Color cubeColour, GoldenScene.Fault fault = GoldenScene.Fault.None)
    {
        new HeadlessHost().Reset();
        GoldenScene.Build(cubeColour, fault);
        using var renderer = new SceneRenderer();
        var image = FrameCapture.Render(renderer, GoldenScene.Width, GoldenScene.Height);
        new HeadlessHost().Reset();
        return image;
    }

    [Fact]
    public void TheFixtureSceneMatchesItsGoldenImage()
    {
        var result = GoldenImage.Compare(Draw(GoldenScene.CubeColour), Golden, GoldenScene.Regions);

        Assert.True(result.matches, result.ToString());
    }

    [Theory]
    [InlineData(nameof(GoldenScene.Fault.MissingCyrillicLetter), "Russian text")]
    [InlineData(nameof(GoldenScene.Fault.MaskLeaks3Pixels), "scroll view lower edge")]
    [InlineData(nameof(GoldenScene.Fault.RadialFillShort), "dial")]
    public void ASmallFaultInOneElementFailsTheComparison(string faultName, string region)
    {
        var fault = Enum.Parse<GoldenScene.Fault>(faultName);
        var folder = Path.Combine(Path.GetTempPath(), $"fennick-golden-{Guid.NewGuid():N}");
        try
        {
            var result = GoldenImage.Compare(Draw(GoldenScene.CubeColour, fault), Golden, GoldenScene.Regions, folder);

            Assert.False(result.matches, $"{fault} passed: {result}");
            Assert.Contains(result.failedRegions, r => r.StartsWith(region, StringComparison.Ordinal));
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
    public void ChangingOneColourFailsTheComparisonAndWritesTheDiff()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"fennick-golden-{Guid.NewGuid():N}");
        try
        {
            var result = GoldenImage.Compare(Draw(new Color(0.15f, 0.2f, 0.85f, 1f)), Golden, GoldenScene.Regions, folder);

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
        // just outside the mask's lower edge nothing of the rows shows (a mask leaking a few pixels would)
        for (var below = 0; below < 3; below++)
        {
            Assert.Equal(Rgb(0.12f, 0.14f, 0.18f), ToTuple(image.Pixel(12, 116 + 75 + below)));
            Assert.Equal(Rgb(0.12f, 0.14f, 0.18f), ToTuple(image.Pixel(60, 116 + 75 + below)));
        }
        // the dial at 0.625 from the top, clockwise, ends at the lower left corner: the right half and the eighth below that
        // corner's diagonal are filled, the rest of the left half is not
        Assert.Equal(Rgb(0.3f, 0.9f, 0.4f), ToTuple(image.Pixel(150 + 33, 60 + 22)));
        Assert.Equal(Rgb(0.3f, 0.9f, 0.4f), ToTuple(image.Pixel(150 + 14, 60 + 40)));
        Assert.Equal(Rgb(0.12f, 0.14f, 0.18f), ToTuple(image.Pixel(150 + 4, 60 + 30)));
        Assert.Equal(Rgb(0.12f, 0.14f, 0.18f), ToTuple(image.Pixel(150 + 11, 60 + 11)));
        // inside the last sliver of the wedge, between 0.60 and 0.625 of the turn (216° to 225° from the top)
        var (wx, wy) = DialPoint(220.5f, 24f);
        Assert.Equal(Rgb(0.3f, 0.9f, 0.4f), ToTuple(image.Pixel(wx, wy)));
        var (ox, oy) = DialPoint(229.5f, 24f);
        Assert.Equal(Rgb(0.12f, 0.14f, 0.18f), ToTuple(image.Pixel(ox, oy)));
        // text: light pixels on both label lines
        Assert.True(LightPixels(image, 8, 6, 200, 24) > 40);
        Assert.True(LightPixels(image, 8, 30, 200, 24) > 40);
    }

    // a pixel of the 44 × 44 dial at (150, 60): degrees clockwise from the top, distance from its centre
    private static (int x, int y) DialPoint(float degrees, float radius)
    {
        var a = degrees * MathF.PI / 180f;
        return ((int)MathF.Floor(172f + radius * MathF.Sin(a)), (int)MathF.Floor(82f - radius * MathF.Cos(a)));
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
